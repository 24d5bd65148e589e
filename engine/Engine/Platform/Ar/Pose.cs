using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A position and rotation in the scene frame (left-handed, y up).</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point given in this pose's local frame, in the frame the pose lives in.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point - Position, Quaternion.Conjugate(Rotation));
}
