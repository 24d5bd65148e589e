using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>What the overlay canvases draw this frame, and whether it differs from what they drew when last taken.
/// The backend keeps the overlay in a picture of its own and paints it again only when <see cref="Changed"/>.
/// The frame's draw lists are compared whole, with the pixel versions of their textures and each canvas's place on
/// the screen, so any change that shows (a text, a colour, a fill, an object switched on or off, a moved rectangle,
/// a caret blink, a hover tint, an animated fade, a new video frame, the window's size) marks the overlay changed,
/// whichever setter made it.</summary>
public sealed class OverlaySnapshot
{
    /// <summary>One overlay canvas: its commands and the scale and corner that put them on the screen.</summary>
    public sealed class Layer
    {
        internal readonly List<int> TextureVersions = [];
        public UiDrawList List { get; } = new();
        public Canvas Canvas { get; internal set; } = null!;
        /// <summary>Screen pixels per canvas unit.</summary>
        public float Scale { get; internal set; }
        /// <summary>The canvas's lower left corner in canvas units.</summary>
        public Vector2 Min { get; internal set; }
    }

    /// <summary>The side of the square tiles, in window pixels, that <see cref="Coverage"/> is made of.</summary>
    public const int Tile = 16;

    List<Layer> current = [];
    readonly List<Rect> coverage = [];
    bool[] tiles = [];
    readonly Stack<Rect> clips = new();
    List<Layer> previous = [];
    (int Width, int Height) size;
    bool taken;

    /// <summary>The overlay canvases of the last <see cref="Take"/>, back to front.</summary>
    public IReadOnlyList<Layer> Layers => current;

    /// <summary>The window pixels that the overlay draws on (from the top left, y down), as rectangles of whole
    /// tiles, as of the last <see cref="Take"/> that found a change. Laying the kept picture over the view costs
    /// its area, so only these parts are laid.</summary>
    public IReadOnlyList<Rect> Coverage => coverage;

    /// <summary>Whether the last <see cref="Take"/> found anything drawn differently from the one before it
    /// (always true for the first).</summary>
    public bool Changed { get; private set; }

    /// <summary>Builds the overlay canvases' draw lists for this frame and, with <paramref name="compare"/>,
    /// compares them with the last ones (else <see cref="Changed"/> is always true and no coverage is kept).</summary>
    public bool Take(FrameLoop loop, bool compare = true)
    {
        (current, previous) = (previous, current);
        int n = 0;
        foreach (var canvas in Canvas.RootCanvases(loop))
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            if (current.Count <= n) current.Add(new Layer());
            var layer = current[n++];
            layer.Canvas = canvas;
            UiDrawListBuilder.Build(canvas, layer.List);
            layer.Scale = canvas.ScaleFactor;
            layer.Min = canvas.RectTransform.Rect.Min;
            layer.TextureVersions.Clear();
            foreach (var c in layer.List.Commands)
                if (c.Texture is { } t) layer.TextureVersions.Add(t.IsDisposed ? -1 : t.Version);
        }
        current.RemoveRange(n, current.Count - n);
        var nowSize = (Screen.Width, Screen.Height);
        Changed = !compare || !taken || nowSize != size || !SameLayers(current, previous);
        taken = compare;
        size = nowSize;
        if (Changed && compare) Cover();
        return Changed;
    }

    void Cover()
    {
        var (width, height) = size;
        int cols = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        if (tiles.Length != cols * rows) tiles = new bool[cols * rows];
        else Array.Clear(tiles);
        foreach (var layer in current)
        {
            clips.Clear();
            foreach (var c in layer.List.Commands)
            {
                switch (c.Kind)
                {
                    case UiDrawKind.PushClip:
                        var clip = ToPixels(c.Rect, layer, height);
                        clips.Push(clips.Count > 0 ? clip.Intersect(clips.Peek()) : clip);
                        continue;
                    case UiDrawKind.PopClip:
                        if (clips.Count > 0) clips.Pop();
                        continue;
                }
                var box = c.Kind == UiDrawKind.Polygon && c.Points is { Length: > 0 } pts ? Bounds(pts) : c.Rect;
                var px = ToPixels(box.Transformed(c.Transform), layer, height);
                // Glyphs reach a little outside their run's box, and edges are rounded outwards.
                float pad = c.Kind == UiDrawKind.Text ? 0.3f * c.FontSize * layer.Scale + 1 : 2;
                px = new Rect(px.X - pad, px.Y - pad, px.Width + 2 * pad, px.Height + 2 * pad);
                if (clips.Count > 0) px = px.Intersect(clips.Peek());
                if (px.Width <= 0 || px.Height <= 0) continue;
                int x0 = Math.Max(0, (int)MathF.Floor(px.XMin / Tile)), x1 = Math.Min(cols - 1, (int)MathF.Floor(px.XMax / Tile));
                int y0 = Math.Max(0, (int)MathF.Floor(px.YMin / Tile)), y1 = Math.Min(rows - 1, (int)MathF.Floor(px.YMax / Tile));
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) tiles[y * cols + x] = true;
            }
        }
        Merge(cols, rows, width, height);
    }

    /// <summary>Runs of covered tiles along each row, stacked into one rectangle while the rows below repeat them.</summary>
    void Merge(int cols, int rows, int width, int height)
    {
        coverage.Clear();
        var open = new Dictionary<(int From, int To), int>();
        var next = new Dictionary<(int From, int To), int>();
        for (int y = 0; y < rows; y++)
        {
            next.Clear();
            for (int x = 0; x < cols; x++)
            {
                if (!tiles[y * cols + x]) continue;
                int from = x;
                while (x + 1 < cols && tiles[y * cols + x + 1]) x++;
                var span = (from, x);
                float top = y * Tile, bottom = MathF.Min(height, (y + 1) * Tile);
                if (open.TryGetValue(span, out int index))
                {
                    var r = coverage[index];
                    coverage[index] = r with { Height = bottom - r.Y };
                }
                else
                {
                    index = coverage.Count;
                    coverage.Add(new Rect(from * Tile, top, MathF.Min(width, (x + 1) * Tile) - from * Tile, bottom - top));
                }
                next[span] = index;
            }
            (open, next) = (next, open);
        }
    }

    /// <summary>Canvas units to window pixels from the top left.</summary>
    static Rect ToPixels(Rect r, Layer layer, int height)
    {
        float s = layer.Scale;
        return new Rect((r.X - layer.Min.X) * s, height - (r.YMax - layer.Min.Y) * s, r.Width * s, r.Height * s);
    }

    static Rect Bounds(Vector2[] points)
    {
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    static bool SameLayers(List<Layer> a, List<Layer> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            Layer x = a[i], y = b[i];
            if (x.Canvas != y.Canvas || x.Scale != y.Scale || x.Min != y.Min) return false;
            if (!x.TextureVersions.SequenceEqual(y.TextureVersions)) return false;
            var cx = x.List.Commands;
            var cy = y.List.Commands;
            if (cx.Count != cy.Count) return false;
            for (int k = 0; k < cx.Count; k++)
                if (!UiDrawCommand.Same(cx[k], cy[k])) return false;
        }
        return true;
    }
}
