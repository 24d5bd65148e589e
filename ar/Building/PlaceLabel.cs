using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>A plain place label: shows its object's text, or its place category when it has no text.</summary>
public sealed class PlaceLabel : Component, IPlaceLabel
{
    public TextRenderer3D? text;
    public StickerInfo? sticker;

    public void setStickerInfo(StickerInfo s)
    {
        sticker = s;
        text ??= GetComponentInChildren<TextRenderer3D>(includeInactive: true);
        if (text is not null) text.Text = s.sText.Length > 0 ? s.sText : s.sType;
    }
}
