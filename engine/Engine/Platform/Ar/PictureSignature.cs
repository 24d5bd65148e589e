/*
 * Decides whether two textures show the same picture by comparing small signatures instead of
 * pixels. SamePicture fetches both through Of, which rebuilds a signature once the texture's
 * Version has changed, and Matches compares them. Because matching is tolerant it is not
 * transitive: A can match B and B match C while A and C differ.
 */
using System.Runtime.CompilerServices;

namespace Ovarek.Engine;

/// <summary>A coarse fingerprint of a picture (aspect and an 8×8 grid of mean brightness), so that the same picture
/// decoded twice, or saved again with small losses, is recognised as one.</summary>
sealed class PictureSignature
{
    const int Grid = 8;
    const float AspectTolerance = 0.02f;
    const float BrightnessTolerance = 10f;

    /// <summary>
    /// Weak keys let a texture be collected although its signature is cached.
    /// </summary>
    static readonly ConditionalWeakTable<Texture2D, PictureSignature> Cache = new();

    readonly float aspect;
    readonly float[] cells = new float[Grid * Grid];
    readonly int version;

    PictureSignature(Texture2D t)
    {
        version = t.Version;
        aspect = (float)t.Width / t.Height;
        var counts = new int[Grid * Grid];
        var p = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            // Index of the cell row's first cell: at height 100, y = 99 gives 7 * 8 = 56.
            int row = y * Grid / t.Height * Grid;
            for (int x = 0; x < t.Width; x++)
            {
                int i = (y * t.Width + x) * 4;
                int cell = row + x * Grid / t.Width;
                cells[cell] += 0.299f * p[i] + 0.587f * p[i + 1] + 0.114f * p[i + 2];
                counts[cell]++;
            }
        }
        // Under 8 pixels a side some cells get no pixels; they stay 0, as 0/0 would give NaN and
        // fail every match.
        for (int c = 0; c < cells.Length; c++)
            if (counts[c] > 0) cells[c] /= counts[c];
    }

    public static PictureSignature Of(Texture2D texture)
    {
        if (Cache.TryGetValue(texture, out var s) && s.version == texture.Version) return s;
        s = new PictureSignature(texture);
        Cache.AddOrUpdate(texture, s);
        return s;
    }

    public static bool SamePicture(Texture2D a, Texture2D b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.IsDisposed || b.IsDisposed) return false;
        return Of(a).Matches(Of(b));
    }

    public bool Matches(PictureSignature other)
    {
        if (MathF.Abs(aspect - other.aspect) > AspectTolerance * MathF.Max(aspect, other.aspect)) return false;
        float sum = 0;
        for (int c = 0; c < cells.Length; c++) sum += MathF.Abs(cells[c] - other.cells[c]);
        // The mean over 64 cells must be at most 10, so one cell off by 255 adds only about 4.
        return sum / cells.Length <= BrightnessTolerance;
    }
}
