using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>The AR session on the desktop. It shows a simulated street on its own layer "Street", drawn by a camera
/// of its own behind the AR camera, which never draws that layer; the keyboard and mouse move the AR camera
/// (W/A/S/D walk, Q/E down and up, a drag with the right mouse button or the arrow keys turn). The camera image is
/// the street without the AR content, read back from a render target, or pictures from files that replace the
/// street. The ground is reported as a plane shortly after tracking starts, and posters whose picture is in the
/// reference library are tracked by <see cref="PosterTrackingRules"/>.</summary>
public sealed class DesktopArSession : ArSessionBase, IDisposable
{
    public const string StreetLayerName = "Street";
    public const int StreetLayer = 30;
    public const int StreetMask = 1 << StreetLayer;
    public const string GroundPlaneId = "ground";

    static readonly Color PlaneColor = new(0.3f, 0.85f, 1f, 0.35f);
    static readonly Color TrackingColor = new(0.2f, 0.95f, 0.3f);
    static readonly Color LimitedColor = new(1f, 0.8f, 0.1f);

    readonly DesktopArSessionOptions options;
    readonly SceneObject driver;
    readonly Camera streetView;
    readonly MeshRenderer? backdrop;
    readonly Dictionary<StreetPoster, string?> matches = [];
    readonly HashSet<string> seen = new(StringComparer.Ordinal);
    Vector3 position;
    float yaw, pitch;
    Vector2? lastMouse;
    double stateSeconds;
    int matchedLibraryCount = -1;
    Vector2 groundMin, groundMax;
    bool groundReported;
    bool disposed;

    public DesktopArSession(DesktopArSessionOptions? options = null) : base(new ArReferenceImageLibrary())
    {
        this.options = options ?? new DesktopArSessionOptions();
        showPlanes = this.options.ShowPlanes;
        LayerMask.Define(StreetLayer, StreetLayerName);
        var start = Layout.StartPose;
        Place(start);
        var configs = this.options.Configurations;
        SetConfigurations(configs, configs.Count > 0 ? configs[^1] : null);

        driver = new SceneObject("AR Session");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<DesktopArSessionDriver>().Session = this;

        streetView = NewStreetCamera("Street View");
        if (this.options.CameraImagePath is { } path)
        {
            Files = new FileCameraImageSource(path, this.options.CameraImageFramesPerSecond);
            CameraImageSource = Files;
            // The pictures are what the camera delivers, so their size is its only configuration.
            if (Files.Texture is { } first)
            {
                var own = new ArCameraConfiguration(first.Width, first.Height, (int)Math.Round(this.options.CameraImageFramesPerSecond));
                SetConfigurations([own], own);
            }
            backdrop = OnStreetLayer(new SceneObject("Camera Image", streetView.Transform)).AddComponent<MeshRenderer>();
            backdrop.Mesh = PrimitiveMesh.Quad;
            backdrop.Unlit = true;
        }
        else
        {
            Street = StreetBuilder.Build(Layout, Posters);
            var capture = NewStreetCamera("Street Capture");
            var size = CurrentConfiguration ?? new ArCameraConfiguration(1280, 720, 30);
            capture.TargetTexture = new RenderTarget(size.Width, size.Height);
            Capture = new RenderTargetCameraImageSource(capture, this.options.CaptureEveryFrames);
            Capture.Warm();
            CameraImageSource = Capture;
        }

        SetState(ArSessionState.Initializing);
        MoveCamera(start);
    }

    public StreetLayout Layout => options.Layout;
    /// <summary>The posters hanging on the street; none when pictures from files replace it.</summary>
    public IReadOnlyList<StreetPoster> Posters => options.CameraImagePath is null ? options.Posters : [];
    /// <summary>The street's root object, on the "Street" layer; null when pictures from files replace it.</summary>
    public SceneObject? Street { get; }
    /// <summary>Draws the street (or the file picture) to the screen, just before the AR camera.</summary>
    public Camera StreetViewCamera => streetView;
    public RenderTargetCameraImageSource? Capture { get; }
    public FileCameraImageSource? Files { get; }
    /// <summary>Where camera images come from; the backend may put its own in.</summary>
    public ICameraImageSource? CameraImageSource { get; set; }

