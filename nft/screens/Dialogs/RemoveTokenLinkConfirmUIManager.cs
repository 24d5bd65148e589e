/*
 * Shows the current AR object with its token and, on confirmation, undoes their link in two
 * requests. Show copies the object from the shared context into a field and fills the texts; the
 * unbind handler then works on that copy. The handler checks ownership, raises the loading panel,
 * unbinds, deletes the record and only then sets the outcome and unloads the scene. Either request
 * failing ends in one shared path that lowers the panel, logs and shows a popup, leaving the
 * dialog open.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Confirms unbinding the AR object from its token: the binding goes, then the AR record.</summary>
public class RemoveTokenLinkConfirmUIManager : UIManager
{
    public const string unbindingName = "Removing link from NFT token...";
    public const string UnbindFailedMessage = "The object could not be unbound from its token. Please try again.";
    public const string DeleteFailedMessage = "The object was unbound, but its record could not be deleted. Please try again.";

    TextureLoader? _textureLoader;
    CacheArService? _cacheArService;
    /// <summary>
    /// Set each time the dialog is filled, so the unbind acts on the object the user was shown even
    /// if the context's current object changes meanwhile.
    /// </summary>
    ArObject? _selectedObject;

    public Canvas? _removeLinkConfirmCanvas { get; set; }
    public Animator? _removeLinkConfirmAnimator { get; set; }
    public Animator? _removeLinkConfirmBackgroundAnimator { get; set; }
    public Image? _image { get; set; }
    public RectTransform? _imageParent { get; set; }
    public float _maxImageWidth { get; set; }
    public UiText? _authorText { get; set; }
    public UiText? _nameText { get; set; }
    public UiText? _description { get; set; }
    public LoadingPanelManager? _loadingPanelManager { get; set; }

    /// <summary>
    /// Created on first use, so a handler that runs before Start still has a service.
    /// </summary>
    CacheArService Ars => _cacheArService ??= new CacheArService();

    public override void Start()
    {
        _cacheArService ??= new CacheArService();
    }

    public override Task Show()
    {
        // Filled before the canvas comes on, so the dialog does not appear with the texts of an
        // earlier object.
        FillProperties();
        _removeLinkConfirmCanvas?.SceneObject.SetActive(true);
        _removeLinkConfirmAnimator?.SetBool(Constants.RemoveLinkConfirmAnimatorParameter, true);
        _removeLinkConfirmBackgroundAnimator?.SetBool(Constants.RemoveLinkConfirmBackgroundAnimatorParameter, true);
        return Task.CompletedTask;
    }

    void FillProperties()
    {
        _selectedObject = NftAppParameters.Instance?.CurrentArObject;
        var token = _selectedObject?.Nft;
        // Cleared first, so an earlier token's picture does not stand beside the new texts while
        // the load runs.
        if (_image is not null) _image.Sprite = null;
        TokenThumbnail.Load(this, _textureLoader ??= new TextureLoader(), token, _image, _imageParent, _maxImageWidth);
        if (_authorText is not null) _authorText.Text = token?.AuthorDisplayValue ?? "";
        if (_nameText is not null) _nameText.Text = token?.Name ?? "";
        if (_description is not null) _description.Text = token?.Description ?? "";
    }

    public override void Hide()
    {
        // The canvas goes off in the same call, without the wait that ScreenClose makes for the
        // background animation. The scene stays loaded; leaving it is up to OnExitClick.
        _removeLinkConfirmAnimator?.SetBool(Constants.RemoveLinkConfirmAnimatorParameter, false);
        _removeLinkConfirmBackgroundAnimator?.SetBool(Constants.RemoveLinkConfirmBackgroundAnimatorParameter, false);
        _removeLinkConfirmCanvas?.SceneObject.SetActive(false);
    }

    public void OnBackClick() => Hide();

    public void OnExitClick()
    {
        Hide();
        NftSceneOpener.UnloadNftScene();
    }

    public void OnCancelClick() => OnExitClick();

    public void OnUnbindClick() => Handlers.Forget(OnUnbindClickAsync());

    /// <summary>Unbinds, then deletes the AR record, one after the other; the host hears of it only when both
    /// were answered, so it never deletes an object that is still bound.</summary>
    public async Task OnUnbindClickAsync()
    {
        var context = NftAppParameters.Instance ?? throw new InvalidOperationException("There is no NFT context.");
        // Falls back to the context's object when the dialog was never filled or was filled while
        // there was none.
        var ar = _selectedObject ?? context.CurrentArObject;
        if (ar is null || !TokenOperations.IsOwner(ar.Nft))
        {
            Log.Warning("[RemoveTokenLinkConfirmUIManager] Only the token's owner can unbind it.");
            return;
        }
        // Checked before the first request, so a missing panel throws while the binding is still
        // untouched.
        var panel = _loadingPanelManager ?? throw new InvalidOperationException("The unbinding dialog has no loading panel.");
        await panel.ChangeLoadingPanelState(true, unbindingName);

        var unbind = Ars.UnbindArFromNftAsync(ar.ArId);
        await TokenOperations.Progress(panel, 0.01f, 98, unbind);
        // The task's state is tested before its result is read, so a faulted or cancelled request
        // takes the failure path instead of throwing here. A request that completes with null
        // counts as failed too.
        if (!unbind.IsCompletedSuccessfully || await unbind is null)
        {
            await Failed(panel, unbind, UnbindFailedMessage, ar);
            return;
        }
        // Started only after the unbind has been answered. If this one fails the binding is
        // already gone, which is why it has its own message.
        var delete = Ars.DeleteArAsync(ar.ArId);
        await TokenOperations.Progress(panel, 0.01f, 98, delete);
        if (!delete.IsCompletedSuccessfully)
        {
            await Failed(panel, delete, DeleteFailedMessage, ar);
            return;
        }
        await panel.ChangeLoadingPanelState(false, null);
        Log.Info($"ArId={ar.ArId} is unbound from nft id = {ar.Nft?.NftId}.");
        // Reached only when both requests succeeded; set before the unload so that the outcome is
        // in place when the scene closes.
        context.OperationStatus = OperationStatus.Unlinked;
        NftSceneOpener.UnloadNftScene();
    }

    static async Task Failed(LoadingPanelManager panel, Task request, string message, ArObject ar)
    {
        await panel.ChangeLoadingPanelState(false, null);
        // Exception is null unless the task faulted, so a null answer or a cancellation logs only
        // the warning below. GetBaseException takes the cause out of the AggregateException around
        // it.
        if (request.Exception is { } e) Log.Error(e.GetBaseException().ToString());
        Log.Warning($"[RemoveTokenLinkConfirmUIManager] ArId={ar.ArId}: {message}");
        TokenOperations.ShowPopup(message);
    }
}
