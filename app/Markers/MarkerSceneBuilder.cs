/*
 * Assembles the marker scene in code and registers it with the frame loop's scene table, so that
 * it can be loaded by name. Register hands Build to that table. Build makes the camera, the
 * managers and the content templates, has BuildInterface make the controls, and then joins them by
 * plain field assignments and click listeners. MoveToStartPose can place the desktop session
 * beforehand from a setting. AddEntryControl belongs to another scene: its button loads this one
 * by SceneName, the name that Register used.
 */
using System.Globalization;
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Markers;

namespace Ovarek.App.Markers;

/// <summary>Builds the marker scene in code: the AR camera, the managers on one object, the content templates,
/// and the interface (back and settings buttons, the settings panel, the loading indicator). Also the control
/// that enters the scene from the main scene.</summary>
public static class MarkerSceneBuilder
{
    public const string SceneName = "MarkerScene";
    public const int BuildIndex = 5;
    /// <summary>"x,y,z,yaw[,pitch]" (metres, degrees): where the desktop AR camera stands when the scene opens.</summary>
    public const string StartPoseSetting = "Markers.StartPose";

    /// <summary>
    /// Nearly black at 55% opacity, so the camera picture still shows through the top bar.
    /// </summary>
    static readonly Color Bar = new(0.07f, 0.08f, 0.1f, 0.55f);

    /// <summary>Registers the scene (once) and gives its name.</summary>
    public static string Register(FrameLoop loop)
    {
        // Start-up registers the scene, and choosing "markers" as the first scene calls this
        // again; the check turns the second call into a plain lookup of the name.
        if (!loop.Scenes.IsRegistered(SceneName)) loop.Scenes.Register(SceneName, BuildIndex, Build);
        return SceneName;
    }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("AR Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.NearClip = 0.05f;
        cam.Transform.Position = new Vector3(0, 1.6f, 0);
        // This moves the session, not the camera object, so the session applies its pose only
        // afterwards; the other way round, the pose applied would be the one from before the move.
        MoveToStartPose();
        if (ArPlatform.Session is ArSessionBase session) session.ApplyCameraPose();

        var manager = new SceneObject("MarkerManager");
        var resources = manager.AddComponent<ResourceManager>();
        var tracker = manager.AddComponent<ARImageTracker>();
        var contents = manager.AddComponent<ContentManager>();
        var loader = manager.AddComponent<SceneLoader>();

        var templates = new SceneObject("Templates");
        contents._imageTracker = tracker;
        contents._resourceManager = resources;
        contents._contentTemplate = ContentTemplates.CreateContentTemplate(templates.Transform);
        contents._videoTemplate = ContentTemplates.CreateVideoTemplate(templates.Transform);

        // The interface comes before the workflow's wiring because the workflow is given six of
        // its controls. Apply is not among them: its click listener below is the only link made
        // here.
        var ui = BuildInterface();
        var workflow = manager.AddComponent<WorkflowManager>();
        workflow._resourceManager = resources;
        workflow._imageTracker = tracker;
        workflow._contentManager = contents;
        workflow._loadingIndicator = ui.Indicator;
        workflow._backButton = ui.Back;
        workflow._settingsButton = ui.Settings;
        workflow._settingsPanel = ui.Panel;
        workflow._manualMarkerWidthInput = ui.Width;
        workflow._showAllActivatedMarkersToggle = ui.ShowAll;
        ui.Back.OnClick.AddListener(loader.LoadPreviousScene);
        ui.Settings.OnClick.AddListener(workflow.ShowSettingsMenu);
        ui.Apply.OnClick.AddListener(workflow.ApplySettingsAndReload);
    }

