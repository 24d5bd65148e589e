using System.Numerics;
using Ovarek.Engine.Ui;
using Raylib_cs;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Draws world-space canvases among the scene's see-through renderers: depth-tested against the solid
/// geometry, writing no depth themselves, so their own parts layer in drawing order. They are not clipped by
/// masks.</summary>
public sealed class WorldCanvasDrawer : IRendererDrawer
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    readonly UiDrawList list = new();
    UiPainter? painter;

    public bool CanDraw(Renderer renderer) => renderer is Canvas { RenderMode: CanvasRenderMode.WorldSpace };

    public void Draw(Renderer renderer, SceneRenderer scene)
    {
        var canvas = (Canvas)renderer;
        if (!canvas.IsRootCanvas) return;
        painter ??= new UiPainter(scene.Fonts, scene.Textures);
        UiDrawListBuilder.Build(canvas, list);
        var toWorld = canvas.CanvasToWorld;
        var cam = scene.CurrentCamera;
        float pixelsPerUnit = 1;
        if (cam is not null)
        {
            float d = MathF.Max(0.05f, Vector3.Distance(cam.Transform.Position, toWorld.Translation));
            float pixelsPerMetre = cam.PixelHeight / (2 * d * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
            // The canvas's own size in the world, after any shrink that keeps it within its screen height.
            pixelsPerUnit = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length() * pixelsPerMetre;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (canvas.DrawOnTop) Rlgl.DisableDepthTest();
        try { painter.Paint(list, toWorld * MirrorZ, MathF.Abs(pixelsPerUnit), screenSpace: false); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            if (canvas.DrawOnTop) Rlgl.EnableDepthTest();
        }
    }
}
