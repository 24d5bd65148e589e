using System.Numerics;
using Ovarek.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Draws the overlay canvases over the 3D view, back to front. They are painted into a picture of the
/// window's size only on frames where they draw something different; the other frames lay the kept picture over
/// the view.</summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    // GL blend factors and equation, for painting into the kept picture.
    const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    readonly OverlaySnapshot snapshot = new();
    UiPainter? painter;
    RenderTexture2D picture;

    public int Order => 100;

    public void Draw(DrawContext context)
    {
        painter ??= new UiPainter(context.Fonts, context.Textures);
        bool changed = snapshot.Take(context.Loop);
        if (snapshot.Layers.Count == 0) return;
        if (picture.Id == 0 || picture.Texture.Width != context.Width || picture.Texture.Height != context.Height)
        {
            if (picture.Id != 0) RL.UnloadRenderTexture(picture);
            picture = RL.LoadRenderTexture(context.Width, context.Height);
            changed = true;
        }
        if (changed)
        {
            Paint(context);
            FrameStats.Note("interface painted");
        }
        // The picture holds colours already multiplied by their alpha.
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var size = new Vector2(context.Width, context.Height);
        // Render textures are stored bottom row first.
        RL.DrawTextureRec(picture.Texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    void Paint(DrawContext context)
    {
        RL.BeginTextureMode(picture);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual; alpha adds up as coverage, so the picture is premultiplied and lays over the
        // view as the canvases would have been drawn on it directly.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var layer in snapshot.Layers)
            {
                float s = layer.Scale;
                var min = layer.Min;
                // Canvas units (y up, origin at the root's pivot) to window pixels (y down).
                var toScreen = Matrix4x4.CreateTranslation(-min.X, -min.Y, 0) * Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(0, context.Height, 0);
                painter!.Paint(layer.List, toScreen, s, screenSpace: true);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
    }

    public void Dispose()
    {
        if (picture.Id != 0) RL.UnloadRenderTexture(picture);
        picture = default;
    }
}
