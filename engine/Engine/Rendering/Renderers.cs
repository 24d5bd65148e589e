/*
 * Holds the drawable data of a scene: components for primitive shapes, world text and lines, each
 * reporting a box around its content. A renderer joins its frame loop's list when it is registered
 * and leaves it when it is unregistered. VisibilityTracker walks that list, tests each world box
 * against the main camera and tells the handlers on the renderer's object only when the answer
 * changes. A renderer that leaves the list while visible goes through the same tracker, so its
 * handlers still hear of it.
 */
using System.Numerics;

namespace Ovarek.Engine;

public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>Something the backend draws. Colours and textures are data here; the backend uploads them.</summary>
public abstract class Renderer : Component, ILoopRegistered, ISlotted
{
    /// <summary>
    /// Keyed weakly by loop, so this static table does not keep a finished loop alive, and the
    /// renderers of separate loops stay apart.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FrameLoop, SlotList<Renderer>> Lists = new();
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Lit by the scene's light, or drawn in its own colours.</summary>
    public bool Unlit { get; set; }
    public int SortingOrder { get; set; }
    public bool IsVisible { get; internal set; }

    /// <summary>The box around what is drawn, in the object's frame.</summary>
    public abstract Bounds LocalBounds { get; }

    public virtual Bounds WorldBounds
    {
        get
        {
            var lb = LocalBounds;
            return Bounds.Transformed(lb.Center, lb.Size, Transform.LocalToWorldMatrix);
        }
    }

    public static IReadOnlyList<Renderer> All(FrameLoop loop) => Lists.GetValue(loop, _ => new());

    void ILoopRegistered.OnRegistered(FrameLoop loop) => Lists.GetValue(loop, _ => new()).Add(this);

    void ILoopRegistered.OnUnregistered(FrameLoop loop)
    {
        Lists.GetValue(loop, _ => new()).Remove(this);
        // Once out of the list the renderer is no longer reached by the tracker's pass, so the
        // change to invisible has to be reported here.
        if (IsVisible) loop.Visibility.BecameInvisible(this);
    }
}

public enum PrimitiveMesh { Quad, Cube, Plane, Sphere, Cylinder }

/// <summary>A primitive shape: the quad is 1×1 in x-y facing -z, the plane 10×10 in x-z, the cube and sphere 1 across.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    public bool DoubleSided { get; set; } = true;

    public override Bounds LocalBounds => Mesh switch
    {
        PrimitiveMesh.Quad => new Bounds(Vector3.Zero, new Vector3(1, 1, 0)),
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(10, 0, 10)),
        PrimitiveMesh.Cylinder => new Bounds(Vector3.Zero, new Vector3(1, 2, 1)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world, facing along the object's -z like a quad.</summary>
public sealed class TextRenderer3D : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in metres.</summary>
    public float LineHeight { get; set; } = 0.1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public override Bounds LocalBounds
    {
        get
        {
            // Split gives at least one line, so Max has input even for empty text, whose box is 0
            // wide and one line high. With LineHeight 0.1, lines of 2 and 4 characters give 4 ×
            // 0.1 × 0.55 = 0.22 wide and 2 × 0.1 = 0.2 high.
            var lines = Text.Split('\n');
            float w = lines.Max(l => l.Length) * LineHeight * 0.55f;
            float h = lines.Length * LineHeight;
            return new Bounds(Vector3.Zero, new Vector3(w, h, 0));
        }
    }
}

/// <summary>A polyline in world space or in the object's frame.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions { get; set; } = [];
    public float Width { get; set; } = 0.01f;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => Positions.Count;
        // Growing pads with zero points and shrinking drops points from the end: going from 5 to 3
        // keeps indices 0 to 2.
        set
        {
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
            if (Positions.Count > value) Positions.RemoveRange(value, Positions.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => Positions[index] = p;
    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(IEnumerable<Vector3> points)
    {
        // The list is emptied before the points are read, so they must not be drawn from this same
        // list.
        Positions.Clear();
        Positions.AddRange(points);
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (Positions.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            // Starting from the first point instead of zero keeps the origin out of the box unless
            // the line reaches it.
            var b = new Bounds(Positions[0], Vector3.Zero);
            foreach (var p in Positions) b.Encapsulate(p);
            return b;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (!UseWorldSpace) return base.WorldBounds;
            // The points are already world positions, so the object's matrix must not be applied
            // to them.
            return LocalBounds;
        }
    }
}

/// <summary>Tells renderers' objects when they come into and go out of the main camera's view.</summary>
public sealed class VisibilityTracker
{
    /// <summary>
    /// Reused by each notification and emptied afterwards, so it keeps no components alive in
    /// between.
    /// </summary>
    readonly List<IVisibilityHandler> handlers = [];

    internal void Update()
    {
        var loop = FrameLoop.Current;
        var renderers = Renderer.All(loop);
        if (renderers.Count == 0) return;
        var cam = Camera.Main;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Without a main camera nothing counts as visible. The mask holds one bit per layer,
            // so layer 3 tests bit 1 << 3 = 8; the frustum test comes last because it transforms
            // all eight corners of the box.
            bool visible = cam is not null && r.IsActiveAndEnabled && (cam.CullingMask & (1 << r.SceneObject.Layer)) != 0 && cam.IsVisible(r.WorldBounds);
            if (visible == r.IsVisible) continue;
            if (visible) BecameVisible(r);
            else BecameInvisible(r);
            if (renderers.Count <= i) break;
        }
    }

    void BecameVisible(Renderer r)
    {
        r.IsVisible = true;
        Notify(r, visible: true);
    }

    internal void BecameInvisible(Renderer r)
    {
        // Cleared before the handlers run: if one of them disables this renderer, OnUnregistered
        // finds it already invisible and does not report it again.
        r.IsVisible = false;
        Notify(r, visible: false);
    }

    void Notify(Renderer r, bool visible)
    {
        r.SceneObject.GetComponents(handlers);
        foreach (var h in handlers)
        {
            try
            {
                if (visible) h.OnBecameVisible();
                else h.OnBecameInvisible();
            }
            catch (Exception e) { Log.Error($"Error in a visibility handler: {e.Message}", e); }
        }
        handlers.Clear();
    }
}
