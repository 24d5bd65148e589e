/*
 * Builds the token card and its removal dialog from ScreenParts pieces and stores the created
 * parts in the fields of the two components that run them. Build makes the dialog, then the card
 * that refers to it, and returns the card's component. Name, author and description start empty,
 * as no token is read here.
 */
using System.Numerics;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The token card of the account scene and its removal dialog, built in code. Both components live on
/// <paramref name="host"/>, an object that stays active; their canvases are switched on and off.</summary>
public static class TokenCardLayout
{
    /// <summary>
    /// The dialog has the higher order because its backdrop must cover the card it belongs to.
    /// </summary>
    public const int CardOrder = 140, DialogOrder = 150;

    public static NftShortPropertiesUIManager Build(SceneObject host)
    {
        // Must come before the card, whose component is handed this dialog below.
        var dialog = BuildRemoveDialog(host);
        var screen = ScreenParts.Sheet(null, "ShortPropertiesCanvas", CardOrder, 1380,
            Constants.ShortPropertiesBackgroundAnimatorIsOnParameter, Constants.ShortPropertiesAnimatorOpenParameter);
        var card = host.AddComponent<NftShortPropertiesUIManager>();
        card._shortPropertiesCanvas = screen.Canvas;
        card._shortPropertiesAnimator = screen.PanelAnimator;
        card._backgroundAnimator = screen.Background;
        card._removeLocationUIManager = dialog;
        var c = screen.Content;
        ScreenParts.Title(c, "Token");
        ScreenParts.CloseButton(c, card.Hide);
        // The 520-unit frame spans 170 to 690 from the sheet's top, leaving 30 before the name at
        // 720. The same 520 goes into _maxImageWidth, so change both together.
        var (image, frame) = ScreenParts.Picture(c, "Picture", new Vector2(0, -170), 520);
        (card._image, card._imageParent, card._maxImageWidth) = (image, frame, 520);
        card._nameText = ScreenParts.Line(c, "Name", "", 720, 54, bold: true);
        card._authorText = ScreenParts.Line(c, "Author", "", 800, 38, UiTheme.Muted);
        card._descriptionText = ScreenParts.Paragraph(c, "Description", 870, 200);
        var remove = ScreenParts.AtBottom(ScreenParts.Destructive(c, "RemoveFromLocation", "Remove from this place", card.OnRemoveLocationClick), 60);
        card._removeFromLocationGroup = remove.SceneObject;
        return card;
    }

    static RemoveLocationUIManager BuildRemoveDialog(SceneObject host)
    {
        var screen = ScreenParts.Dialog(null, "RemoveLocationCanvas", DialogOrder, new Vector2(920, 700),
            Constants.PropertiesBackgroundAnimatorIsOnParameter, Constants.PanelAnimatorParameter);
        var dialog = host.AddComponent<RemoveLocationUIManager>();
        dialog._removeDialogCanvas = screen.Canvas;
        dialog._removeDialogAnimator = screen.PanelAnimator;
        dialog._backgroundAnimator = screen.Background;
        var c = screen.Content;
        ScreenParts.Title(c, "Remove from this place?");
        var text = ScreenParts.Paragraph(c, "Text", 180, 220, 40);
        text.Text = "The object leaves the AR view here and is unbound from the token. The token stays yours.";
        // Half 1 is the right side, half 0 the left. On this 920-wide card a half is 460, less 90
        // gives 370, so the buttons span 60 to 430 and 490 to 860.
        ScreenParts.AtBottom(ScreenParts.Destructive(c, "Remove", "Remove", dialog.OnRemoveClick), 60, half: 1);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", dialog.OnCancelClick), 60, half: 0);
        return dialog;
    }
}
