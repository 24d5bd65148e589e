using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>Ties an AR object to its token: a tap opens the token screens for <see cref="arId"/>, a long press by
/// the token's owner offers to delete it, and the binding to a token is made and removed here.</summary>
public sealed class NftEnabler : Component
{
    /// <summary>The object's id on the localization server, which is also its AR record id and label key.</summary>
    public int arId;
    public NftSceneOpener nftOpener = new();

    /// <summary>The object's id as the localization server's object interface writes it.</summary>
    public string ObjectId => arId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes <paramref name="model"/> (the object, its first child or its label) react to taps and long presses.</summary>
    public void MakeClickable(SceneObject model, Loader loader, IExitHandler handler, ModelManager? modelManager)
    {
        var click = model.GetComponent<ClickEvent>() ?? model.AddComponent<ClickEvent>();
        foreach (var button in model.GetComponentsInChildren<Button>(includeInactive: true))
            button.SceneObject.SetActive(false);
        // A press must hit something: a bare picture gets a thin box around its quad.
        if (model.GetComponent<Collider>() is null && model.GetComponent<RectTransform>() is null)
            model.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1e-4f);
        click.OnClick += () => OpenNftScene(loader, handler);
        click.OnLongClick += () => OfferDelete(model, modelManager);
    }

    void OfferDelete(SceneObject model, ModelManager? modelManager)
    {
        // Unbinding and deleting belong to the token's owner; anyone else's long press does nothing.
        var owner = MarkerManager.Instance?.GetMarkerById(arId)?.Nft?.Owner?.Address;
        var user = PreferenceUtils.PublicKey;
        if (string.IsNullOrEmpty(user) || !string.Equals(owner, user, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info($"Long press on token object {arId} ignored: only the token's signed-in owner may delete it.");
            return;
        }
        // The object goes only once its token let go of it: a token bound to a deleted object would point nowhere.
        modelManager?.DeleteMenu(model, ObjectId, async () =>
        {
            if (!await UnlinkFromNft(null, arId)) return false;
            MarkerManager.Instance?.RemoveMarker(arId);
            OvarekAPIDev.Instance?.RemoveFromLoadedNftIds(arId);
            return true;
        });
    }

    /// <summary>Opens the token screens for this object; their outcome goes to <paramref name="handler"/>.</summary>
    public void OpenNftScene(Loader? origin, IExitHandler handler)
    {
        var ids = OvarekAPIDev.Instance?.GetLoadedNFTStickersIds().ToList() ?? [];
        nftOpener.OpenSceneWithEventHandling(arId, handler, ids);
    }

    /// <summary>Creates the AR record of a newly saved object, binds it to the token and lets the handler reload the
    /// object. A record that was not created or bound is a failure: it is logged and the object is left as it
    /// was. True when the object is linked.</summary>
    public async Task<bool> LinkToNft(IExitHandler handler, int kvvId, string? contractAddress, BigInteger nftId)
    {
        try
        {
            var settings = new SettingsFactory().CreateGallerySettings(NftAppParameters.Instance?.CurrentNftObject);
            var service = new CacheArService();
            var created = await service.CreateArAsync(new ArModelCreate { Id = kvvId, Published = settings.IsTokenAlwaysPublished });
            if (created is null) throw new InvalidOperationException($"The cache service did not create the AR record {kvvId}.");
            var bound = await service.BindArToNftAsync(kvvId, contractAddress, nftId, false);
            if (bound is null) throw new InvalidOperationException($"The cache service did not bind the AR record {kvvId} to token {nftId}.");
            await handler.Linked();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Unable to link token to a NFT. Error message : " + e);
            return false;
        }
    }

    /// <summary>Unbinds the AR record from its token and deletes it. A record that was not unbound is not deleted.</summary>
    public async Task<bool> UnlinkFromNft(IExitHandler? handler, int kvvId)
    {
        try
        {
            var service = new CacheArService();
            if (await service.UnbindArFromNftAsync(kvvId) is null)
                throw new InvalidOperationException($"The cache service did not unbind the AR record {kvvId}.");
            await service.DeleteArAsync(kvvId);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Unable to unlink token from a NFT. Error message : {0}", e));
            return false;
        }
    }
}
