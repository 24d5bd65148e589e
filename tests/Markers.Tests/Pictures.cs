using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

/// <summary>Pictures and marker poses for tests.</summary>
public static class Pictures
{
    /// <summary>A checked picture, different per seed, that a reference library accepts.</summary>
    public static Texture2D Checked(int seed, int width = 16, int height = 16)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, ((x / 2 + y / 2 + seed) % 3) switch { 0 => Color.White, 1 => Color.Black, _ => new Color(0.8f, 0.1f, 0.1f) });
        }

        return t;
    }

    public static Texture2D Plain(int width, int height)
    {
        var t = new Texture2D(width, height);
        t.Fill(Color.White);
        return t;
    }

    /// <summary>A marker hanging upright at <paramref name="at"/>, its face towards -z (towards a camera at the origin).</summary>
    public static Pose FacingOrigin(Vector3 at) => StreetLayout.OnWall(at, -Vector3.UnitZ);

    public static ImageTrackingInfo Marker(string id, string type, float width = 0.6f, float height = 0.8f, bool onGround = false, string? contentId = null, int seed = 0) => new()
    {
        ImageId = id,
        Width = width,
        Height = height,
        Texture = Checked(seed),
        ContentParams = new ContentParams { Id = contentId ?? id + "-content", Type = type, OnGround = onGround },
    };
}
