using System.Numerics;

namespace Ovarek.Engine;

public enum CameraClearFlags
{
    /// <summary>Clears colour and depth to the background colour.</summary>
    SolidColor,
    /// <summary>Keeps what earlier cameras drew and clears only depth, so this camera draws over it.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>A perspective camera looking along its object's +z.</summary>
public sealed class Camera : Component, ILoopRegistered
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FrameLoop, List<Camera>> Cameras = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public int CullingMask { get; set; } = Physics.AllLayers;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    /// <summary>Where it draws; null draws to the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            if (!FrameLoop.HasCurrent) return null;
            foreach (var c in All(FrameLoop.Current))
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> All(FrameLoop loop) => Cameras.GetValue(loop, _ => []);

    void ILoopRegistered.OnRegistered(FrameLoop loop) => Cameras.GetValue(loop, _ => []).Add(this);
    void ILoopRegistered.OnUnregistered(FrameLoop loop) => Cameras.GetValue(loop, _ => []).Remove(this);

    /// <summary>World to camera space (camera at the origin, looking along +z, unscaled).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Pixels from the bottom left, and the depth along the view direction in metres.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        if (MathF.Abs(p.Z) < 1e-9f) p.Z = 1e-9f;
        float ty = TanHalfFov, tx = ty * Aspect;
        float nx = p.X / (p.Z * tx), ny = p.Y / (p.Z * ty);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>Screen point (pixels, z = depth) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ty = TanHalfFov, tx = ty * Aspect;
        float nx = screen.X / PixelWidth * 2f - 1f, ny = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * tx * screen.Z, ny * ty * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ty = TanHalfFov, tx = ty * Aspect;
        float nx = screen.X / PixelWidth * 2f - 1f, ny = screen.Y / PixelHeight * 2f - 1f;
        var dir = Vector3.Transform(new Vector3(nx * tx, ny * ty, 1f), Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>Whether any part of the box lies inside the view frustum.</summary>
    public bool IsVisible(Bounds bounds)
    {
        var view = WorldToCamera;
        float ty = TanHalfFov, tx = ty * Aspect;
        var min = bounds.Min;
        var max = bounds.Max;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var w = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(w, view);
        }
        // Outside if every corner lies beyond the same plane.
        if (AllOutside(corners, static (p, _, _, n, _) => p.Z < n, tx, ty)) return false;
        if (AllOutside(corners, static (p, _, _, _, f) => p.Z > f, tx, ty)) return false;
        if (AllOutside(corners, static (p, x, _, _, _) => p.X > p.Z * x, tx, ty)) return false;
        if (AllOutside(corners, static (p, x, _, _, _) => p.X < -p.Z * x, tx, ty)) return false;
        if (AllOutside(corners, static (p, _, y, _, _) => p.Y > p.Z * y, tx, ty)) return false;
        if (AllOutside(corners, static (p, _, y, _, _) => p.Y < -p.Z * y, tx, ty)) return false;
        return true;
    }

    delegate bool Outside(Vector3 p, float tx, float ty, float near, float far);

    bool AllOutside(Span<Vector3> corners, Outside test, float tx, float ty)
    {
        foreach (var c in corners)
            if (!test(c, tx, ty, NearClip, FarClip)) return false;
        return true;
    }
}

/// <summary>An off-screen drawing surface a camera can draw into; the backend reads it back into <see cref="Texture"/>.</summary>
public sealed class RenderTarget(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>The last read-back, when asked for.</summary>
    public Texture2D? Texture { get; set; }
    public bool ReadBackRequested { get; set; }
    public long LastRenderedFrame { get; set; }
}
