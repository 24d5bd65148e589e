using System.Numerics;

namespace Ovarek.Engine;

/// <summary>What a perspective camera at a pose sees: field of view (vertical, degrees), aspect (width / height)
/// and clip distances. Camera space is x right, y up, z forward.</summary>
public readonly record struct ViewFrustum(Pose Camera, float VerticalFieldOfView, float Aspect, float NearClip, float FarClip)
{
    public bool Contains(Vector3 point)
    {
        var p = Camera.InverseTransformPoint(point);
        if (p.Z < NearClip || p.Z > FarClip) return false;
        float halfHeight = p.Z * MathF.Tan(VerticalFieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * Aspect;
        return MathF.Abs(p.X) <= halfWidth && MathF.Abs(p.Y) <= halfHeight;
    }
}
