using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.App.Scenes;

/// <summary>The first scene: a title and one action, which loads the main scene.</summary>
public static class IntroScene
{
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.13f);

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0, 0.6f, 4);
        title.Transform.EulerAngles = new Vector3(0, 0, 0);
        var text = title.AddComponent<TextRenderer3D>();
        text.Text = "Ovarek";
        text.LineHeight = 0.6f;
        text.Unlit = true;

        var start = new SceneObject("StartButton");
        start.Transform.Position = new Vector3(0, -0.6f, 4);
        start.Transform.LocalScale = new Vector3(1.8f, 0.45f, 1);
        var plate = start.AddComponent<MeshRenderer>();
        plate.Mesh = PrimitiveMesh.Quad;
        plate.Color = new Color(0.16f, 0.55f, 0.95f);
        start.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        start.AddComponent<StartAction>();
        var label = new SceneObject("Label", start.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        label.Transform.LocalScale = new Vector3(1 / 1.8f, 1 / 0.45f, 1);
        var labelText = label.AddComponent<TextRenderer3D>();
        labelText.Text = "Start";
        labelText.LineHeight = 0.22f;
    }

    /// <summary>The intro's one action: a tap on it, or Enter, loads the main scene.</summary>
    public sealed class StartAction : Component, IPointerClickHandler
    {
        bool loading;

        public void OnPointerClick(PointerEventData data) => Go();

        public override void Update()
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Go();
        }

        void Go()
        {
            if (loading) return;
            loading = true;
            SceneManager.LoadScene(SceneNames.MainIndex);
        }
    }
}
