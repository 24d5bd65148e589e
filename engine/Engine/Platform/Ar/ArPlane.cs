using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A detected flat surface: its centre and orientation are its object's pose (normal = up), its extent
/// is <see cref="Size"/> along the object's x and z.</summary>
public sealed class ArPlane : ArTrackable
{
    public Vector2 Size { get; internal set; }
    public Vector3 Center => Transform.Position;
    public Vector3 Normal => Transform.Up;

    /// <summary>Distance of the point from the infinite plane, positive on the side the normal points to.</summary>
    public float SignedDistance(Vector3 point) => Vector3.Dot(point - Center, Vector3.Normalize(Normal));

    /// <summary>The nearest point of the infinite plane.</summary>
    public Vector3 ClosestPoint(Vector3 point) => point - Vector3.Normalize(Normal) * SignedDistance(point);
}
