using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>A text in the rectangle: size in canvas units, colour, alignment, wrapping and truncation. Text is
/// shown as it is unless <see cref="RichText"/> is set, which only the system's own money texts do (they carry
/// a &lt;size=N&gt; tag); texts from services and users stay plain, so tags in them are shown, not obeyed.</summary>
public sealed class UiText : Graphic
{
    string text = "";
    float fontSize = 40;
    bool bold, wrap = true, richText;
    TextAnchor alignment = TextAnchor.UpperLeft;
    TextOverflow overflow;
    float lineSpacing = 1;

    TextLayoutResult? cached;
    TextSettings cachedKey;
    ITextMeasurer? cachedMeasurer;

    // Set by an input field that shows its value through this text: the caret and selection are drawn here.
    internal InputField? ownerField;
    internal float scrollX;

    float minimumSize;
    LayoutKey minimumKey;

    public UiText() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The smallest size, in window pixels, that a text on an overlay canvas is laid out and drawn at
    /// (DejaVu Sans capitals about 12 px high), however far the canvas is scaled down to fit the window.</summary>
    public static float MinimumPixelSize { get; set; } = 17;

    /// <summary>The size the text is laid out and drawn at, in canvas units: its own, or larger where the canvas's
    /// scale would take it under <see cref="MinimumPixelSize"/>.</summary>
    public float ShownFontSize => MathF.Max(fontSize, MinimumSize());

    float MinimumSize()
    {
        var key = UiLayout.CurrentKey;
        if (key == minimumKey) return minimumSize;
        var canvas = Canvas.RootCanvasOf(SceneObject);
        minimumSize = canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } ? MinimumPixelSize / canvas.ScaleFactor : 0;
        minimumKey = key;
        return minimumSize;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            UiLayout.Invalidate();
        }
    }

    public float FontSize { get => fontSize; set { fontSize = value; UiLayout.Invalidate(); } }
    public bool Bold { get => bold; set { bold = value; UiLayout.Invalidate(); } }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set { wrap = value; UiLayout.Invalidate(); } }
    public TextOverflow Overflow { get => overflow; set { overflow = value; UiLayout.Invalidate(); } }
    /// <summary>Obeys the &lt;size=N&gt; tag. Leave off for any text that comes from outside.</summary>
    public bool RichText { get => richText; set { richText = value; UiLayout.Invalidate(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; UiLayout.Invalidate(); } }

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity, float.PositiveInfinity, wrapLines: false, TextOverflow.Overflow).Width;

    /// <summary>The height of all lines wrapped at <paramref name="width"/>.</summary>
    public float GetPreferredHeight(float width) => Layout(width, float.PositiveInfinity, wrap, TextOverflow.Overflow).Height;

    public float PreferredHeight => GetPreferredHeight(RectTransform.Rect.Width);

    /// <summary>The lines as drawn in the current rectangle.</summary>
    public TextLayoutResult GetLayout()
    {
        var r = RectTransform.Rect;
        return Layout(r.Width, r.Height, wrap, overflow);
    }

    TextLayoutResult Layout(float width, float height, bool wrapLines, TextOverflow mode)
    {
        var key = new TextSettings(text, fontSize, bold, richText, wrapLines, mode, lineSpacing,
            float.IsPositiveInfinity(width) ? 0 : width, float.IsPositiveInfinity(height) ? 0 : height, MinimumSize());
        var measurer = TextMeasurer.Current;
        if (cached is not null && cachedKey == key && ReferenceEquals(cachedMeasurer, measurer)) return cached;
        cached = TextLayout.Compute(key, measurer);
        cachedKey = key;
        cachedMeasurer = measurer;
        return cached;
    }

    /// <summary>Where the lines go in the rectangle: the left end and the top of each line.</summary>
    internal void LinePlaces(Rect r, TextLayoutResult layout, Span<Vector2> places)
    {
        var (ax, ay) = LayoutGroup.AlignmentFactors(alignment);
        float top = r.YMax - (r.Height - layout.Height) * (1 - ay);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = r.X + (r.Width - line.Width) * ax - scrollX;
            places[i] = new Vector2(x, top);
            top -= line.Height;
        }
    }

    internal override void Emit(UiDrawList list, Matrix3x2 toCanvas, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var r = RectTransform.rect;
        var layout = GetLayout();
        Span<Vector2> places = layout.Lines.Count <= 64 ? stackalloc Vector2[layout.Lines.Count] : new Vector2[layout.Lines.Count];
        LinePlaces(r, layout, places);
        bool field = ownerField is not null && Component.IsAlive(ownerField);
        if (field) list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Transform = Matrix3x2.Identity, Rect = r.Transformed(toCanvas) });
        if (field) ownerField!.EmitSelection(list, toCanvas, layout, places, groupAlpha);
        if (color.A > 0)
        {
            for (int i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                float boxTop = places[i].Y - (line.Height - line.MaxFontSize) * 0.5f;
                foreach (var run in line.Runs)
                {
                    // Smaller runs sit on the same baseline as the largest one.
                    float runTop = boxTop - 0.8f * (line.MaxFontSize - run.FontSize);
                    list.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Text,
                        Transform = toCanvas,
                        Color = color,
                        Text = run.Text,
                        FontSize = run.FontSize,
                        Bold = bold,
                        Rect = new Rect(places[i].X + run.X, runTop - run.FontSize, run.Width, run.FontSize),
                    });
                }
            }
        }
        if (field) ownerField!.EmitCaret(list, toCanvas, layout, places, groupAlpha);
        if (field) list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }
}
