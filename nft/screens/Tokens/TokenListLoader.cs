using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>Loads the signed-in user's tokens of the selected network and builds one tappable row per token from
/// one template, or from two used in turn.</summary>
public class TokenListLoader : Component
{
    CacheNftService? _cacheNftService;
    INftMapper? _nftMapper;

    CacheNftService Service => _cacheNftService ??= new CacheNftService();
    INftMapper Mapper => _nftMapper ??= new NftMapper();

    public override void Awake()
    {
        _cacheNftService ??= new CacheNftService();
        _nftMapper ??= new NftMapper();
    }

    /// <summary>The rows by (contract address, token id); none when nobody is signed in.</summary>
    public async Task<Dictionary<(string ContractAddress, BigInteger TokenId), SceneObject>?> LoadTokens(
        Transform tokensParent, Action<NftObject>? onClickAction, bool excludeArObjects, params SceneObject[] templates)
    {
        var context = NftAppParameters.Instance;
        var address = context?.User.Address;
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning("User is not authorized. No tokens are loaded.");
            return null;
        }
        if (templates is null || templates.Length is < 1 or > 2)
            throw new NotSupportedException($"A token list takes one or two row templates, not {templates?.Length ?? 0}.");

        var exclude = excludeArObjects ? context!.LoadedArObjectIds : null;
        // A purchase whose records did not follow yet is listed as its buyer's once they do.
        if (PurchaseJournal.Entries.Count > 0) await PurchaseJournal.SettleAsync();
        var models = await Service.GetNftsAsync(address, exclude) ?? [];
        var network = EnumUtility.GetDescriptionFromEnumValue(context!.NetworkName);

        var rows = new Dictionary<(string, BigInteger), SceneObject>();
        int position = 0;
        foreach (var model in models)
        {
            if (!string.Equals(model.Contract?.Network, network, StringComparison.Ordinal)) continue;
            if (Mapper.Map(model) is not { } token) continue;
            var template = templates.Length == 1 ? templates[0] : templates[position % 2];
            var row = PopulateToken(token, template, tokensParent, onClickAction);
            rows[(token.Contract?.Address ?? "", token.NftId)] = row;
            position++;
        }
        return rows;
    }

    /// <summary>Destroys the rows under <paramref name="parent"/>, keeping the templates that live there.</summary>
    public static void ClearRows(Transform parent, params SceneObject?[] templates)
    {
        foreach (var child in parent.Children.ToArray())
        {
            if (templates.Any(t => ReferenceEquals(t, child.SceneObject))) continue;
            // Off at once, so this frame's layout already goes without it; destroyed at the end of the frame.
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    public SceneObject PopulateToken(NftObject token, SceneObject template, Transform parent, Action<NftObject>? onClickAction)
    {
        var row = SceneObject.Instantiate(template, parent);
        row.SetActive(true);
        if (onClickAction is not null && row.GetComponentInChildren<Button>() is { } button)
            button.OnClick.AddListener(() => onClickAction(token));
        row.GetComponentInChildren<TokenDescriptionLoader>()?.FillTokenDescription(
            token.AuthorDisplayValue, token.Name, token.ThumbnailImageUrl, token.ImageTimestampUnix);
        return row;
    }
}
