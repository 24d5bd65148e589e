using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The part of a token row that shows the token's author, name and thumbnail.</summary>
public class TokenDescriptionLoader : Component
{
    TextureLoader? _textureLoader;

    public Image? Image { get; set; }
    public RectTransform? ImageParent { get; set; }
    public UiText? AuthorText { get; set; }
    public UiText? NameText { get; set; }
    /// <summary>A row shows either these rich texts or the plain ones.</summary>
    public UiText? AuthorTextTMP { get; set; }
    public UiText? NameTextTMP { get; set; }
    public float MaxImageWidth { get; set; }

    TextureLoader Loader => _textureLoader ??= new TextureLoader();

    public void FillTokenDescription(string authorText, string nameText, string imagePath, string imageTimestamp)
    {
        TokenThumbnail.Load(this, Loader, imagePath, imageTimestamp, Image, ImageParent, MaxImageWidth);
        if (AuthorText is not null && NameText is not null)
        {
            AuthorText.Text = authorText;
            NameText.Text = nameText;
        }
        if (AuthorTextTMP is not null && NameTextTMP is not null)
        {
            AuthorTextTMP.Text = authorText;
            NameTextTMP.Text = nameText;
        }
    }
}
