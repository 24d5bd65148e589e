/*
 * Lists the user's tokens as candidates for binding to the current AR object. Show clears the old
 * rows and lets the TokenListLoader on the same object build new ones from a single template.
 * Tapping a row hands its token to the confirmation dialog, which does the binding; nothing is
 * bound or recorded here.
 */
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The user's tokens that are not yet placed here, to bind one to the AR object.</summary>
public class TokenSelectUIManager : UIManager
{
    public const string NoTokensText = "You have no tokens to bind here.";
    public const string NotSignedInText = "Sign in to see your tokens.";

    public Canvas? _tokenSelectCanvas { get; set; }
    public Animator? _tokenSelectAnimator { get; set; }
    public Transform? _tokensParent { get; set; }
    public SceneObject? _tokenTemplate { get; set; }
    public TokenConfirmUIManager? _tokenConfirmUIManager { get; set; }
    /// <summary>Shown instead of rows when there are none.</summary>
    public UiText? _emptyText { get; set; }

    public override async Task Show()
    {
        _tokenSelectCanvas?.SceneObject.SetActive(true);
        _tokenSelectAnimator?.SetBool(Constants.TokenSelectAnimatorParameter, true);
        var loader = GetComponent<TokenListLoader>() ?? throw new InvalidOperationException("The token list has no loader beside it.");
        var parent = _tokensParent ?? throw new InvalidOperationException("The token list has no rows parent.");
        var template = _tokenTemplate ?? throw new InvalidOperationException("The token list has no row template.");
        // Without this, showing the list again would add new rows to those of the last time.
        TokenListLoader.ClearRows(parent, template);
        // The row callback only opens the confirmation; the list is not hidden, so it is still
        // there when the user returns from that dialog.
        var rows = await loader.LoadTokens(parent, token => _tokenConfirmUIManager?.OpenConfirmation(token), true, template);
        // Null rows mean that nobody is signed in, zero rows that there is nothing to bind; with
        // rows present an earlier message is wiped.
        if (_emptyText is not null) _emptyText.Text = rows is null ? NotSignedInText : rows.Count == 0 ? NoTokensText : "";
    }

    public override void Hide()
    {
        _tokenSelectCanvas?.SceneObject.SetActive(false);
        _tokenSelectAnimator?.SetBool(Constants.TokenSelectAnimatorParameter, false);
    }

    /// <summary>
    /// Leaves the token screens altogether, while Hide alone keeps the scene loaded.
    /// </summary>
    public void OnCancelClick()
    {
        Hide();
        NftSceneOpener.UnloadNftScene();
    }

    public void OnExitClick() => OnCancelClick();
}
