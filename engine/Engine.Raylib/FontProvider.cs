using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>TrueType text: DejaVu Sans when installed, raylib's own font otherwise. Glyphs are rasterised at a
/// few fixed sizes and the nearest larger one is scaled, so text stays crisp at any window size.</summary>
public sealed class FontProvider : IDisposable
{
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];
    static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96];

    readonly string? path;
    readonly string? boldPath;
    readonly Dictionary<(int, bool), Raylib_cs.Font> fonts = [];
    readonly int[] codepoints;

    public FontProvider()
    {
        path = Candidates.FirstOrDefault(File.Exists);
        boldPath = BoldCandidates.FirstOrDefault(File.Exists) ?? path;
        if (path is null) Log.Warning("DejaVu Sans not found; using the built-in font.");
        // Latin, Latin-1, Cyrillic, general punctuation and a few symbols used by the screens.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        for (int c = 0x400; c < 0x460; c++) cps.Add(c);
        for (int c = 0x2010; c < 0x2040; c++) cps.Add(c);
        cps.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25CF, 0x2022, 0x2026, 0x00D7]);
        codepoints = cps.ToArray();
    }

    public bool HasTrueType => path is not null;

    /// <summary>The font rasterised at the smallest prepared size not below <paramref name="pixelSize"/>.</summary>
    public Raylib_cs.Font Get(float pixelSize, bool bold = false)
    {
        int size = Sizes.FirstOrDefault(s => s >= pixelSize);
        if (size == 0) size = Sizes[^1];
        if (fonts.TryGetValue((size, bold), out var f)) return f;
        var file = bold ? boldPath : path;
        if (file is null)
        {
            f = RL.GetFontDefault();
        }
        else
        {
            f = RL.LoadFontEx(file, size, codepoints, codepoints.Length);
            RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        fonts[(size, bold)] = f;
        return f;
    }

    /// <summary>What the scenes draw at the usual window sizes: the measuring size and the sizes of the screens and
    /// labels. The rest (tens of megabytes of atlases between them) are built when first drawn.</summary>
    static readonly (int size, bool bold)[] Usual = [(96, false), (96, true), (24, false), (24, true), (32, true), (16, false), (16, true), (64, true)];

    /// <summary>Rasterises the usual sizes, so that the first frames do not wait for their glyphs.</summary>
    public void Preload()
    {
        foreach (var (size, bold) in Usual) Get(size, bold);
    }

    public Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        var font = Get(pixelSize, bold);
        return RL.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Color color, bool bold = false)
    {
        var font = Get(pixelSize, bold);
        RL.DrawTextEx(font, text, topLeft, pixelSize, Spacing(pixelSize), Convert.ToRaylib(color));
    }

    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            if (path is not null) RL.UnloadFont(f);
        fonts.Clear();
    }
}
