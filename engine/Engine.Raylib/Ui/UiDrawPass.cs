using System.Numerics;
using Ovarek.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Draws the overlay canvases over the 3D view, back to front. When <see cref="Kept"/>, they are painted
/// into a picture of the window's size only on frames where they draw something different, and every frame lays
/// the parts of the kept picture that hold anything over the view; otherwise they are painted every frame.</summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    // GL blend factors and equation, for painting into the kept picture.
    const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    readonly OverlaySnapshot snapshot = new();
    UiPainter? painter;
    RenderTexture2D picture;

    public int Order => 100;

    /// <summary>Keeps the overlay in a picture between its changes. A software renderer pays for laying the
    /// picture by its area, more than painting the overlay again costs it, so the host leaves this off there.</summary>
    public bool Kept { get; set; } = true;

    public void Draw(DrawContext context)
    {
        painter ??= new UiPainter(context.Fonts, context.Textures);
        bool changed = snapshot.Take(context.Loop, compare: Kept);
        if (snapshot.Layers.Count == 0) return;
        if (!Kept)
        {
            Paint(context);
            return;
        }
        if (picture.Id == 0 || picture.Texture.Width != context.Width || picture.Texture.Height != context.Height)
        {
            if (picture.Id != 0) RL.UnloadRenderTexture(picture);
            picture = RL.LoadRenderTexture(context.Width, context.Height);
            changed = true;
        }
        if (changed)
        {
            RL.BeginTextureMode(picture);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blends as usual; alpha adds up as coverage, so the picture is premultiplied and lays over the
            // view as the canvases would have been painted on it directly.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            try { Paint(context); }
            finally
            {
                RL.EndBlendMode();
                RL.EndTextureMode();
            }
            FrameStats.Note("interface painted");
        }
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in snapshot.Coverage)
        {
            // Render textures are stored bottom row first.
            var source = new Rectangle(r.X, context.Height - r.Y - r.Height, r.Width, -r.Height);
            RL.DrawTextureRec(picture.Texture, source, new Vector2(r.X, r.Y), Raylib_cs.Color.White);
        }
        RL.EndBlendMode();
    }

    void Paint(DrawContext context)
    {
        Rlgl.DrawRenderBatchActive();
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
        }
    }

    public void Dispose()
    {
        if (picture.Id != 0) RL.UnloadRenderTexture(picture);
        picture = default;
    }
}
