using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

/// <summary>A camera at eye height looking north, a scripted AR session with the ground, an image tracker and a
/// content manager with the real templates: what the marker scene has, without its workflow and interface.</summary>
public sealed class MarkerStage
{
    public const float EyeHeight = 1.6f;

    readonly FrameLoop loop;

    public MarkerStage(FrameLoop loop, params ImageTrackingInfo[] markers)
    {
        this.loop = loop;
        Markers = markers;
        ArPlatform.Session = Session;
        Session.SetState(ArSessionState.Tracking);

        var cam = new SceneObject("AR Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Look(0);

        var manager = new SceneObject("Manager");
        Tracker = manager.AddComponent<ARImageTracker>();
        Resources = manager.AddComponent<ResourceManager>();
        Contents = manager.AddComponent<ContentManager>();
        Contents._imageTracker = Tracker;
        Contents._resourceManager = Resources;
        Contents._contentTemplate = ContentTemplates.CreateContentTemplate();
        Contents._videoTemplate = ContentTemplates.CreateVideoTemplate();
    }

    public ScriptedArSession Session { get; } = new();
    public Camera Camera { get; }
    public ARImageTracker Tracker { get; }
    public ResourceManager Resources { get; }
    public ContentManager Contents { get; }
    public ImageTrackingInfo[] Markers { get; }

    /// <summary>Sets the tracker and the content manager up; with a ground, the session reports it first.</summary>
    public MarkerStage Start(bool withGround = true)
    {
        Tracker.Initialise(Markers);
        Frames(2);
        Assert.True(Tracker.Initialised);
        Contents.Initialise(Markers);
        if (withGround) ReportGround();
        Frames(2);
        if (withGround) Assert.True(Contents.Initialised);
        Contents.StartTracking();
        return this;
    }

    public void ReportGround(float height = 0)
    {
        Session.SetPlane("ground", new Pose(new Vector3(0, height, 10), Quaternion.Identity), new Vector2(20, 20));
        Session.RaisePlanesChanged();
    }

    /// <summary>Turns the camera to a yaw in degrees (0 looks along +z).</summary>
    public void Look(float yaw, Vector3? from = null)
    {
        Camera.Transform.SetPositionAndRotation(from ?? new Vector3(0, EyeHeight, 0), MathUtil.Euler(0, yaw, 0));
    }

    /// <summary>Reports a marker at a pose in a tracking state and lets a few fixed steps run.</summary>
    public void Report(string name, Pose pose, ArTrackingState state = ArTrackingState.Tracking)
    {
        Frames(3);
        Session.SetTrackedImage(name, pose, state);
        Session.RaiseTrackedImagesChanged();
        Frames(1);
    }

    /// <summary>Reports the marker often enough for it to become stable: an addition, the update that makes its
    /// record, and two more.</summary>
    public void ReportStable(string name, Pose pose)
    {
        for (int i = 0; i < 4; i++) Report(name, pose);
    }

    public static Pose Ahead(float x, float z = 3) => Pictures.FacingOrigin(new Vector3(x, EyeHeight, z));

    public void Frames(int n) => loop.StepFrames(n, 1.0 / 30);

    public Content ContentOf(string id) => Contents.Contents[id];
}
