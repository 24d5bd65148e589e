using System.Numerics;

namespace Ovarek.Engine.Ui;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>The layout rectangle of a UI object: anchors in the parent's rectangle (0..1, y up), a pivot, a size
/// beyond the anchors and a position of the pivot relative to the anchors, all in canvas units. The object's
/// Transform adds its local scale and rotation about the pivot.</summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 sizeDelta = new(100, 100), anchoredPosition;

    // Results of the last layout pass: the rectangle around the pivot and where the pivot sits in the parent.
    internal Rect rect;
    internal Vector2 pivotInParent;
    internal int drivenPass;
    internal LayoutKey layoutKey;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            UiLayout.Invalidate();
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            UiLayout.Invalidate();
        }
    }

    static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiLayout.Invalidate();
    }

    /// <summary>The rectangle in the object's own frame (origin at the pivot), after layout.</summary>
    public Rect Rect
    {
        get
        {
            UiLayout.Ensure(this);
            return rect;
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The outermost canvas above this object (the one that draws it).</summary>
    public Canvas? Canvas => Canvas.RootCanvasOf(SceneObject);

    /// <summary>From this object's frame to its root canvas's frame (or the top of its rectangle tree).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            UiLayout.Ensure(this);
            var m = Matrix3x2.Identity;
            for (var rt = this; rt is not null; rt = rt.Parent)
            {
                if (rt.Parent is null) break;
                m *= UiLayout.LocalMatrix(rt);
            }
            return m;
        }
    }

    /// <summary>The box around the rectangle in canvas units.</summary>
    public Rect CanvasRect => Rect.Transformed(LocalToCanvas);

    /// <summary>The box around the rectangle in screen pixels (origin at the bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var local = Rect;
            if (canvas is null) return local.Transformed(LocalToCanvas);
            var m = LocalToCanvas;
            Span<Vector2> corners = [local.Min, new(local.XMax, local.YMin), local.Max, new(local.XMin, local.YMax)];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var s = canvas.CanvasToScreen(Vector2.Transform(c, m));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>A screen pixel (origin bottom left) in this object's frame; false when it misses the canvas plane.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        Vector2 canvasPoint;
        if (canvas is null) canvasPoint = screen;
        else if (!canvas.ScreenToCanvas(screen, out canvasPoint)) return false;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    // ---- placement helpers for screens built in code ----

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        UiLayout.Invalidate();
        return this;
    }

    /// <summary>A fixed size at an anchor point of the parent: anchor and pivot both at <paramref name="anchor"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, position, size);

    public RectTransform Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
        UiLayout.Invalidate();
        return this;
    }

    /// <summary>Spans the parent's width at a fixed height, its top <paramref name="fromTop"/> below the parent's top.</summary>
    public RectTransform TopBand(float fromTop, float height, float left = 0, float right = 0)
    {
        anchorMin = new Vector2(0, 1);
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 1);
        sizeDelta = new Vector2(-(left + right), height);
        anchoredPosition = new Vector2((left - right) * 0.5f, -fromTop);
        UiLayout.Invalidate();
        return this;
    }

    /// <summary>Keeps the anchors and makes the rectangle this long along the axis.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = Parent?.Rect.Size ?? Vector2.Zero;
        int i = (int)axis;
        var d = sizeDelta;
        float span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    public override void OnEnable() => UiLayout.Invalidate();
    public override void OnDisable() => UiLayout.Invalidate();
}
