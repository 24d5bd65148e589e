/*
 * Measures and places the active children of a rectangle in a row or a column, as the subclass's
 * MainAxis decides. PreferredSize reports how much room the group wants, and Arrange computes the
 * actual rectangles and hands them to UiLayout.Drive. Both collect the children through Members
 * and settle each width before its height, because a height may depend on the width. Every setting
 * invalidates the layout when assigned, so a new property that affects placement must do the same.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Places the active children of its object one after the other along an axis. The children keep their
/// own anchors and sizes; the group only decides where they are drawn, so removing the group gives them back.</summary>
public abstract class LayoutGroup : Component
{
    Padding padding;
    float spacing;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    bool controlWidth = true, controlHeight = true, expandWidth = true, expandHeight;
    /// <summary>
    /// Refilled by each call of Members, so callers copy it to an array before they measure
    /// anything.
    /// </summary>
    readonly List<RectTransform> scratch = [];

    public Padding Padding { get => padding; set { padding = value; UiLayout.Invalidate(); } }
    public float Spacing { get => spacing; set { spacing = value; UiLayout.Invalidate(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; UiLayout.Invalidate(); } }
    /// <summary>Children get their preferred width (or the full width when expanding) instead of their own.</summary>
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; UiLayout.Invalidate(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; UiLayout.Invalidate(); } }
    /// <summary>Children controlled along this axis share the spare room.</summary>
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; UiLayout.Invalidate(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; UiLayout.Invalidate(); } }

    /// <summary>The axis the children follow each other on.</summary>
    protected abstract Axis MainAxis { get; }

    public override void OnEnable() => UiLayout.Invalidate();
    public override void OnDisable() => UiLayout.Invalidate();

    List<RectTransform> Members(RectTransform self)
    {
        scratch.Clear();
        var kids = self.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i].SceneObject.GetComponent<RectTransform>();
            // Children without a RectTransform, or which UiLayout leaves out, take neither room
            // nor spacing.
            if (c is not null && UiLayout.TakesPart(c)) scratch.Add(c);
        }
        return scratch;
    }

    bool Controls(Axis axis) => axis == Axis.Horizontal ? controlWidth : controlHeight;
    bool Expands(Axis axis) => axis == Axis.Horizontal ? expandWidth : expandHeight;
    static float Of(Vector2 v, Axis axis) => axis == Axis.Horizontal ? v.X : v.Y;

    /// <summary>
    /// The width matters only when asking for a height; queries for a width pass null.
    /// </summary>
    float ChildSize(RectTransform c, Axis axis, float? width) =>
        Controls(axis) ? UiLayout.Preferred(c, axis, width) : Of(UiLayout.NaturalSize(c), axis);

    /// <summary>The width a child is given inside an inner width.</summary>
    float ChildWidth(RectTransform c, float innerWidth)
    {
        if (MainAxis == Axis.Vertical)
        {
            if (!controlWidth) return UiLayout.NaturalSize(c).X;
            // In a column the width is the cross axis: an expanding child fills it, any other gets
            // its preferred width but no more than fits.
            return expandWidth ? innerWidth : MathF.Min(UiLayout.Preferred(c, Axis.Horizontal, null), innerWidth);
        }
        // In a row the width is not capped here; Arrange hands out spare room later, once all
        // sizes are known.
        return ChildSize(c, Axis.Horizontal, null);
    }

    internal float PreferredSize(RectTransform self, Axis axis, float? width)
    {
        var kids = Members(self).ToArray();
        // Without a given width, the heights are measured against the rectangle's current one.
        float innerWidth = (width ?? self.rect.Width) - padding.Horizontal;
        float pad = axis == Axis.Horizontal ? padding.Horizontal : padding.Vertical;
        if (kids.Length == 0) return pad;
        float total = 0, max = 0;
        foreach (var c in kids)
        {
            float w = ChildWidth(c, innerWidth);
            float s = axis == Axis.Horizontal ? w : ChildSize(c, Axis.Vertical, w);
            total += s;
            max = MathF.Max(max, s);
        }
        // Sizes add up along the main axis and the largest counts across it. A column of three
        // children 20 high, with spacing 5 and 10 of vertical padding, wants 60 + 10 + 10 = 80 in
        // height.
        return axis == MainAxis ? pad + total + spacing * (kids.Length - 1) : pad + max;
    }

    internal void Arrange(RectTransform self, int passId)
    {
        var kids = Members(self).ToArray();
        if (kids.Length == 0) return;
        var r = self.rect;
        // The y axis runs upwards, so the lower left corner is moved by the left and bottom
        // padding.
        var inner = new Rect(r.X + padding.Left, r.Y + padding.Bottom, r.Width - padding.Horizontal, r.Height - padding.Vertical);
        var sizes = new Vector2[kids.Length];
        for (int i = 0; i < kids.Length; i++)
        {
            float w = ChildWidth(kids[i], inner.Width);
            float h = ChildSize(kids[i], Axis.Vertical, w);
            // Stretches a row's children across it. For a column, ChildWidth has already done the
            // same with the width.
            if (MainAxis == Axis.Horizontal && controlHeight && expandHeight) h = inner.Height;
            sizes[i] = new Vector2(w, h);
        }
        var main = MainAxis;
        float room = Of(inner.Size, main);
        float used = spacing * (kids.Length - 1);
        foreach (var s in sizes) used += Of(s, main);
        // Only spare room is shared; children that need more than there is are not shrunk and run
        // past the edge.
        if (Controls(main) && Expands(main) && used < room) Share(kids, sizes, room - used, main);
        // Totalled again because Share may have changed the sizes; whatever is still spare goes to
        // the alignment.
        used = spacing * (kids.Length - 1);
        foreach (var s in sizes) used += Of(s, main);

        var (ax, ay) = AlignmentFactors(childAlignment);
        // Along the main axis the row starts at the top (vertical) or the left (horizontal), shifted by alignment.
        float cursor = main == Axis.Vertical ? inner.YMax - (room - used) * (1 - ay) : inner.X + (room - used) * ax;
        for (int i = 0; i < kids.Length; i++)
        {
            var s = sizes[i];
            Vector2 lowerLeft;
            if (main == Axis.Vertical)
            {
                // Drive takes the lower left corner, so a column steps down by the height before
                // placing. From a top of 100, heights 20 and 30 with spacing 5 put the lower edges
                // at 80 and 45.
                cursor -= s.Y;
                lowerLeft = new Vector2(inner.X + (inner.Width - s.X) * ax, cursor);
                cursor -= spacing;
            }
            else
            {
                lowerLeft = new Vector2(cursor, inner.Y + (inner.Height - s.Y) * ay);
                cursor += s.X + spacing;
            }
            UiLayout.Drive(kids[i], lowerLeft, s, passId);
        }
    }

    /// <summary>
    /// Adds the spare room to the sizes in place, in proportion to the weights: 90 over weights 1,
    /// 2 and 0 adds 30, 60 and nothing.
    /// </summary>
    static void Share(RectTransform[] kids, Vector2[] sizes, float spare, Axis axis)
    {
        var weights = new float[kids.Length];
        float sum = 0;
        for (int i = 0; i < kids.Length; i++)
        {
            var le = kids[i].GetComponent<LayoutElement>();
            // A child with no enabled LayoutElement, or with a negative flexible size, counts as
            // weight 1. An explicit 0 keeps the child at its size.
            float f = le is { Enabled: true } ? le.Flexible(axis) : -1;
            weights[i] = f < 0 ? 1 : f;
            sum += weights[i];
        }
        // With all weights at zero nobody grows, and the division below is avoided.
        if (sum <= 0) return;
        for (int i = 0; i < kids.Length; i++)
        {
            float add = spare * weights[i] / sum;
            sizes[i] = axis == Axis.Horizontal ? sizes[i] with { X = sizes[i].X + add } : sizes[i] with { Y = sizes[i].Y + add };
        }
    }

    /// <summary>0, 0.5 or 1 across (left to right) and up (bottom to top).</summary>
    internal static (float x, float y) AlignmentFactors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 1),
        TextAnchor.UpperCenter => (0.5f, 1),
        TextAnchor.UpperRight => (1, 1),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 0),
        TextAnchor.LowerCenter => (0.5f, 0),
        _ => (1, 0),
    };
}
