/*
 * Shows a chosen token and binds the current AR object to it on confirmation. OpenConfirmation is
 * the way in: it fills the dialog, remembers the token and then shows the canvas. Confirming reads
 * the object's id from the shared context, sends the bind request behind the loading panel and
 * judges its answer. Success sets the outcome on the context and unloads the scene; failure shows
 * a popup and leaves the dialog open for another try.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Confirms binding the AR object to the chosen token, once or as the token's only object.</summary>
public class TokenConfirmUIManager : UIManager
{
    public const string bindingName = "Binding AR object to NFT token...";
    public const string BindFailedMessage = "The object could not be bound to the token. Please try again.";

    TextureLoader? _textureLoader;
    CacheArService? _cacheArService;
    /// <summary>
    /// The token last passed to OpenConfirmation, and the one OnConfirmClickAsync binds; null makes
    /// confirming fail without a request.
    /// </summary>
    NftObject? _selectedObject;

    public Canvas? _tokenConfirmationCanvas { get; set; }
    public Animator? _tokenConfirmAnimator { get; set; }
    public Animator? _tokenConfirmBackgroundAnimator { get; set; }
    public Animator? _uniqueToggleAnimator { get; set; }
    public Image? _image { get; set; }
    public RectTransform? _imageParent { get; set; }
    public float _maxImageWidth { get; set; }
    public UiText? _authorText { get; set; }
    public UiText? _nameText { get; set; }
    public UiText? _description { get; set; }
    public Toggle? _uniqueToggle { get; set; }
    public LoadingPanelManager? _loadingPanelManager { get; set; }

    public NftObject? SelectedObject => _selectedObject;

    /// <summary>
    /// Created on first use, so confirming does not depend on Start having run.
    /// </summary>
    CacheArService Ars => _cacheArService ??= new CacheArService();

    public override void Start()
    {
        _cacheArService ??= new CacheArService();
    }

    public void OpenConfirmation(NftObject? token) => Handlers.Forget(OpenConfirmationAsync(token));

    public async Task OpenConfirmationAsync(NftObject? token)
    {
        Log.Info($"Open confirmation for {token?.NftId.ToString() ?? ""}");
        // Must come before Show, which only switches the canvas and animators and fills nothing
        // itself.
        LoadConfirmScreen(token);
        await Show();
    }

    void LoadConfirmScreen(NftObject? token)
    {
        // Cleared even for a null token, for which no load follows, so an earlier picture cannot
        // stay.
        if (_image is not null) _image.Sprite = null;
        if (token is not null)
        {
            // The canvas comes on in Show; the picture is loaded by this always-active component.
            TokenThumbnail.Load(this, _textureLoader ??= new TextureLoader(), token, _image, _imageParent, _maxImageWidth);
        }
        if (_authorText is not null) _authorText.Text = token?.AuthorDisplayValue ?? "";
        if (_nameText is not null) _nameText.Text = token?.Name ?? "";
        if (_description is not null) _description.Text = token?.Description ?? "";
        _selectedObject = token;
    }

    public override Task Show()
    {
        _tokenConfirmationCanvas?.SceneObject.SetActive(true);
        _tokenConfirmAnimator?.SetBool(Constants.TokenLinkConfirmAnimatorParameter, true);
        _tokenConfirmBackgroundAnimator?.SetBool(Constants.TokenLinkConfirmBackgroundAnimatorParameter, true);
        // The drawn state starts off; the toggle keeps its value.
        _uniqueToggleAnimator?.SetBool(Constants.UniqueToggleAnimatorToggleParameter, false);
        return Task.CompletedTask;
    }

    public override void Hide()
    {
        // Puts the dialog away at once and keeps the scene, so going back does not end the token
        // screens; OnExitClick adds the unload.
        _tokenConfirmAnimator?.SetBool(Constants.TokenLinkConfirmAnimatorParameter, false);
        _tokenConfirmBackgroundAnimator?.SetBool(Constants.TokenLinkConfirmBackgroundAnimatorParameter, false);
        _tokenConfirmationCanvas?.SceneObject.SetActive(false);
    }

    public void OnReturnClick() => Hide();

    public void OnExitClick()
    {
        Hide();
        NftSceneOpener.UnloadNftScene();
    }

    public void OnCancelClick() => OnExitClick();

    public void OnUniqueToggleValueChanged(bool isOn)
    {
        // The flag is set only while the animator's object is active. The toggle's own value wins
        // over the argument, which serves when no toggle is assigned.
        if (_uniqueToggleAnimator is { } animator && animator.SceneObject.ActiveInHierarchy)
            animator.SetBool(Constants.UniqueToggleAnimatorToggleParameter, _uniqueToggle?.IsOn ?? isOn);
    }

    public void OnConfirmClick() => Handlers.Forget(OnConfirmClickAsync());

    /// <summary>Binds, and reports the binding to the host only when the service has answered with it.</summary>
    public async Task OnConfirmClickAsync()
    {
        // Both requirements are checked before the panel is raised, so a missing one throws
        // without leaving it on screen.
        var context = NftAppParameters.Instance ?? throw new InvalidOperationException("There is no NFT context.");
        var panel = _loadingPanelManager ?? throw new InvalidOperationException("The binding dialog has no loading panel.");
        var arId = context.CurrentArObject?.ArId ?? 0;
        var token = _selectedObject;
        await panel.ChangeLoadingPanelState(true, bindingName);
        // Without a token a finished task holding null stands in for the request, so this case
        // runs through the same progress and failure steps as a refused bind. A missing toggle
        // counts as not unique.
        var bind = token is null
            ? Task.FromResult<NftSdkApi.Scripts.NftApi.Cache.Models.ArModel?>(null)
            : Ars.BindArToNftAsync(arId, token.Contract?.Address, token.NftId, _uniqueToggle?.IsOn ?? false);
        await TokenOperations.Progress(panel, 0.01f, 98, bind);
        // Awaited only after success, so a faulted or cancelled request becomes a null answer and
        // the panel is still lowered on the next line.
        var answer = bind.IsCompletedSuccessfully ? await bind : null;
        await panel.ChangeLoadingPanelState(false, null);
        // An answer that carries no token counts as a failure as well, not just a missing one.
        if (answer?.Nft is null)
        {
            // Filled only for a faulted task; a null token or an empty answer leaves just the
            // warning.
            if (bind.Exception is { } e) Log.Error(e.GetBaseException().ToString());
            Log.Warning($"ArId={arId} could not be bound to nft id = {token?.NftId}.");
            TokenOperations.ShowPopup(BindFailedMessage);
            return;
        }
        // The token cannot be null here: a null one gives a null answer, which has already
        // returned above.
        Log.Info($"ArId={arId} is bound to nft id = {token!.NftId}.");
        // Set before the unload and only on success, so a failed bind leaves the earlier outcome
        // in place.
        context.OperationStatus = OperationStatus.Linked;
        NftSceneOpener.UnloadNftScene();
    }
}
