using System.Numerics;

namespace Ovarek.Ar;

/// <summary>Position and rotation of a frame in the scene; composes the way parented transforms do.</summary>
public readonly record struct RigidPose(Vector3 Position, Quaternion Rotation)
{
    public static readonly RigidPose Identity = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>The pose of a child with local pose <paramref name="local"/> under this frame.</summary>
    public RigidPose Compose(RigidPose local) => new(TransformPoint(local.Position), Rotation * local.Rotation);

    public RigidPose Inverse()
    {
        var inv = Quaternion.Conjugate(Rotation);
        return new RigidPose(Vector3.Transform(-Position, inv), inv);
    }
}
