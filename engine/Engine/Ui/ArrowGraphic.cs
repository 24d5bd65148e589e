/*
 * Emits one three-point polygon in the colour DrawColor gives, and turns RaycastTarget off so that
 * a press reaches the graphic behind it.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>A downward triangle filling its rectangle (a drop-down's arrow).</summary>
public sealed class ArrowGraphic : Graphic
{
    public ArrowGraphic() => RaycastTarget = false;

    internal override void Emit(UiDrawList list, Matrix3x2 toCanvas, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var r = RectTransform.rect;
        // Y grows upwards, so the tip sits at YMin.
        var pts = new[] { new Vector2(r.Center.X, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax) };
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Polygon, Transform = toCanvas, Rect = r, Color = color, Points = pts });
    }
}
