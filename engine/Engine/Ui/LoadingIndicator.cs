using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>A turning arc that says "working", drawn in its rectangle's colour.</summary>
public sealed class LoadingIndicator : Graphic
{
    public LoadingIndicator()
    {
        RaycastTarget = false;
        Color = new Color(0.18f, 0.73f, 0.73f);
    }

    /// <summary>Degrees a second, counter-clockwise when negative.</summary>
    public float Speed { get; set; } = 300f;
    /// <summary>How much of the circle the arc covers, in degrees.</summary>
    public float ArcDegrees { get; set; } = 270f;
    /// <summary>The ring's width as a share of its radius.</summary>
    public float Thickness { get; set; } = 0.2f;
    /// <summary>Where the arc starts now, degrees counter-clockwise from +x.</summary>
    public float Angle { get; set; } = 90f;

    public override void Update() => Angle = MathUtil.WrapDegrees(Angle - Speed * Time.DeltaTime);

    internal override void Emit(UiDrawList list, Matrix3x2 toCanvas, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var r = RectTransform.rect;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        var box = new Rect(r.Center.X - outer, r.Center.Y - outer, outer * 2, outer * 2);
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Ring,
            Transform = toCanvas,
            Rect = box,
            Color = color,
            InnerRadius = outer * (1 - Math.Clamp(Thickness, 0.01f, 1f)),
            StartAngle = Angle,
            EndAngle = Angle + ArcDegrees,
        });
    }
}
