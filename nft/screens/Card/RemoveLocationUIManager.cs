using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Confirms taking the current token's AR object off this place: unbinds it on the NFT cache service
/// and has the host remove it from the AR view. The host installs <see cref="ARRemover"/>.</summary>
public class RemoveLocationUIManager : UIManager
{
    public const string RemoveFailedMessage = "The object could not be removed from this place. Please try again.";

    public static IArRemover? ARRemover { get; set; }

    CacheArService? _cacheArService;

    public Canvas? _removeDialogCanvas { get; set; }
    public Animator? _removeDialogAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }

    CacheArService Ars => _cacheArService ??= new CacheArService();

    public override void Awake() => _cacheArService ??= new CacheArService();

    public override Task Show()
    {
        _removeDialogCanvas?.SceneObject.SetActive(true);
        _removeDialogAnimator?.SetBool(Constants.PanelAnimatorParameter, true);
        _backgroundAnimator?.SetBool(Constants.PropertiesBackgroundAnimatorIsOnParameter, true);
        return Task.CompletedTask;
    }

    public override void Hide() => _removeDialogCanvas?.SceneObject.SetActive(false);

    public void OnCancelClick() => Hide();

    public void OnRemoveClick() => Handlers.Forget(OnRemoveClickAsync());

    public async Task OnRemoveClickAsync()
    {
        var arId = NftAppParameters.Instance?.CurrentArObject?.ArId ?? 0;
        // The host deletes the object on the localization server; that must never happen while it stays bound.
        var unbound = arId != 0 && await Ars.UnbindArFromNftAsync(arId) is not null;
        if (unbound)
        {
            ARRemover?.Remove(arId);
        }
        else
        {
            Log.Warning($"[RemoveLocationUIManager] Unbinding ArId={arId} failed; the object stays.");
            PopupFactory.Instance?.ShowMessage(RemoveFailedMessage);
        }
        if (ReturnAction is { } refresh) await refresh();
        Hide();
    }
}
