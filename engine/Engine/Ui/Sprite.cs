using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>A part of a texture shown by an image: a rectangle in texture pixels (origin at the texture's lower
/// left), a pivot (0..1) and how many pixels make one unit.</summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; init; } = "";

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit) { Name = texture.Name };
    }

    /// <summary>The whole texture, pivot in the middle.</summary>
    public static Sprite FromTexture(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f));

    /// <summary>The sprite's rectangle as texture coordinates, v = 0 at the texture's top row.</summary>
    public Rect UvRect
    {
        get
        {
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            return new Rect(Rect.X / w, (h - Rect.YMax) / h, Rect.Width / w, Rect.Height / h);
        }
    }

    public float Aspect => Rect.Height <= 0 ? 1f : Rect.Width / Rect.Height;
}
