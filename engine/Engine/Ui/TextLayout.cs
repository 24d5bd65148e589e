using System.Globalization;
using System.Text;

namespace Ovarek.Engine.Ui;

public enum TextOverflow
{
    /// <summary>Everything is drawn, beyond the rectangle if need be.</summary>
    Overflow,
    /// <summary>Lines below the rectangle are dropped; a line that does not wrap is cut at the right edge.</summary>
    Truncate,
    /// <summary>As <see cref="Truncate"/>, with "…" where text was cut.</summary>
    Ellipsis,
}

/// <summary>One stretch of a line in one size. X is from the line's start; Start indexes the shown text.</summary>
public readonly record struct TextRun(string Text, float FontSize, float X, float Width, int Start);

public sealed class TextLine
{
    public List<TextRun> Runs { get; } = [];
    public float Width { get; internal set; }
    /// <summary>The line box: the largest size on it times the line spacing.</summary>
    public float Height { get; internal set; }
    public float MaxFontSize { get; internal set; }
    /// <summary>Index in the shown text of the line's first character, and how many characters it shows.</summary>
    public int Start { get; internal set; }
    public int Length { get; internal set; }
    public string Text => string.Concat(Runs.Select(r => r.Text));
}

public sealed class TextLayoutResult
{
    public static readonly TextLayoutResult Empty = new([], 0, 0, false);

    public TextLayoutResult(IReadOnlyList<TextLine> lines, float width, float height, bool truncated)
    {
        Lines = lines;
        Width = width;
        Height = height;
        Truncated = truncated;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    public float Height { get; }
    public bool Truncated { get; }
}

/// <summary>What a text needs laid out: its content and the box it goes in. No run is smaller than
/// <see cref="MinFontSize"/>, the tags' sizes included.</summary>
public readonly record struct TextSettings(
    string Text, float FontSize, bool Bold, bool RichText, bool Wrap, TextOverflow Overflow, float LineSpacing,
    float MaxWidth, float MaxHeight, float MinFontSize = 0);

/// <summary>Breaks text into lines and runs: explicit line breaks, word wrapping at the width (a word longer
/// than a line is broken between characters), truncation with or without an ellipsis, and the one rich-text
/// tag the system writes itself, &lt;size=N&gt;…&lt;/size&gt;. Without rich text every character is shown as it is.</summary>
public static class TextLayout
{
    public const float LineHeightFactor = 1.2f;
    public const string Ellipsis = "\u2026";

    readonly record struct Glyph(char Char, float Size, int Index);

    public static TextLayoutResult Compute(in TextSettings settings, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(settings.Text) || settings.FontSize <= 0) return TextLayoutResult.Empty;
        var s = settings.MinFontSize > settings.FontSize ? settings with { FontSize = settings.MinFontSize } : settings;
        var glyphs = s.RichText ? ParseRich(s.Text, s.FontSize, s.MinFontSize) : Plain(s.Text, s.FontSize);
        float spacing = s.LineSpacing <= 0 ? 1 : s.LineSpacing;
        float maxWidth = s.MaxWidth <= 0 ? 0 : s.MaxWidth;
        var lines = new List<List<Glyph>>();
        var starts = new List<int>();
        BreakLines(glyphs, s, maxWidth, measurer, lines, starts);

