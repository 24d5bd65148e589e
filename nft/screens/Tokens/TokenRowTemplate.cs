/*
 * Builds the card that token lists copy for their rows. Build lays out the thumbnail and two
 * texts, hands them to a TokenDescriptionLoader on the card and returns it switched off.
 * TokenListLoader.PopulateToken then copies it, switches the copy on, attaches the tap to its
 * Button and fills it through the loader.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The row of a token list: a card with the thumbnail, the name and the author, tappable as a whole.
/// The mirrored form puts the thumbnail on the right, for lists that alternate two templates.</summary>
public static class TokenRowTemplate
{
    public const float Height = 200;
    public const float ThumbnailSize = 168;

    /// <summary>An inactive template under <paramref name="parent"/>; rows are copies of it.</summary>
    public static SceneObject Build(Transform parent, string name, bool mirrored = false)
    {
        var card = UiBuilder.Image(parent, name, UiTheme.Surface, 24);
        card.RectTransform.SizeDelta = new Vector2(0, Height);
        card.SceneObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        card.SceneObject.AddComponent<Button>().TargetGraphic = card;

        // Used as both anchor and pivot: 0 is the left edge, 1 the right, so the 16 offset changes
        // sign to point inwards.
        float side = mirrored ? 1 : 0;
        var frameBack = UiBuilder.Image(card.Transform, "ImageBack", UiTheme.Field, 18);
        // The pictures and texts ignore raycasts, so a tap anywhere lands on the card and its
        // Button.
        frameBack.RaycastTarget = false;
        frameBack.RectTransform.Place(new Vector2(side, 0.5f), new Vector2(side, 0.5f),
            new Vector2(mirrored ? -16 : 16, 0), new Vector2(ThumbnailSize, ThumbnailSize));
        var frame = UiBuilder.Rect(frameBack.Transform, "ImageParent", new Vector2(ThumbnailSize, ThumbnailSize));
        var image = UiBuilder.Image(frame.Transform, "Image", Color.White, 14);
        image.RectTransform.Stretch();
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        // The thumbnail ends at 16 + 168 = 184 and the text starts at 168 + 44 = 212, a gap of 28.
        // Mirroring swaps the two insets.
        float textLeft = mirrored ? 32 : ThumbnailSize + 44;
        float textRight = mirrored ? ThumbnailSize + 44 : 32;
        var align = mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        var nameText = UiBuilder.Text(card.Transform, "Name", "", 44, align);
        nameText.Bold = true;
        nameText.Wrap = false;
        nameText.Overflow = TextOverflow.Ellipsis;
        nameText.RaycastTarget = false;
        nameText.RectTransform.TopBand(34, 70, textLeft, textRight);
        var authorText = UiBuilder.Text(card.Transform, "Author", "", 34, align, UiTheme.Muted);
        authorText.Wrap = false;
        authorText.Overflow = TextOverflow.Ellipsis;
        authorText.RaycastTarget = false;
        authorText.RectTransform.TopBand(108, 56, textLeft, textRight);

        var loader = card.SceneObject.AddComponent<TokenDescriptionLoader>();
        loader.Image = image;
        loader.ImageParent = frame;
        // Only the plain texts are set; the loader skips its rich pair while that is null.
        loader.NameText = nameText;
        loader.AuthorText = authorText;
        loader.MaxImageWidth = ThumbnailSize;
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}
