using Ovarek.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Text widths from the real font, measured at its largest rasterised size so the advances are exact.</summary>
public sealed class RaylibTextMeasurer(FontProvider fonts) : ITextMeasurer
{
    const float MeasureSize = 96f;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        var font = fonts.Get(MeasureSize, bold);
        return RL.MeasureTextEx(font, text, fontSize, FontProvider.Spacing(fontSize)).X;
    }
}
