using System.Numerics;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The token label's card: writes the token's name, author, owner and price into its four texts.</summary>
public sealed class MarkerLoader : Component
{
    public const string Absent = "-";
    public static readonly Vector2 Size = new(640, 300);

    public UiText? _nameText;
    public UiText? _authorText;
    public UiText? _ownerText;
    public UiText? _priceText;

    static readonly SettingsFactory Settings = new();

    /// <summary>Fills the texts from the AR object's token. Names come from other people, so they are always
    /// drawn as typed, never read as markup.</summary>
    public void LoadMarker(ArObject ar)
    {
        var token = ar.Nft;
        var gallery = Settings.CreateGallerySettings(token);
        Set(_nameText, token?.Name ?? "");
        Set(_authorText, token?.AuthorDisplayValue ?? "");
        Set(_ownerText, gallery.IsMarkerOwnerVisible ? token?.OwnerDisplayValue ?? "" : Absent);
        Set(_priceText, gallery.IsMarkerPriceVisible ? ar.PriceWithCurrencyOriginalFont : Absent);
    }

    static void Set(UiText? text, string value)
    {
        if (text is null) return;
        text.RichText = false;
        text.Text = value;
    }

    /// <summary>The label template: a rounded card of <see cref="Size"/> canvas units with the four texts.</summary>
    public static MarkerLoader CreateTemplate(Transform? parent)
    {
        var root = UiObject.Create("Token Label", parent);
        root.SizeDelta = Size;
        var loader = root.SceneObject.AddComponent<MarkerLoader>();
        var card = UiBuilder.Panel(root.Transform, "Card", Color.White, 36); // opaque: a farther label behind it must not show through
        card.RaycastTarget = false;
        loader._nameText = Line(card.Transform, "Name", 64, 16, 84, UiTheme.Text, bold: true);
        loader._authorText = Line(card.Transform, "Author", 46, 102, 60, UiTheme.Text);
        loader._ownerText = Line(card.Transform, "Owner", 46, 162, 60, UiTheme.Text);
        loader._priceText = Line(card.Transform, "Price", 52, 224, 64, new Color(0.05f, 0.45f, 0.45f), bold: true);
        return loader;
    }

    static UiText Line(Transform parent, string name, float size, float top, float height, Color color, bool bold = false)
    {
        var text = UiBuilder.Text(parent, name, "", size, TextAnchor.MiddleCenter, color);
        text.Bold = bold;
        text.Wrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.RaycastTarget = false;
        text.RectTransform.TopBand(top, height, 28, 28);
        return text;
    }
}