    /// <summary>Puts the AR camera at a pose at once (its roll is dropped: the walker stays upright).</summary>
    public void MoveTo(Pose pose)
    {
        Place(pose);
        MoveCamera(new Pose(position, MathUtil.Euler(pitch, yaw, 0)));
    }

    void Place(Pose pose)
    {
        position = pose.Position;
        var euler = MathUtil.ToEuler(pose.Rotation);
        pitch = Math.Clamp(euler.X > 180 ? euler.X - 360 : euler.X, -85f, 85f);
        yaw = euler.Y;
    }

    public override void Reset()
    {
        Log.Info("AR session reset");
        DropAllTrackables();
        seen.Clear();
        groundReported = false;
        stateSeconds = 0;
        SetState(ArSessionState.Initializing);
    }

    public override bool TryAcquireLatestCpuImage([NotNullWhen(true)] out ArCpuImage? image)
    {
        image = null;
        if (State == ArSessionState.None || !options.CameraCapture || CameraImageSource is null || !CameraImageSource.TryGetLatestFrame(out var f)) return false;
        image = new ArCpuImage(f.Width, f.Height, f.Rgba, f.CameraPose, f.Timestamp, f.Hold?.Acquire());
        return true;
    }

    public override void RequestCameraImage()
    {
        if (options.CameraCapture) CameraImageSource?.Request();
    }

    public override bool IsCameraImagePending => CameraImageSource?.IsPending ?? false;

    /// <summary>One frame of the session; its driver component calls this every frame.</summary>
    internal void Tick(float deltaSeconds)
    {
        if (disposed) return;
        Steer(deltaSeconds);
        MoveCamera(new Pose(position, MathUtil.Euler(pitch, yaw, 0)));
        FollowArCamera();
        Advance(deltaSeconds);
        ReferenceLibrary.CompletePendingJobs();
        CameraImageSource?.Tick(deltaSeconds, CameraPose);
        if (State == ArSessionState.Tracking)
        {
            DetectGround();
            TrackPosters();
        }
        RaisePlanesChanged();
        RaiseTrackedImagesChanged();
    }