        bool truncated = false;
        var result = new List<TextLine>();
        float height = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var g = lines[i];
            float maxSize = g.Count == 0 ? LastSize(lines, i, s.FontSize) : g.Max(x => x.Size);
            float lineHeight = maxSize * LineHeightFactor * spacing;
            bool clipsHeight = s.Overflow != TextOverflow.Overflow && s.MaxHeight > 0 && result.Count > 0 && height + lineHeight > s.MaxHeight + 0.01f;
            if (clipsHeight)
            {
                truncated = true;
                if (s.Overflow == TextOverflow.Ellipsis)
                    result[^1] = Build(AddEllipsis(lines[result.Count - 1], maxWidth, s, measurer), starts[result.Count - 1], s, measurer, result[^1].Height);
                break;
            }
            if (!s.Wrap && s.Overflow != TextOverflow.Overflow && maxWidth > 0 && Width(g, s.Bold, measurer) > maxWidth + 0.01f)
            {
                truncated = true;
                g = s.Overflow == TextOverflow.Ellipsis ? AddEllipsis(g, maxWidth, s, measurer) : CutToWidth(g, maxWidth, s.Bold, measurer);
            }
            result.Add(Build(g, starts[i], s, measurer, lineHeight));
            height += lineHeight;
        }
        float width = result.Count == 0 ? 0 : result.Max(l => l.Width);
        return new TextLayoutResult(result, width, height, truncated);
    }

    static float LastSize(List<List<Glyph>> lines, int i, float fallback)
    {
        for (int j = i - 1; j >= 0; j--)
            if (lines[j].Count > 0) return lines[j][^1].Size;
        return fallback;
    }

    static List<Glyph> Plain(string text, float size)
    {
        var list = new List<Glyph>(text.Length);
        for (int i = 0; i < text.Length; i++) list.Add(new Glyph(text[i], size, i));
        return list;
    }

    /// <summary>Only &lt;size=N&gt; and &lt;/size&gt; are tags; anything else between angle brackets is text.</summary>
    static List<Glyph> ParseRich(string text, float baseSize, float minSize)
    {
        var list = new List<Glyph>(text.Length);
        var sizes = new Stack<float>();
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                if (TryOpenSize(text, i, out float n, out int end))
                {
                    sizes.Push(MathF.Max(n, minSize));
                    i = end;
                    continue;
                }
                if (sizes.Count > 0 && string.CompareOrdinal(text, i, "</size>", 0, 7) == 0)
                {
                    sizes.Pop();
                    i += 6;
                    continue;
                }
            }
            list.Add(new Glyph(text[i], sizes.Count > 0 ? sizes.Peek() : baseSize, shown++));
        }
        return list;
    }

    static bool TryOpenSize(string text, int at, out float size, out int end)
    {
        size = 0;
        end = at;
        if (string.CompareOrdinal(text, at, "<size=", 0, 6) != 0) return false;
        int close = text.IndexOf('>', at + 6);
        if (close < 0) return false;
        var number = text.AsSpan(at + 6, close - at - 6);
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) || size <= 0) return false;
        end = close;
        return true;
    }

    static void BreakLines(List<Glyph> glyphs, in TextSettings s, float maxWidth, ITextMeasurer m, List<List<Glyph>> lines, List<int> starts)
    {
        var line = new List<Glyph>();
        int i = 0;
        bool wrapping = s.Wrap && maxWidth > 0;
        int lineStart = 0; // where the line being built starts in the shown text, also when it stays empty
        void Emit(List<Glyph> l)
        {
            lines.Add(l);
            starts.Add(l.Count > 0 ? l[0].Index : lineStart);
        }
        while (i < glyphs.Count)
        {
            var g = glyphs[i];
            if (g.Char == '\n')
            {
                Emit(TrimEnd(line));
                line = [];
                lineStart = g.Index + 1;
                i++;
                continue;
            }
            if (g.Char == '\r') { i++; continue; }
            if (!wrapping)
            {
                line.Add(g);
                i++;
                continue;
            }
            // The next word with the spaces before it.
            int end = i;
            while (end < glyphs.Count && glyphs[end].Char == ' ') end++;
            while (end < glyphs.Count && glyphs[end].Char is not ' ' and not '\n') end++;
            var candidate = new List<Glyph>(line);
            for (int k = i; k < end; k++) candidate.Add(glyphs[k]);
            if (Width(TrimEnd(candidate), s.Bold, m) <= maxWidth + 0.01f)
            {
                line = candidate;
                i = end;
                continue;
            }
            if (line.Count > 0 && line.Any(x => x.Char != ' '))
            {
                Emit(TrimEnd(line));
                line = [];
                while (i < glyphs.Count && glyphs[i].Char == ' ') i++; // a wrapped line starts at its word
                lineStart = i < glyphs.Count ? glyphs[i].Index : lineStart;
                continue;
            }
            // A word longer than the whole line: as many characters as fit, at least one.
            line.Clear();
            while (i < end && glyphs[i].Char == ' ') i++;
            int taken = 0;
            while (i < end)
            {
                line.Add(glyphs[i]);
                if (taken > 0 && Width(line, s.Bold, m) > maxWidth + 0.01f)
                {
                    line.RemoveAt(line.Count - 1);
                    break;
                }
                taken++;
                i++;
            }
            Emit(line);
            line = [];
            lineStart = i < glyphs.Count ? glyphs[i].Index : lineStart;
        }
        Emit(TrimEnd(line));
    }

    static List<Glyph> TrimEnd(List<Glyph> line)
    {
        int n = line.Count;
        while (n > 0 && line[n - 1].Char == ' ') n--;
        return n == line.Count ? line : line.GetRange(0, n);
    }

    static List<Glyph> CutToWidth(List<Glyph> g, float maxWidth, bool bold, ITextMeasurer m)
    {
        var cut = new List<Glyph>(g);
        while (cut.Count > 0 && Width(cut, bold, m) > maxWidth + 0.01f) cut.RemoveAt(cut.Count - 1);
        return cut;
    }

    static List<Glyph> AddEllipsis(List<Glyph> g, float maxWidth, in TextSettings s, ITextMeasurer m)
    {
        var cut = TrimEnd(new List<Glyph>(g));
        float size = cut.Count > 0 ? cut[^1].Size : s.FontSize;
        int index = cut.Count > 0 ? cut[^1].Index + 1 : 0;
        while (true)
        {
            var withDots = new List<Glyph>(cut) { new(Ellipsis[0], size, index) };
            if (cut.Count == 0 || maxWidth <= 0 || Width(withDots, s.Bold, m) <= maxWidth + 0.01f) return withDots;
            cut.RemoveAt(cut.Count - 1);
            cut = TrimEnd(cut);
        }
    }

    /// <summary>Width of a line: each run of one size measured whole.</summary>
    static float Width(List<Glyph> line, bool bold, ITextMeasurer m)
    {
        float w = 0;
        var sb = new StringBuilder();
        int i = 0;
        while (i < line.Count)
        {
            float size = line[i].Size;
            sb.Clear();
            while (i < line.Count && line[i].Size == size) sb.Append(line[i++].Char);
            w += m.MeasureWidth(sb.ToString(), size, bold);
        }
        return w;
    }

    static TextLine Build(List<Glyph> g, int start, in TextSettings s, ITextMeasurer m, float lineHeight)
    {
        var line = new TextLine { Height = lineHeight, Start = start, Length = g.Count };
        float x = 0, maxSize = 0;
        var sb = new StringBuilder();
        int i = 0;
        while (i < g.Count)
        {
            float size = g[i].Size;
            int runStart = g[i].Index;
            sb.Clear();
            while (i < g.Count && g[i].Size == size) sb.Append(g[i++].Char);
            var text = sb.ToString();
            float w = m.MeasureWidth(text, size, s.Bold);
            line.Runs.Add(new TextRun(text, size, x, w, runStart));
            x += w;
            maxSize = MathF.Max(maxSize, size);
        }
        line.Width = x;
        line.MaxFontSize = maxSize == 0 ? s.FontSize : maxSize;
        return line;
    }
}
