using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>The bookkeeping every session shares: state, camera pose, configurations, the reference library and the
/// trackables with their change events. Planes and tracked images live on objects that survive scene loads, under
/// one root; anchors live in the scene that made them.</summary>
public abstract class ArSessionBase : IArSession
{
    public const string TrackablesRootName = "AR Trackables";

    readonly TrackableSet<ArPlane> planes = new();
    readonly TrackableSet<ArTrackedImage> images = new();
    readonly List<ArAnchor> anchors = [];
    readonly List<ArCameraConfiguration> configurations = [];
    ArCameraConfiguration? currentConfiguration;
    SceneObject? root;
    int nextAnchor;

    protected ArSessionBase(ArReferenceImageLibrary? library = null)
    {
        ReferenceLibrary = library ?? new ArReferenceImageLibrary();
    }

    public ArSessionState State { get; private set; }
    public event Action<ArSessionState>? StateChanged;
    public abstract void Reset();

    public Pose CameraPose { get; private set; } = Pose.Identity;

    public abstract bool TryAcquireLatestCpuImage([NotNullWhen(true)] out ArCpuImage? image);

    public virtual void RequestCameraImage() { }

    public virtual bool IsCameraImagePending => false;

    public IReadOnlyList<ArCameraConfiguration> CameraConfigurations => configurations;

    public ArCameraConfiguration? CurrentConfiguration
    {
        get => currentConfiguration;
        set
        {
            if (value is { } c && !configurations.Contains(c))
                throw new ArgumentException($"The camera has no configuration {c}.", nameof(value));
            currentConfiguration = value;
        }
    }

    public ArReferenceImageLibrary ReferenceLibrary { get; protected set; }

    public IReadOnlyCollection<ArPlane> Planes => planes.Items;
    public event Action<ArPlanesChangedEventArgs>? PlanesChanged;
    public IReadOnlyCollection<ArTrackedImage> TrackedImages => images.Items;
    public event Action<ArTrackedImagesChangedEventArgs>? TrackedImagesChanged;
    public IReadOnlyCollection<ArAnchor> Anchors => anchors;

    /// <summary>The camera the session moves: the enabled camera tagged "MainCamera".</summary>
    public static Camera? ArCamera => Camera.Main;

    protected void SetState(ArSessionState state)
    {
        if (State == state) return;
        State = state;
        Raise(StateChanged, state, "session state");
    }

    /// <summary>Keeps the pose and puts the AR camera there.</summary>
    protected void MoveCamera(Pose pose)
    {
        CameraPose = pose;
        ApplyCameraPose();
    }

    /// <summary>Puts the AR camera at the session's pose (a newly loaded scene brings a new camera).</summary>
    public void ApplyCameraPose()
    {
        if (FrameLoop.HasCurrent && ArCamera is { } camera)
            camera.Transform.SetPositionAndRotation(CameraPose.Position, CameraPose.Rotation);
    }

    protected void SetConfigurations(IEnumerable<ArCameraConfiguration> list, ArCameraConfiguration? current)
    {
        configurations.Clear();
        configurations.AddRange(list);
        CurrentConfiguration = current;
    }

    // ---- planes ----

    /// <summary>Adds the plane or moves it; the change goes out with the next <see cref="RaisePlanesChanged"/>.</summary>
    protected ArPlane PutPlane(string id, Pose pose, Vector2 size, ArTrackingState state = ArTrackingState.Tracking)
    {
        var plane = planes.Put(id, () =>
        {
            var p = NewTrackable<ArPlane>($"ARPlane {id}");
            p.TrackableId = id;
            return p;
        });
        plane.MoveTo(pose);
        plane.Size = size;
        plane.TrackingState = state;
        OnPlanePut(plane);
        return plane;
    }

    /// <summary>Lets a session decorate a plane it has just put (a visual, for instance).</summary>
    protected virtual void OnPlanePut(ArPlane plane) { }

