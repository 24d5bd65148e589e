using System.Numerics;

namespace Ovarek.Engine.Raylib;

/// <summary>The one place where the left-handed, y-up scene meets raylib's right-handed frame: z is mirrored.</summary>
public static class Convert
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 scene) => new(scene.X, scene.Y, -scene.Z);

    /// <summary>A scene world matrix (row-vector convention) as raylib wants it for drawing.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 sceneLocalToWorld) =>
        Matrix4x4.Transpose(MirrorZ * sceneLocalToWorld * MirrorZ);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
