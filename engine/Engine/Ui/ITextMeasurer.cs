namespace Ovarek.Engine.Ui;

/// <summary>How wide a single line of text is at a font size (canvas units in, canvas units out). The headless
/// default approximates; the window backend installs one that asks the real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize, bool bold);
}

/// <summary>The measurer the UI uses.</summary>
public static class TextMeasurer
{
    static ITextMeasurer current = new ApproximateTextMeasurer();

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            current = value ?? new ApproximateTextMeasurer();
            UiLayout.Invalidate();
        }
    }
}

/// <summary>Widths from a table of typical advances of a sans-serif face, for running without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float em = 0;
        foreach (char c in text) em += Advance(c);
        if (bold) em *= 1.08f;
        return em * fontSize;
    }

    static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'j' or 'l' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.38f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.56f,
    };
}
