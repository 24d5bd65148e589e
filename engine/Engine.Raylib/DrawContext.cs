using System.Numerics;

namespace Ovarek.Engine.Raylib;

/// <summary>Something the backend draws every frame beside the scene graph (the UI, overlays, debug views).
/// Passes with a negative order draw before the 3D view, the others after it, in increasing order.</summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(DrawContext context);
}

/// <summary>What a pass gets to draw with.</summary>
public sealed class DrawContext
{
    internal DrawContext(FontProvider fonts, TextureUploader textures)
    {
        Fonts = fonts;
        Textures = textures;
    }

    public FontProvider Fonts { get; }
    public TextureUploader Textures { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public FrameLoop Loop { get; internal set; } = null!;
    public Vector2 Size => new(Width, Height);
}

/// <summary>The passes of the running host.</summary>
public static class DrawPasses
{
    static readonly List<IDrawPass> Passes = [];

    public static void Add(IDrawPass pass)
    {
        lock (Passes)
        {
            if (Passes.Contains(pass)) return;
            Passes.Add(pass);
            Passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void Remove(IDrawPass pass)
    {
        lock (Passes) Passes.Remove(pass);
    }

    internal static IDrawPass[] Snapshot()
    {
        lock (Passes) return Passes.ToArray();
    }
}
