using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.App.Scenes;

/// <summary>The first scene: a title, a line on what the program does, and one action, which loads the main
/// scene. It is laid out on a screen canvas anchored to the centre, so it fits portrait and landscape windows
/// alike and nothing of the street behind shows through.</summary>
public static class IntroScene
{
    static readonly Color Background = new(0.08f, 0.09f, 0.13f);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = Background;

        var canvas = UiBuilder.Canvas("IntroCanvas");
        UiBuilder.Panel(canvas.Transform, "Background", Background);

        var title = UiBuilder.Text(canvas.Transform, "Title", "Ovarek", 170, TextAnchor.MiddleCenter, Color.White);
        title.Bold = true;
        Centre(title.RectTransform, new Vector2(1000, 220), 260);

        var line = UiBuilder.Text(canvas.Transform, "Subtitle", "Stories and objects placed on the street around you",
            52, TextAnchor.MiddleCenter, new Color(0.72f, 0.75f, 0.82f));
        line.Wrap = true;
        Centre(line.RectTransform, new Vector2(880, 160), 60);

        var actionObject = new SceneObject("StartAction");
        actionObject.AddComponent<Ovarek.Ar.SkipIntro>();
        var action = actionObject.AddComponent<StartAction>();
        var start = UiBuilder.Button(canvas.Transform, "StartButton", "Start", action.Go);
        Centre(start.RectTransform, new Vector2(560, 150), -200);

        var hint = UiBuilder.Text(canvas.Transform, "Hint", "or press Enter", 38, TextAnchor.MiddleCenter, new Color(0.55f, 0.58f, 0.66f));
        Centre(hint.RectTransform, new Vector2(600, 60), -340);
    }

    static void Centre(RectTransform rect, Vector2 size, float y)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>The intro's one action: the button, or Enter or Space, loads the main scene.</summary>
    public sealed class StartAction : Component
    {
        bool loading;

        public override void Update()
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Go();
        }

        public void Go()
        {
            if (loading) return;
            loading = true;
            GetComponent<Ovarek.Ar.SkipIntro>()?.LoadMainScene();
        }
    }
}
