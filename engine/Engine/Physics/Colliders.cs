/*
 * Box and sphere colliders and the ray queries that run over them. A collider enters the list of
 * its frame loop when it is registered with that loop and leaves it when unregistered; the queries
 * read the list of FrameLoop.Current. They test one collider after another, with no spatial index,
 * skip inactive ones and unwanted layers, and let each shape compute its own hit. Distances in
 * hits are in world units, so results from different shapes can be compared directly.
 */
using System.Numerics;

namespace Ovarek.Engine;

public abstract class Collider : Component, ILoopRegistered
{
    public Bounds Bounds => ComputeBounds();
    public bool IsTrigger { get; set; }

    protected abstract Bounds ComputeBounds();
    internal abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    void ILoopRegistered.OnRegistered(FrameLoop loop) => Physics.Register(loop, this);
    void ILoopRegistered.OnUnregistered(FrameLoop loop) => Physics.Unregister(loop, this);
}

/// <summary>A box in the object's frame; a zero size along an axis gives a flat card that still takes hits.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Size may be negative here, while Raycast takes its absolute value.
    /// </summary>
    protected override Bounds ComputeBounds() => Bounds.Transformed(Center, Size, Transform.LocalToWorldMatrix);

    internal override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        // RayBox needs min <= max on each axis, so a negative size is made positive first.
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Physics.RayBox(o, d, Center - half, Center + half, out float t, out var localNormal)) return false;
        // The local direction is not normalised, so t is a ray parameter and the distance is
        // measured in world space. With scale 2, unit size and a ray from z = -5 along +Z, local
        // origin -2.5 and direction 0.5 give t = 4 and a world point at z = -1.
        var worldPoint = Vector3.Transform(o + d * t, Transform.LocalToWorldMatrix);
        float dist = Vector3.Distance(ray.Origin, worldPoint);
        if (dist > maxDistance) return false;
        var n = Vector3.TransformNormal(localNormal, Transform.LocalToWorldMatrix);
        hit = new RaycastHit { Collider = this, Point = worldPoint, Distance = dist, Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction };
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    float WorldRadius
    {
        get
        {
            // A sphere stays a sphere under uneven scale, taking the largest axis: radius 0.5 at
            // scale (1, 2, -3) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override Bounds ComputeBounds() => new(Transform.TransformPoint(Center), new Vector3(WorldRadius * 2f));

    internal override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = Transform.TransformPoint(Center);
        float r = WorldRadius;
        var oc = ray.Origin - c;
        // Quadratic for a direction of unit length; with any other length t would not be a
        // distance. From z = -5 towards a sphere of radius 0.5 at the origin, b = -5, cc = 24.75,
        // disc = 0.25 and t = 4.5.
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        // The near root lies behind an origin inside the sphere, so the hit is the exit point,
        // whereas a box reports distance 0.
        if (t < 0) t = -b + sq;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        hit = new RaycastHit { Collider = this, Point = p, Distance = t, Normal = r > 0 ? Vector3.Normalize(p - c) : -ray.Direction };
        return true;
    }
}

public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>
    /// A bit mask, not a layer index: layer 2 is bit value 4, which the default mask clears.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Weak keys let a loop be collected together with its list.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FrameLoop, List<Collider>> Colliders = new();

    static List<Collider> For(FrameLoop loop) => Colliders.GetValue(loop, _ => []);

    internal static void Register(FrameLoop loop, Collider c) => For(loop).Add(c);
    internal static void Unregister(FrameLoop loop, Collider c) => For(loop).Remove(c);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        foreach (var c in For(FrameLoop.Current))
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            // The strict comparison keeps the collider registered first when distances tie.
            if (c.Raycast(ray, maxDistance, out var h) && h.Distance < best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in For(FrameLoop.Current))
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        // The sort is not stable, so hits at equal distance come in no fixed order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>Slab test of a ray against a box; a zero extent along an axis is a plane that still counts.</summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        // The ray is inside the box between the latest entry (tmin) and the earliest exit (tmax)
        // over the three axes.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        normal = Vector3.Zero;
        Vector3 enterNormal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            // A ray parallel to this slab cannot cross it, and dividing could give NaN; it only
            // has to start between the planes.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) { t = 0; return false; }
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float sign = -1f;
            // Moving towards the negative side enters through the high face, so the normal turns
            // positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                enterNormal = Axis(axis) * sign;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; return false; }
        }
        if (tmax < 0) { t = 0; return false; }
        t = tmin >= 0 ? tmin : 0; // a ray that starts inside hits at its origin
        normal = tmin >= 0 ? enterNormal : -Vector3.Normalize(d);
        return true;
    }

    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
