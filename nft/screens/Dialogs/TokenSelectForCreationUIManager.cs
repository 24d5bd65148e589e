/*
 * Lists the user's tokens so that one can be picked for an AR object about to be created. Show,
 * called from Start when the scene asks for it, clears old rows and has the TokenListLoader beside
 * it build new ones. Each row calls back with its token, which is stored on the shared context
 * before the selection scene is unloaded. Cancelling unloads the same scene without storing a
 * token.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>Choosing the token for a new AR object; the chosen token goes to the host as the scene closes.</summary>
public class TokenSelectForCreationUIManager : UIManager
{
    public Canvas? _tokenSelectCanvas { get; set; }
    public Animator? _tokenSelectAnimator { get; set; }
    public Transform? _tokensParent { get; set; }
    public SceneObject? _leftTokenTemplate { get; set; }
    public SceneObject? _rightTokenTemplate { get; set; }
    public UiText? _emptyText { get; set; }
    /// <summary>The scene shows the list as soon as it has loaded.</summary>
    public bool ShowOnStart { get; set; }

    public override void Start()
    {
        if (ShowOnStart) Handlers.Forget(Show());
    }

    public override async Task Show()
    {
        _tokenSelectCanvas?.SceneObject.SetActive(true);
        _tokenSelectAnimator?.SetBool(Constants.TokenSelectAnimatorParameter, true);
        var loader = GetComponent<TokenListLoader>() ?? throw new InvalidOperationException("The token list has no loader beside it.");
        var parent = _tokensParent ?? throw new InvalidOperationException("The token list has no rows parent.");
        // One or two row templates: with no right one, the left one serves alone.
        SceneObject[] templates = _rightTokenTemplate is null ? [_leftTokenTemplate!] : [_leftTokenTemplate!, _rightTokenTemplate];
        // Clearing first keeps a second Show from adding the same tokens again below the old rows.
        TokenListLoader.ClearRows(parent, templates);
        // Null and an empty list differ: null brings the sign-in text, zero rows the no-tokens
        // text, and otherwise the text is blanked.
        var rows = await loader.LoadTokens(parent, PopulateNftObjectAndExit, true, templates);
        if (_emptyText is not null)
            _emptyText.Text = rows is null ? TokenSelectUIManager.NotSignedInText : rows.Count == 0 ? "You have no tokens to place." : "";
    }

    public void PopulateNftObjectAndExit(NftObject token)
    {
        if (NftAppParameters.Instance is { } context)
        {
            // An object already on the context is kept; a blank one is created only when there is
            // none.
            context.CurrentArObject ??= new ArObject();
            context.CurrentNftObject = token;
        }
        // Comes after the context is written, so the choice is in place when the scene goes.
        NftSceneOpener.UnloadTokenSelectScene();
    }

    public override void Hide()
    {
        _tokenSelectCanvas?.SceneObject.SetActive(false);
        _tokenSelectAnimator?.SetBool(Constants.TokenSelectAnimatorParameter, false);
    }

    public void OnCancelClick()
    {
        Hide();
        NftSceneOpener.UnloadTokenSelectScene();
    }

    public void OnExitClick() => OnCancelClick();
}
