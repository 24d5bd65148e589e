/*
 * Builds in code the scene that WorkflowManager runs in and hands its parts to the tests. The
 * constructor installs the scripted session and registers two scenes, but no scene object exists
 * until one is loaded. Build runs on each load of the marker scene and replaces the properties, so
 * after a reload they refer to the new objects. The session and the load count belong to the stage
 * and carry on across loads.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Markers.Tests;

/// <summary>A marker scene registered with the loop: the managers on one object, the back and settings buttons, the
/// settings panel and the loading indicator, over a scripted AR session that keeps tracking.</summary>
public sealed class WorkflowStage
{
    public const string SceneName = "MarkerScene";
    public const int BuildIndex = 3;
    public const string OtherScene = "Elsewhere";

    public WorkflowStage(FrameLoop loop)
    {
        // The session is in place and tracking before any scene is built, so a test that wants
        // another state has to change it afterwards.
        ArPlatform.Session = Session;
        Session.SetState(ArSessionState.Tracking);
        loop.Scenes.Register(SceneName, BuildIndex, Build);
        loop.Scenes.Register(OtherScene, BuildIndex + 1, _ => new SceneObject("Nothing here"));
        // Counts loads of both scenes, not just of the marker scene.
        loop.Scenes.SceneLoaded += _ => Loads++;
    }

    public ScriptedArSession Session { get; } = new();
    public int Loads { get; private set; }
    /// <summary>
    /// Null until the marker scene is first loaded. Read it and the other scene parts through the
    /// stage after each load, since a saved reference would point at the previous scene's object.
    /// </summary>
    public WorkflowManager Workflow { get; private set; } = null!;
    public SceneLoader Loader { get; private set; } = null!;
    public ARImageTracker Tracker { get; private set; } = null!;
    public ResourceManager Resources { get; private set; } = null!;
    public Button Back { get; private set; } = null!;
    public Button Settings { get; private set; } = null!;
    public SceneObject SettingsPanel { get; private set; } = null!;
    public InputField WidthInput { get; private set; } = null!;
    public Toggle ShowAll { get; private set; } = null!;
    public SceneObject Indicator { get; private set; } = null!;
    public UiText IndicatorText { get; private set; } = null!;

    void Build(Scene scene)
    {
        var cam = new SceneObject("AR Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.6f, 0);

        // The managers share one object and are connected by hand through their fields.
        var manager = new SceneObject("Manager");
        Resources = manager.AddComponent<ResourceManager>();
        Tracker = manager.AddComponent<ARImageTracker>();
        var contents = manager.AddComponent<ContentManager>();
        contents._imageTracker = Tracker;
        contents._resourceManager = Resources;
        contents._contentTemplate = ContentTemplates.CreateContentTemplate();
        contents._videoTemplate = ContentTemplates.CreateVideoTemplate();
        Loader = manager.AddComponent<SceneLoader>();

        var canvas = UiBuilder.Canvas("Canvas");
        Back = UiBuilder.Button(canvas.Transform, "Back", "Back");
        Settings = UiBuilder.Button(canvas.Transform, "Settings", "Settings");
        SettingsPanel = UiBuilder.Panel(canvas.Transform, "SettingsPanel", Color.White).SceneObject;
        WidthInput = UiBuilder.InputField(SettingsPanel.Transform, "Width", "0.000");
        ShowAll = UiBuilder.Toggle(SettingsPanel.Transform, "ShowAll", "Show all activated videos");
        Indicator = UiBuilder.Rect(canvas.Transform, "Loading").SceneObject;
        UiBuilder.LoadingIndicator(Indicator.Transform, "Spinner");
        IndicatorText = UiBuilder.Text(Indicator.Transform, "Text", "");

        // Added last, when the objects it refers to exist. It leaves its first state only on the
        // first frame after loading, so its fields can still be filled in here.
        Workflow = manager.AddComponent<WorkflowManager>();
        Workflow._resourceManager = Resources;
        Workflow._imageTracker = Tracker;
        Workflow._contentManager = contents;
        Workflow._loadingIndicator = Indicator;
        Workflow._backButton = Back;
        Workflow._settingsButton = Settings;
        Workflow._settingsPanel = SettingsPanel;
        Workflow._manualMarkerWidthInput = WidthInput;
        Workflow._showAllActivatedMarkersToggle = ShowAll;
        Back.OnClick.AddListener(Loader.LoadPreviousScene);
        Settings.OnClick.AddListener(Workflow.ShowSettingsMenu);
    }

    /// <summary>
    /// The workflow waits in InitialisingContentManager until a ground plane is known. Setting the
    /// plane stores it in the session, and raising the event then announces it.
    /// </summary>
    public void ReportGround()
    {
        Session.SetPlane("ground", new Pose(Vector3.Zero, Quaternion.Identity), new Vector2(10, 10));
        Session.RaisePlanesChanged();
    }
}
