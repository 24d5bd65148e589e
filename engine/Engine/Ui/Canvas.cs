using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ovarek.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel in the scene: its Transform places it, one canvas unit is one unit of its local frame.</summary>
    WorldSpace,
}

/// <summary>The root of a UI tree. Overlay canvases are laid out in a 1080×1920 reference resolution scaled to
/// the window by min(width / 1080, height / 1920), so the whole reference area is always visible and the canvas
/// grows along the longer side; they are drawn over the 3D view in increasing <see cref="Renderer.SortingOrder"/>.
/// World-space canvases are drawn with the scene (a canvas is a renderer for that reason).</summary>
public sealed class Canvas : Renderer
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);
    static readonly ConditionalWeakTable<FrameLoop, SlotList<Entry>> Registry = new();

    /// <summary>The canvas's place in its loop's registry (a renderer's own slot is the renderer list's), so that
    /// switching thousands of canvases on and off stays linear.</summary>
    sealed class Entry(Canvas canvas, SlotList<Entry> list) : ISlotted
    {
        public readonly Canvas Canvas = canvas;
        public readonly SlotList<Entry> List = list;
        public int Slot { get; set; } = -1;
    }

    Entry? entry;

    CanvasRenderMode renderMode;
    Vector2 referenceResolution = DefaultReferenceResolution;

    public Canvas()
    {
        // World canvases write no depth, so they must come after the solid geometry: the scene draws
        // see-through renderers last.
        Color = new Color(1, 1, 1, 0.99f);
    }

    public CanvasRenderMode RenderMode { get => renderMode; set { renderMode = value; UiLayout.Invalidate(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; UiLayout.Invalidate(); } }
    /// <summary>The camera a world-space canvas is seen and hit through; the main camera when empty.</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>A world-space canvas drawn turned towards its camera (keeping its own up).</summary>
    public bool FaceCamera { get; set; }
    /// <summary>A world-space canvas drawn over the scene, not hidden by what stands in front of it (labels that
    /// must stay readable). Give it a higher <see cref="Renderer.SortingOrder"/> so that it is drawn last.</summary>
    public bool DrawOnTop { get; set; }
    /// <summary>The most of the screen's height a world-space canvas may cover (0 to 1; 0 leaves it unbounded):
    /// closer than that it is drawn and hit smaller about its pivot, so a near label never hides the screen.</summary>
    public float MaxScreenHeight { get; set; }

    RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= UiObject.RequireRect(SceneObject);

    /// <summary>Screen pixels per canvas unit of an overlay canvas.</summary>
    public float ScaleFactor => renderMode == CanvasRenderMode.ScreenSpaceOverlay
        ? MathF.Max(1e-4f, MathF.Min(Screen.Width / referenceResolution.X, Screen.Height / referenceResolution.Y))
        : 1f;

    /// <summary>The size of an overlay canvas in canvas units (the window divided by the scale).</summary>
    public Vector2 CanvasSize => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    public override void Awake() => _ = RectTransform;

    public override void OnEnable()
    {
        var list = Registry.GetValue(FrameLoop.Current, _ => new());
        // A copy starts with its template's entry; it needs its own.
        if (entry is null || entry.Canvas != this || entry.List != list) entry = new Entry(this, list);
        if (entry.Slot < 0) list.Add(entry);
        EventSystem.Current.EnsureRegistered();
        UiLayout.Invalidate();
    }

    public override void OnDisable()
    {
        if (entry is not null && entry.Canvas == this) entry.List.Remove(entry);
        UiLayout.Invalidate();
    }

    /// <summary>True for a canvas that draws itself: no enabled canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The enabled root canvases of the loop, back to front: world-space first, then overlays by
    /// sorting order and, within one order, by place in the hierarchy.</summary>
    public static List<Canvas> RootCanvases(FrameLoop loop)
    {
        var result = new List<Canvas>();
        if (!Registry.TryGetValue(loop, out var list)) return result;
        foreach (var e in list)
            if (e.Canvas.IsActiveAndEnabled && e.Canvas.IsRootCanvas) result.Add(e.Canvas);
        result.Sort(CompareBackToFront);
        return result;
    }

    static int CompareBackToFront(Canvas a, Canvas b)
    {
        int m = (a.renderMode == CanvasRenderMode.WorldSpace ? 0 : 1).CompareTo(b.renderMode == CanvasRenderMode.WorldSpace ? 0 : 1);
        if (m != 0) return m;
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : HierarchyOrder.Compare(a.SceneObject, b.SceneObject);
    }

    /// <summary>The canvas that draws the object: the one on the top of its rectangle tree.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null) return null;
        var c = UiLayout.RootOf(rt).GetComponent<Canvas>();
        return c is { Enabled: true } ? c : null;
    }

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public Camera? EventCamera => WorldCamera is { IsActiveAndEnabled: true } ? WorldCamera : Camera.Main;

    /// <summary>From canvas units (the root rectangle's frame) to the world: the Transform, turned to the camera when asked.</summary>
    public Matrix4x4 CanvasToWorld
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (EventCamera is not { } cam) return m;
            float bound = ScreenBound(cam);
            if (bound < 1) m = Matrix4x4.CreateScale(bound) * m;
            if (!FaceCamera) return m;
            var t = Transform;
            var toCam = cam.Transform.Position - t.Position;
            if (toCam.LengthSquared() < 1e-10f) return m;
            // The canvas front faces -z: look away from the camera.
            var rot = MathUtil.LookRotation(-toCam, cam.Transform.Up);
            return Matrix4x4.CreateScale(t.LossyScale * bound) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>The shrink (at most 1) that keeps a world-space canvas within <see cref="MaxScreenHeight"/> of
    /// the camera's view, taken at the distance of its pivot.</summary>
    float ScreenBound(Camera cam)
    {
        if (renderMode != CanvasRenderMode.WorldSpace || MaxScreenHeight <= 0) return 1;
        float height = RectTransform.Rect.Height * MathF.Abs(Transform.LossyScale.Y);
        if (height <= 0) return 1;
        float d = MathF.Max(cam.NearClip, Vector3.Distance(cam.Transform.Position, Transform.Position));
        float view = 2 * d * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return MathF.Min(1, MaxScreenHeight * view / height);
    }

    /// <summary>Canvas units to screen pixels (origin bottom left); world-space canvases through their camera.</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var rect = RectTransform.Rect;
            return (p - rect.Min) * ScaleFactor;
        }
        var cam = EventCamera;
        if (cam is null) return p;
        var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(p, 0), CanvasToWorld));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen pixel in canvas units; for a world-space canvas where the camera's ray meets its plane.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 p) => ScreenToCanvas(screen, out p, out _);

    internal bool ScreenToCanvas(Vector2 screen, out Vector2 p, out float distance)
    {
        distance = 0;
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            p = screen / ScaleFactor + RectTransform.Rect.Min;
            return true;
        }
        p = default;
        var cam = EventCamera;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var toWorld = CanvasToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toCanvas)) return false;
        var o = Vector3.Transform(ray.Origin, toCanvas);
        var d = Vector3.TransformNormal(ray.Direction, toCanvas);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (t < 0) return false;
        var hit = o + d * t;
        p = new Vector2(hit.X, hit.Y);
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(hit, toWorld));
        return true;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (renderMode == CanvasRenderMode.ScreenSpaceOverlay) return new Bounds(Vector3.Zero, Vector3.Zero);
            var r = RectTransform.Rect;
            return new Bounds(new Vector3(r.Center, 0), new Vector3(r.Width, r.Height, 0));
        }
    }

    /// <summary>Lays out every enabled canvas now (layout otherwise runs when a rectangle is asked for).</summary>
    public static void ForceUpdateCanvases()
    {
        UiLayout.Invalidate();
        foreach (var c in RootCanvases(FrameLoop.Current)) _ = c.RectTransform.Rect;
    }
}
