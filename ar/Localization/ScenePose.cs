using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>A server pose in the scene's left-handed, y-up frame: the server frame mirrored across its XZ plane.</summary>
public sealed class ScenePose
{
    /// <summary>90° about x, the turn that takes the server's geodetic frames to the scene's.</summary>
    public static readonly Quaternion Rx90 = new(0.7071068f, 0f, 0f, 0.7071068f);
    public static readonly Quaternion Ry90 = new(0f, 0.7071068f, 0f, 0.7071068f);

    public Vector3 pos;
    public Quaternion ori;

    public ScenePose(Vector3 position, Quaternion rotation)
    {
        pos = GetPosition(position.X, position.Y, position.Z);
        // Mirroring across XZ turns Euler angles (ex, ey, ez) into (−ex, ey, −ez); on the quaternion that is
        // (−x, y, −z, w), which is exact where the Euler round trip loses precision near ±90° of pitch.
        // The server's quaternions are not always of unit length; an absent one reads as zero and stands for no turn.
        ori = Unit(new Quaternion(-rotation.X, rotation.Y, -rotation.Z, rotation.W));
    }

    internal static Quaternion Unit(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        return lengthSquared < 1e-12f || !float.IsFinite(lengthSquared) ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public static Vector3 GetPosition(float x, float y, float z) => new(x, -y, z);

    public Quaternion GetOrientation() => ori;

    /// <summary>The camera of an Earth-centred or geodetic answer: R · Rx(90°) · Ry(90°).</summary>
    public static Quaternion CameraOriFromGeoPose(Quaternion rotation) => rotation * Rx90 * Ry90;

    /// <summary>Turns a camera object about its own right, then its own up axis, in place.</summary>
    public static void SetCameraOriFromGeoPose(Transform camera) => camera.Rotation = CameraOriFromGeoPose(camera.Rotation);

    /// <summary><see cref="ori"/> turned for objects of an Earth-centred or geodetic answer: ori · Rx(90°).</summary>
    public Quaternion SetObjectOriFromGeoPose() => ori * Rx90;

    public override string ToString() => $"pos {pos} ori {ori}";
}
