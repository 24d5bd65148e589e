using System.Numerics;

namespace Ovarek.Engine.Ui;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain colour filling the rectangle, optionally filled only in part (progress bars and
/// dials) or kept at the sprite's aspect ratio.</summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    float fillAmount = 1;
    bool preserveAspect;

    public Sprite? Sprite { get => sprite; set { sprite = value; UiLayout.Invalidate(); } }

    /// <summary>The whole texture as the sprite, or the sprite's texture.</summary>
    public Texture2D? Texture
    {
        get => sprite?.Texture;
        set => Sprite = value is null ? null : Sprite.FromTexture(value);
    }

    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    /// <summary>Draws the sprite as large as fits without stretching it, centred.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    /// <summary>Rounded corners (canvas units) of an image without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.SizeDelta = sprite.Rect.Size;
    }

    /// <summary>The part of the rectangle the picture covers, after preserving its aspect.</summary>
    internal Rect DrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = sprite.Aspect;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    internal override void Emit(UiDrawList list, Matrix3x2 toCanvas, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var rect = DrawRect(RectTransform.rect);
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled && fillAmount < 1)
        {
            if (fillAmount <= 0) return;
            if (FillMethod == FillMethod.Radial360)
            {
                var (pts, uvs) = RadialFan(rect, uv);
                list.Add(new UiDrawCommand { Kind = UiDrawKind.Polygon, Transform = toCanvas, Rect = rect, Color = color, Texture = sprite?.Texture, Points = pts, PointUvs = uvs });
                return;
            }
            (rect, uv) = LinearFill(rect, uv);
        }
        list.Add(new UiDrawCommand
        {
            Kind = sprite is null ? UiDrawKind.Rect : UiDrawKind.Texture,
            Transform = toCanvas,
            Rect = rect,
            Color = color,
            Texture = sprite?.Texture,
            Uv = uv,
            CornerRadius = sprite is null ? CornerRadius : 0,
        });
    }

    (Rect, Rect) LinearFill(Rect r, Rect uv)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, uw = uv.Width * f;
            return FillOrigin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height));
        }
        float h = r.Height * f, uh = uv.Height * f;
        // Texture v runs downwards while the rectangle's y runs upwards.
        return FillOrigin == 1
            ? (new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh))
            : (new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
    }

    /// <summary>A fan from the centre sweeping <see cref="FillAmount"/> of a full turn from the origin side.</summary>
    (Vector2[] points, Vector2[] uvs) RadialFan(Rect r, Rect uv)
    {
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * fillAmount * (FillClockwise ? -1 : 1);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var pts = new Vector2[steps + 2];
        var uvs = new Vector2[steps + 2];
        var c = r.Center;
        pts[0] = c;
        uvs[0] = ToUv(c);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Out to the rectangle's edge along the direction, so a full turn covers the whole rectangle.
            float sx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(dir.X);
            float sy = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(dir.Y);
            var p = c + dir * MathF.Min(sx, sy);
            pts[i + 1] = p;
            uvs[i + 1] = ToUv(p);
        }
        return (pts, uvs);

        Vector2 ToUv(Vector2 p)
        {
            float u = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
            float v = r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height;
            return new Vector2(uv.X + u * uv.Width, uv.YMax - v * uv.Height);
        }
    }
}
