using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>The bookkeeping every session shares: state, camera pose, configurations, the reference library and the
/// trackables with their change events. Planes and tracked images live on objects that survive scene loads, under
/// one root; anchors live in the scene that made them.</summary>
public abstract class ArSessionBase : IArSession
{
    public const string TrackablesRootName = "AR Trackables";

    readonly Dictionary<string, ArPlane> planes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ArTrackedImage> images = new(StringComparer.Ordinal);
    readonly List<ArAnchor> anchors = [];
    readonly List<ArPlane> addedPlanes = [], updatedPlanes = [], removedPlanes = [];
    readonly List<ArTrackedImage> addedImages = [], updatedImages = [], removedImages = [];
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

    public IReadOnlyCollection<ArPlane> Planes => planes.Values;
    public event Action<ArPlanesChangedEventArgs>? PlanesChanged;
    public IReadOnlyCollection<ArTrackedImage> TrackedImages => images.Values;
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
        if (!planes.TryGetValue(id, out var plane) || !Component.IsAlive(plane))
        {
            plane = NewTrackable<ArPlane>($"ARPlane {id}");
            plane.TrackableId = id;
            planes[id] = plane;
            addedPlanes.Add(plane);
        }
        else if (!addedPlanes.Contains(plane) && !updatedPlanes.Contains(plane)) updatedPlanes.Add(plane);
        plane.MoveTo(pose);
        plane.Size = size;
        plane.TrackingState = state;
        OnPlanePut(plane);
        return plane;
    }

    /// <summary>Lets a session decorate a plane it has just put (a visual, for instance).</summary>
    protected virtual void OnPlanePut(ArPlane plane) { }

    protected bool DropPlane(string id)
    {
        if (!planes.Remove(id, out var plane)) return false;
        addedPlanes.Remove(plane);
        updatedPlanes.Remove(plane);
        plane.TrackingState = ArTrackingState.None;
        removedPlanes.Add(plane);
        SceneObject.Destroy(plane.SceneObject);
        return true;
    }

    protected void RaisePlanesChanged()
    {
        if (addedPlanes.Count + updatedPlanes.Count + removedPlanes.Count == 0) return;
        var args = new ArPlanesChangedEventArgs(addedPlanes.ToArray(), updatedPlanes.ToArray(), removedPlanes.ToArray());
        addedPlanes.Clear();
        updatedPlanes.Clear();
        removedPlanes.Clear();
        Raise(PlanesChanged, args, "plane change");
    }

    // ---- tracked images ----

    /// <summary>Adds or moves the tracked picture of the given reference name; sent with the next <see cref="RaiseTrackedImagesChanged"/>.</summary>
    protected ArTrackedImage PutTrackedImage(string name, Pose pose, ArTrackingState state, Vector2? size = null)
    {
        var reference = ReferenceLibrary.Find(name);
        if (!images.TryGetValue(name, out var image) || !Component.IsAlive(image))
        {
            image = NewTrackable<ArTrackedImage>(name);
            image.TrackableId = $"image {name}";
            image.ReferenceImageName = name;
            images[name] = image;
            addedImages.Add(image);
        }
        else if (!addedImages.Contains(image) && !updatedImages.Contains(image)) updatedImages.Add(image);
        image.ReferenceImage = reference;
        image.MoveTo(pose);
        image.TrackingState = state;
        image.Size = size ?? (reference is null ? image.Size : new Vector2(reference.WidthMetres, reference.HeightMetres));
        OnTrackedImagePut(image);
        return image;
    }

    protected virtual void OnTrackedImagePut(ArTrackedImage image) { }

    protected bool DropTrackedImage(string name)
    {
        if (!images.Remove(name, out var image)) return false;
        addedImages.Remove(image);
        updatedImages.Remove(image);
        image.TrackingState = ArTrackingState.None;
        removedImages.Add(image);
        SceneObject.Destroy(image.SceneObject);
        return true;
    }

    protected void RaiseTrackedImagesChanged()
    {
        if (addedImages.Count + updatedImages.Count + removedImages.Count == 0) return;
        var args = new ArTrackedImagesChangedEventArgs(addedImages.ToArray(), updatedImages.ToArray(), removedImages.ToArray());
        addedImages.Clear();
        updatedImages.Clear();
        removedImages.Clear();
        Raise(TrackedImagesChanged, args, "tracked image change");
    }

    /// <summary>Removes every plane and tracked image and tells the listeners.</summary>
    protected void DropAllTrackables()
    {
        foreach (var id in planes.Keys.ToArray()) DropPlane(id);
        foreach (var name in images.Keys.ToArray()) DropTrackedImage(name);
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
        planes.Clear();
        images.Clear();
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