    protected bool DropPlane(string id) => planes.Drop(id);

    protected void RaisePlanesChanged()
    {
        if (planes.TakeChanges() is (var added, var updated, var removed))
            Raise(PlanesChanged, new ArPlanesChangedEventArgs(added, updated, removed), "plane change");
    }

    // ---- tracked images ----

    /// <summary>Adds or moves the tracked picture of the given reference name; sent with the next <see cref="RaiseTrackedImagesChanged"/>.</summary>
    protected ArTrackedImage PutTrackedImage(string name, Pose pose, ArTrackingState state, Vector2? size = null)
    {
        var reference = ReferenceLibrary.Find(name);
        var image = images.Put(name, () =>
        {
            var i = NewTrackable<ArTrackedImage>(name);
            i.TrackableId = $"image {name}";
            i.ReferenceImageName = name;
            return i;
        });
        image.ReferenceImage = reference;
        image.MoveTo(pose);
        image.TrackingState = state;
        image.Size = size ?? (reference is null ? image.Size : new Vector2(reference.WidthMetres, reference.HeightMetres));
        OnTrackedImagePut(image);
        return image;
    }

    protected virtual void OnTrackedImagePut(ArTrackedImage image) { }

    protected bool DropTrackedImage(string name) => images.Drop(name);

    bool trackImages = true;

    public bool TrackImages
    {
        get => trackImages;
        set
        {
            if (trackImages == value) return;
            trackImages = value;
            if (value) return;
            images.DropAll();
            OnImageTrackingStopped();
            RaiseTrackedImagesChanged();
        }
    }

    protected virtual void OnImageTrackingStopped() { }

    protected void RaiseTrackedImagesChanged()
    {
        if (images.TakeChanges() is (var added, var updated, var removed))
            Raise(TrackedImagesChanged, new ArTrackedImagesChangedEventArgs(added, updated, removed), "tracked image change");
    }

    /// <summary>Removes every plane and tracked image and tells the listeners.</summary>
    protected void DropAllTrackables()
    {
        planes.DropAll();
        images.DropAll();
        RaisePlanesChanged();
        RaiseTrackedImagesChanged();
    }

    // ---- anchors ----

    public ArAnchor AddAnchor(Pose pose)
    {
        var anchor = new SceneObject("ARAnchor").AddComponent<ArAnchor>();
        anchor.TrackableId = $"anchor {++nextAnchor}";
        anchor.Session = this;
        anchor.TrackingState = ArTrackingState.Tracking;
        anchor.MoveTo(pose);
        anchors.Add(anchor);
        return anchor;
    }

    public bool RemoveAnchor(ArAnchor anchor)
    {
        if (!anchors.Remove(anchor)) return false;
        anchor.TrackingState = ArTrackingState.None;
        anchor.Session = null;
        SceneObject.Destroy(anchor.SceneObject);
        return true;
    }

    internal void Forget(ArAnchor anchor) => anchors.Remove(anchor);

    // ---- helpers ----

    T NewTrackable<T>(string name) where T : ArTrackable, new()
    {
        if (!SceneObject.IsAlive(root))
        {
            root = new SceneObject(TrackablesRootName);
            SceneObject.DontDestroyOnLoad(root);
        }
        return new SceneObject(name, root!.Transform).AddComponent<T>();
    }

    /// <summary>Destroys the trackables' root; for sessions that are shut down.</summary>
    protected void DestroyTrackables()
    {
        planes.Forget();
        images.Forget();
        if (SceneObject.IsAlive(root)) SceneObject.Destroy(root);
        root = null;
    }

    /// <summary>Calls each listener on its own, so one that fails neither stops the others nor the session.</summary>
    static void Raise<T>(Action<T>? handlers, T args, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(args); }
            catch (Exception e) { Log.Error($"Error in a listener of the AR {what}: {e.Message}", e); }
        }
    }
}
