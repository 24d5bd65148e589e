/*
 * Immutable rectangle arithmetic for layout, hit tests and draw coverage: edges are worked out
 * from corner and size on each read, and FromMinMax turns corner pairs back into that form.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>An axis-aligned rectangle with y up: (X, Y) is the lower left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Does not sort its corners: swapped ones give a negative size, which Contains rejects for
    /// every point.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a point on a shared border hits both neighbours.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict, unlike Contains: spans 0..10 and 10..20 only touch, so they do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>The common part; an empty rectangle where they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(XMin, o.XMin), y0 = MathF.Max(YMin, o.YMin);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Spans 0..10 and 20..30 give x0 = 20, x1 = 10; returning zero sizes avoids a width of
        // -10.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The box around this rectangle's corners after the transform.</summary>
    public Rect Transformed(Matrix3x2 m)
    {
        // Rotation can make any corner the extreme: a unit square turned 45 degrees sends Min and
        // Max to the same x, so those two alone would give zero width.
        var a = Vector2.Transform(Min, m);
        var b = Vector2.Transform(new Vector2(XMax, YMin), m);
        var c = Vector2.Transform(Max, m);
        var d = Vector2.Transform(new Vector2(XMin, YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(min, max);
    }

    public override string ToString() => FormattableString.Invariant($"Rect(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}
