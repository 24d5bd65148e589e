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

    List<Layer> current = [];
    List<Layer> previous = [];
    (int Width, int Height) size;
    bool taken;

    /// <summary>The overlay canvases of the last <see cref="Take"/>, back to front.</summary>
    public IReadOnlyList<Layer> Layers => current;

    /// <summary>Whether the last <see cref="Take"/> found anything drawn differently from the one before it
    /// (always true for the first).</summary>
    public bool Changed { get; private set; }

    /// <summary>Builds the overlay canvases' draw lists for this frame and compares them with the last ones.</summary>
    public bool Take(FrameLoop loop)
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
        Changed = !taken || nowSize != size || !SameLayers(current, previous);
        taken = true;
        size = nowSize;
        return Changed;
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
