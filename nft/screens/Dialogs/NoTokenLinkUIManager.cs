/*
 * Runs the dialog for an AR object without a token. Choosing a token opens the token list and then
 * puts this canvas away while the scene stays loaded. Deleting records the outcome on the shared
 * context and closes; cancel and exit close and leave that outcome as it was. Closing goes through
 * ScreenClose, which unloads the scene at the end.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The AR object has no token: bind one of the user's tokens to it, or delete the object.</summary>
public class NoTokenLinkUIManager : UIManager
{
    public Canvas? _noTokenLinkCanvas { get; set; }
    public Animator? _noTokenLinkAnimator { get; set; }
    public Animator? _noTokenLinkBackgroundAnimator { get; set; }
    public TokenSelectUIManager? _tokenSelectUIManager { get; set; }

    public override Task Show()
    {
        _noTokenLinkCanvas?.SceneObject.SetActive(true);
        _noTokenLinkAnimator?.SetBool(Constants.NoLinkPanelAnimatorParameter, true);
        _noTokenLinkBackgroundAnimator?.SetBool(Constants.NoLinkBackgroundAnimatorParameter, true);
        return Task.CompletedTask;
    }

    /// <summary>Closes with its animation and unloads the scene.</summary>
    public override void Hide() =>
        ScreenClose.Start(this, _noTokenLinkCanvas, _noTokenLinkAnimator, Constants.NoLinkPanelAnimatorParameter,
            _noTokenLinkBackgroundAnimator, Constants.NoLinkBackgroundAnimatorParameter, NftSceneOpener.UnloadNftScene);

    public void OnCancelClick() => Hide();
    public void OnExitClick() => Hide();

    public void OnDestroyARObjectClick()
    {
        // Recorded before Hide, because closing ends by unloading the scene.
        if (NftAppParameters.Instance is { } context) context.OperationStatus = OperationStatus.Deleted;
        Hide();
    }

    public void OnSelectTokenClick() => Handlers.Forget(OnSelectTokenClickAsync());

    public async Task OnSelectTokenClickAsync()
    {
        // A false answer from the guard returns early, so this dialog stays up when the token list
        // did not open.
        if (_tokenSelectUIManager is not null && !await ScreenOpenFailure.Guard(_tokenSelectUIManager.Show)) return;
        _noTokenLinkCanvas?.SceneObject.SetActive(false);
    }
}