    /// <summary>A button in the corner of another scene (the main one) that opens the marker scene.</summary>
    public static Button AddEntryControl()
    {
        // Order 50 puts this canvas above the marker and placement canvases, which use 10.
        var canvas = UiBuilder.Canvas("MarkerSceneEntry", sortingOrder: 50);
        var loader = canvas.SceneObject.AddComponent<SceneLoader>();
        var button = UiBuilder.Button(canvas.Transform, "MarkersButton", "Markers", () => loader.LoadScene(SceneName));
        // Anchor and pivot are both the top right corner, so the offset moves the button 40 in
        // from the right edge and 60 down.
        button.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(300, 110));
        return button;
    }

    /// <summary>
    /// Carries out of BuildInterface just the controls that Build wires up; titles, labels and the
    /// spinner stay behind.
    /// </summary>
    sealed record Interface(Button Back, Button Settings, SceneObject Panel, InputField Width, Toggle ShowAll, Button Apply, SceneObject Indicator);

    /// <summary>
    /// Lays out the bar, the settings panel and the loading indicator on one canvas. It hides
    /// neither the panel nor the indicator; both go to the workflow as whole scene objects.
    /// </summary>
    static Interface BuildInterface()
    {
        var canvas = UiBuilder.Canvas("MarkerCanvas", sortingOrder: 10);

        var bar = UiBuilder.Image(canvas.Transform, "TopBar", Bar);
        bar.RectTransform.TopBand(0, 170);
        var back = UiBuilder.Button(bar.Transform, "BackButton", "Back");
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(250, 110));
        var title = UiBuilder.Text(bar.Transform, "Title", "Markers", 54, TextAnchor.MiddleCenter, Color.White);
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(420, 110));
        var settings = UiBuilder.Button(bar.Transform, "SettingsButton", "Settings");
        settings.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(250, 110));

        var panel = UiBuilder.Image(canvas.Transform, "SettingsPanel", UiTheme.Surface, 28);
        // The panel starts 200 below the top edge, 30 clear of the 170 high bar. Its rows end at
        // 480 (the note, 430 + 50), and Apply fills 550 to 660 of the 700, so a new row has about
        // 70 to use before the panel must grow.
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(940, 700));
        var heading = UiBuilder.Text(panel.Transform, "Heading", "Settings", 52, TextAnchor.MiddleLeft);
        heading.Bold = true;
        heading.RectTransform.TopBand(30, 80, 50, 50);
        var widthLabel = UiBuilder.Text(panel.Transform, "WidthLabel", "Manual marker width, m (0: off)", 40, TextAnchor.MiddleLeft, UiTheme.Muted);
        widthLabel.RectTransform.TopBand(130, 60, 50, 50);
        // The field filters no characters, so text that is not a number can reach the workflow
        // that reads it.
        var width = UiBuilder.InputField(panel.Transform, "WidthInput", "0.000", CharacterValidation.None);
        width.RectTransform.TopBand(195, 110, 50, 50);
        var showAll = UiBuilder.Toggle(panel.Transform, "ShowAllToggle", "Show all activated videos");
        showAll.RectTransform.TopBand(330, 90, 50, 50);
        var note = UiBuilder.Text(panel.Transform, "Note", "A new width applies after a restart.", 34, TextAnchor.MiddleLeft, UiTheme.Muted);
        note.RectTransform.TopBand(430, 50, 50, 50);
        var apply = UiBuilder.Button(panel.Transform, "ApplyButton", "Apply");
        apply.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 110));

        var indicator = UiBuilder.Image(canvas.Transform, "LoadingIndicator", new Color(0, 0, 0, 0.5f), 28);
        // Neither the backdrop nor its text takes part in hit tests, so they do not catch a tap
        // meant for a control beneath.
        indicator.RaycastTarget = false;
        indicator.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -200), new Vector2(900, 360));
        var spinner = UiBuilder.LoadingIndicator(indicator.Transform, "Spinner", 120);
        spinner.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(120, 120));
        var text = UiBuilder.Text(indicator.Transform, "Text", "Loading markers", 40, TextAnchor.MiddleCenter, Color.White);
        text.RaycastTarget = false;
        text.RectTransform.TopBand(190, 140, 40, 40);

        return new Interface(back, settings, panel.SceneObject, width, showAll, apply, indicator.SceneObject);
    }

    /// <summary>
    /// Acts only when the setting has text and the session is the desktop one. The move is the last
    /// step, so a malformed setting logs a warning and leaves the session where it was.
    /// </summary>
    static void MoveToStartPose()
    {
        var text = BuildSettings.GetString(StartPoseSetting, "");
        if (text.Length == 0 || ArPlatform.Session is not DesktopArSession session) return;
        var parts = text.Split(',');
        var n = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // The invariant culture fixes the point as the decimal sign, since the comma separates
            // the numbers; spaces around a number are accepted.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]))
            {
                Log.Warning($"{StartPoseSetting} takes x,y,z,yaw[,pitch]; \"{text}\" is not that");
                return;
            }
        }
        // The array is as long as the input, so the count needs its own check: "1,2,3" parses well
        // but has no yaw and is refused here.
        if (n.Length is < 4 or > 5)
        {
            Log.Warning($"{StartPoseSetting} takes x,y,z,yaw[,pitch]; \"{text}\" is not that");
            return;
        }
        // The setting puts yaw before pitch, while Euler takes pitch first: "0,1.6,-5,90,10"
        // stands at (0, 1.6, -5) with Euler(10, 90, 0). Without a fifth number the pitch is 0;
        // roll is 0 in both cases.
        session.MoveTo(new Pose(new Vector3(n[0], n[1], n[2]), MathUtil.Euler(n.Length == 5 ? n[4] : 0, n[3], 0)));
    }
}
