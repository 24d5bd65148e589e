using NftSdkApi.Scripts;
using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>"TokenSelectScene" built in code: the list of the user's tokens to place, rows alternating between
/// a left and a mirrored right card; it opens as soon as the scene has loaded.</summary>
public static class TokenSelectLayout
{
    public const string ManagerObjectName = "TokenSelectManager";

    public static TokenSelectForCreationUIManager Build()
    {
        var host = new SceneObject(ManagerObjectName);
        var screen = ScreenParts.Sheet(null, "TokenSelectCanvas", TokenScreensLayout.ListOrder, 1560, null, Constants.TokenSelectAnimatorParameter);
        host.AddComponent<TokenListLoader>();
        var s = host.AddComponent<TokenSelectForCreationUIManager>();
        s._tokenSelectCanvas = screen.Canvas;
        s._tokenSelectAnimator = screen.PanelAnimator;
        s.ShowOnStart = true;
        var c = screen.Content;
        ScreenParts.Title(c, "Choose a token to place");
        ScreenParts.CloseButton(c, s.OnExitClick);
        var (rows, templates, empty) = TokenScreensLayout.TokenList(c, 170, 220, mirroredSecond: true);
        s._tokensParent = rows;
        s._leftTokenTemplate = templates[0];
        s._rightTokenTemplate = templates[1];
        s._emptyText = empty;
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", s.OnCancelClick), 60);
        return s;
    }
}
