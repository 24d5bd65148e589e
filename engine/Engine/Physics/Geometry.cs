/*
 * Supplies the value types for box and ray queries, plus the table that turns layer names into bit
 * masks. Bounds stores only a centre and half-size; Min, Max and Size are recomputed from them on
 * each read, and the tests and growth methods work on those corners. IntersectRay hands the
 * corners and the ray to Physics.RayBox. The layer names are one static table shared by the whole
 * process, so a Define affects later lookups everywhere.
 */
using System.Numerics;

namespace Ovarek.Engine;

public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Unit length makes GetPoint's distance a world length; a zero direction falls back to +Z,
        // since normalizing it would give NaN.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }
    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Swapped corners give the same box, because the constructor takes the absolute size: x from 4
    /// to 0 gives centre 2, extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Touching faces count as an overlap, since the comparisons are inclusive.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before Center changes, because Min and Max derive from it. A
        // default Bounds is a point at the origin, so growing it keeps the origin inside.
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    /// <summary>The world box around a local box carried by a matrix.</summary>
    public static Bounds Transformed(Vector3 localCenter, Vector3 localSize, Matrix4x4 localToWorld)
    {
        var e = localSize * 0.5f;
        var c = Vector3.Transform(localCenter, localToWorld);
        // Extents of a transformed box: sum of the absolute axis contributions.
        var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * e.X;
        // Each matrix row is the image of one local axis. With half-size (1, 2, 3) turned 90
        // degrees about z, the contributions give extents (2, 1, 3).
        var ay = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * e.Y;
        var az = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * e.Z;
        var ext = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c, ext * 2f);
    }

    public readonly bool IntersectRay(Ray ray, out float distance) =>
        Physics.RayBox(ray.Origin, ray.Direction, Min, Max, out distance, out _);

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

public struct RaycastHit
{
    public Collider Collider { get; set; }
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
    /// <summary>
    /// Reads through Collider, which must be set first.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Layer names and masks; layers are numbered 0..31.</summary>
public static class LayerMask
{
    static readonly string?[] Names = new string?[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (Names) Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            // The lowest layer wins when two share a name.
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }

        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Unknown names add no bit; "Default" and "Water" give 1 | 16 = 17. Layer 31 sets the
            // sign bit, so test masks against zero with !=, not >.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