    void Steer(float dt)
    {
        bool fast = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        float step = options.MoveSpeed * (fast ? 3 : 1) * dt;
        var heading = MathUtil.Euler(0, yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        var walk = Vector3.Zero;
        if (Input.GetKey(Key.W)) walk += forward;
        if (Input.GetKey(Key.S)) walk -= forward;
        if (Input.GetKey(Key.D)) walk += right;
        if (Input.GetKey(Key.A)) walk -= right;
        if (walk.LengthSquared() > 1e-6f) position += Vector3.Normalize(walk) * step;
        if (Input.GetKey(Key.E)) position.Y += step;
        if (Input.GetKey(Key.Q)) position.Y -= step;
        position.Y = MathF.Max(position.Y, Layout.GroundCenter.Y + 0.1f);

        float turn = options.KeyTurnDegreesPerSecond * dt;
        if (Input.GetKey(Key.Left)) yaw -= turn;
        if (Input.GetKey(Key.Right)) yaw += turn;
        if (Input.GetKey(Key.Up)) pitch -= turn;
        if (Input.GetKey(Key.Down)) pitch += turn;
        if (Input.GetKey(Key.MouseRight))
        {
            var mouse = Input.MousePosition;
            if (lastMouse is { } last)
            {
                // Screen y grows upwards, and a positive pitch looks down.
                yaw += (mouse.X - last.X) * options.TurnDegreesPerPixel;
                pitch -= (mouse.Y - last.Y) * options.TurnDegreesPerPixel;
            }
            lastMouse = mouse;
        }
        else
        {
            lastMouse = null;
        }

        pitch = Math.Clamp(pitch, -85f, 85f);
        yaw = MathUtil.WrapDegrees(yaw);
    }

    void FollowArCamera()
    {
        var ar = ArCamera;
        if (ar is not null)
        {
            ar.CullingMask &= ~StreetMask;
            // The AR camera draws over the street on a fresh depth buffer, so the street never hides AR content.
            ar.ClearFlags = CameraClearFlags.DepthOnly;
            streetView.Depth = ar.Depth - 1;
            CopyLens(ar, streetView);
            if (Capture is { } c) CopyLens(ar, c.Camera);
        }
        streetView.Transform.SetPositionAndRotation(CameraPose.Position, CameraPose.Rotation);
        if (Capture is { } capture && CurrentConfiguration is { } size &&
            (capture.Camera.TargetTexture!.Width != size.Width || capture.Camera.TargetTexture.Height != size.Height))
        {
            capture.Camera.TargetTexture = new RenderTarget(size.Width, size.Height);
        }

        if (backdrop is not null) FitBackdrop();
    }

    static void CopyLens(Camera from, Camera to)
    {
        to.FieldOfView = from.FieldOfView;
        to.NearClip = from.NearClip;
        to.FarClip = from.FarClip;
    }

    /// <summary>Covers the view with the file picture, keeping its aspect.</summary>
    void FitBackdrop()
    {
        var texture = Files?.Texture;
        backdrop!.Texture = texture;
        backdrop.Enabled = texture is not null;
        if (texture is null) return;
        float distance = MathF.Min(streetView.FarClip * 0.5f, 100f);
        float viewHeight = 2 * distance * MathF.Tan(streetView.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float viewAspect = streetView.Aspect, pictureAspect = (float)texture.Width / texture.Height;
        var size = pictureAspect > viewAspect
            ? new Vector2(viewHeight * pictureAspect, viewHeight)
            : new Vector2(viewHeight * viewAspect, viewHeight * viewAspect / pictureAspect);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
    }

    void Advance(float dt)
    {
        stateSeconds += dt;
        if (State == ArSessionState.Initializing && stateSeconds >= options.InitializingSeconds)
        {
            stateSeconds = 0;
            SetState(ArSessionState.Tracking);
            Log.Info("AR session tracking");
        }
    }

    /// <summary>Reports the ground under the camera once the delay has passed, and grows it as the camera walks.</summary>
    void DetectGround()
    {
        if (stateSeconds < options.PlaneDelaySeconds) return;
        var at = new Vector2(CameraPose.Position.X, CameraPose.Position.Z);
        const float reach = 3f, margin = 1.5f;
        if (!groundReported)
        {
            groundMin = at - new Vector2(reach);
            groundMax = at + new Vector2(reach);
            groundReported = true;
        }
        else if (at.X - margin < groundMin.X || at.Y - margin < groundMin.Y || at.X + margin > groundMax.X || at.Y + margin > groundMax.Y)
        {
            groundMin = Vector2.Min(groundMin, at - new Vector2(reach));
            groundMax = Vector2.Max(groundMax, at + new Vector2(reach));
        }
        else
        {
            return;
        }

        var center = (groundMin + groundMax) / 2;
        PutPlane(GroundPlaneId, new Pose(new Vector3(center.X, Layout.GroundCenter.Y, center.Y), Quaternion.Identity), groundMax - groundMin);
    }

    void TrackPosters()
    {
        var camera = ArCamera;
        if (camera is null || Posters.Count == 0 || !TrackImages) return;
        if (matchedLibraryCount != ReferenceLibrary.Count) MatchPosters();
        var view = new ViewFrustum(CameraPose, camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        foreach (var (poster, name) in matches)
        {
            if (name is null) continue;
            var state = PosterTrackingRules.Evaluate(view, poster.Pose);
            // A picture is first found only when it is clearly seen; after that it is followed in every state.
            if (!seen.Contains(name))
            {
                if (state != ArTrackingState.Tracking) continue;
                seen.Add(name);
            }
            PutTrackedImage(name, poster.Pose, state);
        }
    }

    /// <summary>Pairs each poster with the library picture of its name, or else with the library picture that
    /// looks the same; each library picture goes to one poster.</summary>
    void MatchPosters()
    {
        matchedLibraryCount = ReferenceLibrary.Count;
        matches.Clear();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var poster in Posters)
        {
            var reference = ReferenceLibrary.Find(poster.Name) is { } named && !taken.Contains(named.Name)
                ? named
                : ReferenceLibrary.Images.FirstOrDefault(i => !taken.Contains(i.Name) && PictureSignature.SamePicture(i.Texture, poster.Texture));
            if (reference is not null) taken.Add(reference.Name);
            matches[poster] = reference?.Name;
        }
    }

    bool showPlanes;

    /// <summary>Whether the detected planes are drawn (a debug view).</summary>
    public bool ShowPlanes
    {
        get => showPlanes;
        set
        {
            showPlanes = value;
            foreach (var plane in Planes)
                plane.Transform.Find("Visual")?.SceneObject.SetActive(value);
        }
    }

    protected override void OnPlanePut(ArPlane plane)
    {
        var visual = plane.Transform.Find("Visual")?.SceneObject.GetComponent<MeshRenderer>();
        if (visual is null)
        {
            visual = new SceneObject("Visual", plane.Transform).AddComponent<MeshRenderer>();
            visual.Mesh = PrimitiveMesh.Plane;
            visual.Color = PlaneColor;
            visual.Unlit = true;
            visual.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        }
        visual.Transform.LocalScale = new Vector3(plane.Size.X / 10, 1, plane.Size.Y / 10);
        visual.SceneObject.SetActive(showPlanes);
    }

    // A picture is found anew once tracking comes back.
    protected override void OnImageTrackingStopped() => seen.Clear();

    protected override void OnTrackedImagePut(ArTrackedImage image)
    {
        if (!options.ShowTrackables) return;
        var outline = image.Transform.Find("Outline")?.SceneObject.GetComponent<LineRenderer>();
        if (outline is null)
        {
            outline = new SceneObject("Outline", image.Transform).AddComponent<LineRenderer>();
            outline.UseWorldSpace = false;
            outline.Loop = true;
            outline.Width = 0.02f;
        }
        float w = image.Size.X / 2, h = image.Size.Y / 2;
        outline.SetPositions([new(-w, 0.01f, -h), new(w, 0.01f, -h), new(w, 0.01f, h), new(-w, 0.01f, h)]);
        outline.Color = image.TrackingState == ArTrackingState.Tracking ? TrackingColor : LimitedColor;
        outline.SceneObject.SetActive(image.TrackingState != ArTrackingState.None);
    }

    Camera NewStreetCamera(string name)
    {
        var o = OnStreetLayer(new SceneObject(name));
        SceneObject.DontDestroyOnLoad(o);
        var camera = o.AddComponent<Camera>();
        camera.CullingMask = StreetMask;
        camera.BackgroundColor = Layout.SkyColor;
        camera.Depth = -1;
        return camera;
    }

    internal static SceneObject OnStreetLayer(SceneObject o)
    {
        o.Layer = StreetLayer;
        return o;
    }

    /// <summary>Takes the street, its cameras and every trackable out of the world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SceneObject.Destroy(driver);
        SceneObject.Destroy(streetView.SceneObject);
        if (Capture is not null) SceneObject.Destroy(Capture.Camera.SceneObject);
        if (Street is not null) SceneObject.Destroy(Street);
        DestroyTrackables();
        SetState(ArSessionState.None);
    }
}

/// <summary>Gives the desktop session its frame.</summary>
sealed class DesktopArSessionDriver : Component
{
    internal DesktopArSession? Session { get; set; }

    public override void Update() => Session?.Tick(Time.DeltaTime);
}
