using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>When a tree was last laid out: the frame, the UI change counter and the screen size.</summary>
readonly record struct LayoutKey(long Frame, int Version, int ScreenWidth, int ScreenHeight);

/// <summary>The layout pass: rectangles from anchors, sizes from content-size fitters, children placed by layout
/// groups. A tree is laid out again when anything in the UI changed, once per frame, or when the screen size
/// changed, and only when a rectangle is asked for.</summary>
static class UiLayout
{
    static int version = 1;
    static int pass;

    public static void Invalidate() => Interlocked.Increment(ref version);

    public static LayoutKey CurrentKey => new(FrameLoop.HasCurrent ? FrameLoop.Current.FrameCount : 0, version, Screen.Width, Screen.Height);

    /// <summary>The topmost object of the unbroken chain of rectangles above this one.</summary>
    public static RectTransform RootOf(RectTransform rt)
    {
        var root = rt;
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
        {
            var p = t.SceneObject.GetComponent<RectTransform>();
            if (p is null) break;
            root = p;
        }
        return root;
    }

    public static void Ensure(RectTransform rt)
    {
        var root = RootOf(rt);
        var key = CurrentKey;
        if (root.layoutKey == key) return;
        root.layoutKey = key;
        Run(root);
        // Text sizes asked during the pass may have bumped the counter; the result stands for this key.
        root.layoutKey = CurrentKey;
    }

    static void Run(RectTransform root)
    {
        pass++;
        var canvas = root.GetComponent<Canvas>();
        Vector2 size = canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } ? canvas.CanvasSize : FittedSize(root, root.SizeDelta);
        root.rect = new Rect(-root.Pivot.X * size.X, -root.Pivot.Y * size.Y, size.X, size.Y);
        root.pivotInParent = Vector2.Zero;
        LayOutChildren(root);
    }

    static void LayOutChildren(RectTransform parent)
    {
        var group = parent.GetComponent<LayoutGroup>();
        if (group is { Enabled: true }) group.Arrange(parent, pass);
        var kids = parent.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var o = kids[i].SceneObject;
            if (o.IsDestroyed || o.MarkedForDestroy) continue;
            var c = o.GetComponent<RectTransform>();
            if (c is null) continue;
            if (c.drivenPass != pass) PlaceByAnchors(c, parent.rect);
            LayOutChildren(c);
        }
    }

    static void PlaceByAnchors(RectTransform c, Rect parentRect)
    {
        var amin = parentRect.Min + parentRect.Size * c.AnchorMin;
        var amax = parentRect.Min + parentRect.Size * c.AnchorMax;
        var size = FittedSize(c, amax - amin + c.SizeDelta);
        var pivotPos = amin + (amax - amin) * c.Pivot + c.AnchoredPosition;
        c.rect = new Rect(-c.Pivot.X * size.X, -c.Pivot.Y * size.Y, size.X, size.Y);
        c.pivotInParent = pivotPos;
    }

    static Vector2 FittedSize(RectTransform rt, Vector2 size)
    {
        var fitter = rt.GetComponent<ContentSizeFitter>();
        if (fitter is not { Enabled: true }) return size;
        if (fitter.HorizontalFit != FitMode.Unconstrained) size.X = Preferred(rt, Axis.Horizontal, null, fitter.HorizontalFit == FitMode.MinSize);
        if (fitter.VerticalFit != FitMode.Unconstrained) size.Y = Preferred(rt, Axis.Vertical, size.X, fitter.VerticalFit == FitMode.MinSize);
        return size;
    }

    /// <summary>Gives a child the rectangle a layout group chose: lower left corner and size in the parent's frame.</summary>
    public static void Drive(RectTransform child, Vector2 lowerLeft, Vector2 size, int passId)
    {
        child.rect = new Rect(-child.Pivot.X * size.X, -child.Pivot.Y * size.Y, size.X, size.Y);
        child.pivotInParent = lowerLeft + size * child.Pivot;
        child.drivenPass = passId;
    }

    /// <summary>The size the object's anchors and size give it inside the parent's last rectangle.</summary>
    public static Vector2 NaturalSize(RectTransform rt)
    {
        var p = rt.Parent;
        var parentSize = p?.rect.Size ?? Vector2.Zero;
        return (rt.AnchorMax - rt.AnchorMin) * parentSize + rt.SizeDelta;
    }

    /// <summary>The size an object asks for along one axis: a layout element's value, its layout group's, its
    /// text's, or else the size its anchors give it. <paramref name="width"/> is the width a height is asked for.</summary>
    public static float Preferred(RectTransform rt, Axis axis, float? width, bool minimum = false)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float set = minimum ? le.MinSize(axis) : le.PreferredSize(axis);
            if (set >= 0) return MathF.Max(set, le.MinSize(axis));
        }
        float value;
        var group = rt.GetComponent<LayoutGroup>();
        var text = rt.GetComponent<UiText>();
        if (group is { Enabled: true }) value = group.PreferredSize(rt, axis, width);
        else if (text is { Enabled: true })
            value = axis == Axis.Horizontal ? text.PreferredWidth : text.GetPreferredHeight(width ?? rt.rect.Width);
        else value = axis == Axis.Horizontal ? NaturalSize(rt).X : NaturalSize(rt).Y;
        if (le is { Enabled: true }) value = MathF.Max(value, le.MinSize(axis));
        return value;
    }

    public static bool TakesPart(RectTransform child)
    {
        var o = child.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed || o.MarkedForDestroy) return false;
        var le = child.GetComponent<LayoutElement>();
        return le is not { Enabled: true, IgnoreLayout: true };
    }

    /// <summary>From the object's frame to its parent's: local scale and rotation about the pivot, then the
    /// pivot's place in the parent, moved by an animated canvas group.</summary>
    public static Matrix3x2 LocalMatrix(RectTransform rt)
    {
        var t = rt.Transform;
        var scale = t.LocalScale;
        var offset = Vector2.Zero;
        var group = rt.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            offset = group.Offset;
            scale = new Vector3(scale.X * group.Scale.X, scale.Y * group.Scale.Y, scale.Z);
        }
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var p = rt.pivotInParent + offset;
        // The rotation's part within the canvas plane; a turn about y thus mirrors, as seen from the front.
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, p.X, p.Y);
    }
}
