using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The short card of an owned token: picture, name, author, description, and, when the token's AR object
/// is shown at this place, the control that removes it from here.</summary>
public class NftShortPropertiesUIManager : UIManager
{
    TextureLoader? _textureLoader;
    // What this card put into the dialog's return action, and what was there before.
    Func<Task>? _added;
    Func<Task>? _dialogReturnBefore;

    public Canvas? _shortPropertiesCanvas { get; set; }
    public Animator? _shortPropertiesAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }
    public UiText? _nameText { get; set; }
    public UiText? _descriptionText { get; set; }
    public UiText? _authorText { get; set; }
    public Image? _image { get; set; }
    public RectTransform? _imageParent { get; set; }
    public float _maxImageWidth { get; set; }
    public SceneObject? _removeFromLocationGroup { get; set; }
    public RemoveLocationUIManager? _removeLocationUIManager { get; set; }


    TextureLoader Loader => _textureLoader ??= new TextureLoader();

    public override Task Show()
    {
        _shortPropertiesCanvas?.SceneObject.SetActive(true);
        FillProperties();
        _shortPropertiesAnimator?.SetBool(Constants.ShortPropertiesAnimatorOpenParameter, true);
        _backgroundAnimator?.SetBool(Constants.ShortPropertiesBackgroundAnimatorIsOnParameter, true);
        return Task.CompletedTask;
    }

    public override void Hide() => Handlers.Forget(HideAsync());

    public async Task HideAsync()
    {
        if (ReturnAction is { } refreshBelow) await refreshBelow();
        ScreenClose.Start(this, _shortPropertiesCanvas, _shortPropertiesAnimator, Constants.ShortPropertiesAnimatorOpenParameter,
            _backgroundAnimator, Constants.ShortPropertiesBackgroundAnimatorIsOnParameter);
    }

    public void FillProperties()
    {
        var token = NftAppParameters.Instance?.CurrentNftObject;
        if (_image is not null) _image.Sprite = null;
        TokenThumbnail.Load(this, Loader, token, _image, _imageParent, _maxImageWidth);
        if (_nameText is not null) _nameText.Text = token?.Name ?? "";
        if (_authorText is not null) _authorText.Text = token?.AuthorDisplayValue ?? "";
        if (_descriptionText is not null) _descriptionText.Text = token?.Description ?? "";
        UpdateRemoveFromLocationButton();
    }

    /// <summary>Shows the remove control when the token's object is in the AR view and makes it the current AR
    /// object; also the dialog's return action, which removes itself when it runs.</summary>
    public Task UpdateRemoveFromLocationButton()
    {
        if (_removeLocationUIManager is { } dialog && _added is not null && ReferenceEquals(dialog.ReturnAction, _added))
        {
            dialog.ReturnAction = _dialogReturnBefore;
            _added = _dialogReturnBefore = null;
        }
        var context = NftAppParameters.Instance;
        var token = context?.CurrentNftObject;
        var shown = token is null ? null : ShownInArView(token);
        _removeFromLocationGroup?.SetActive(shown is not null);
        if (context?.CurrentArObject is { } current) current.ArId = shown ?? 0;
        return Task.CompletedTask;
    }

    public void OnRemoveLocationClick() => Handlers.Forget(OnRemoveLocationClickAsync());

    public async Task OnRemoveLocationClickAsync()
    {
        if (_removeLocationUIManager is not { } dialog) return;
        if (_added is null || !ReferenceEquals(dialog.ReturnAction, _added))
        {
            // What is there runs first, and comes back when the refresh removes itself.
            var before = _dialogReturnBefore = dialog.ReturnAction;
            _added = before is null ? UpdateRemoveFromLocationButton : async () => { await before(); await UpdateRemoveFromLocationButton(); };
            dialog.ReturnAction = _added;
        }
        await dialog.Show();
    }

    static int? ShownInArView(NftObject token) =>
        MarkerManager.Instance?.GetMarkerByNftId(token.Contract?.Address, token.NftId)?.ArId;
}
