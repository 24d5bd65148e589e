using System.Numerics;
using Ovarek.Engine.Ui;
using Raylib_cs;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Draws the overlay canvases over the 3D view, back to front.</summary>
public sealed class UiDrawPass : IDrawPass
{
    readonly UiDrawList list = new();
    UiPainter? painter;

    public int Order => 100;

    public void Draw(DrawContext context)
    {
        painter ??= new UiPainter(context.Fonts, context.Textures);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var canvas in Canvas.RootCanvases(context.Loop))
            {
                if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
                UiDrawListBuilder.Build(canvas, list);
                float s = canvas.ScaleFactor;
                var min = canvas.RectTransform.Rect.Min;
                // Canvas units (y up, origin at the root's pivot) to window pixels (y down).
                var toScreen = Matrix4x4.CreateTranslation(-min.X, -min.Y, 0) * Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(0, context.Height, 0);
                painter.Paint(list, toScreen, s, screenSpace: true);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }
}
