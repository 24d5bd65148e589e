using System.Numerics;
using System.Text.Json;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Purchases sent whose records have not yet followed, kept in the preferences: one that completes after
/// the screens stopped waiting, whose record writes failed, or whose program ended after the receipt still reaches
/// the records the next time the history is shown. An entry goes once the records hold the chain's owner, or after
/// a few days whatever became of it.</summary>
public static class PurchaseJournal
{
    public const string PreferenceKey = "Nft.UnsettledPurchases";
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(3);
    const int MaxEntries = 50;

    public sealed record Entry(int ArId, string? Contract, string TokenId, string Buyer, long SentUnixSeconds);

    public static IReadOnlyList<Entry> Entries
    {
        get
        {
            var text = Preferences.GetString(PreferenceKey, "");
            if (text.Length == 0) return [];
            try
            {
                return JsonSerializer.Deserialize<List<Entry>>(text) ?? [];
            }
            catch (JsonException e)
            {
                Log.Warning("[PurchaseJournal] The stored purchases could not be read and are dropped: " + e.Message);
                return [];
            }
        }
    }

    public static void Add(int arId, string? contract, BigInteger tokenId, string buyer) =>
        Store(Entries.Where(e => !Same(e, contract, tokenId))
            .Append(new Entry(arId, contract, tokenId.ToString(), buyer, DateTimeOffset.UtcNow.ToUnixTimeSeconds()))
            .TakeLast(MaxEntries));

    public static void Remove(string? contract, BigInteger tokenId)
    {
        var entries = Entries;
        if (entries.Any(e => Same(e, contract, tokenId))) Store(entries.Where(e => !Same(e, contract, tokenId)));
    }

    /// <summary>Brings the records of each kept purchase in line with the chain; gives the entries settled.</summary>
    public static async Task<int> SettleAsync()
    {
        int settled = 0;
        foreach (var entry in Entries)
        {
            var tokenId = BigInteger.Parse(entry.TokenId, System.Globalization.CultureInfo.InvariantCulture);
            if (DateTimeOffset.UtcNow.ToUnixTimeSeconds() - entry.SentUnixSeconds > KeptFor.TotalSeconds)
            {
                Remove(entry.Contract, tokenId);
                continue;
            }
            var ars = new CacheArService();
            var ar = new ArMapper().Map(await ars.GetArAsync(entry.ArId));
            if (ar?.Nft is not { } token || token.NftId != tokenId) continue;
            var owner = await TokenChainState.Owner(token);
            // Not the buyer's (yet): the purchase may still be pending; it stays until it is, or too old.
            if (owner is null || !string.Equals(owner, entry.Buyer, StringComparison.OrdinalIgnoreCase)) continue;
            var writes = await TokenChainState.Reconcile(ar, new CacheNftService(), ars, new NftMapper(), new ArMapper());
            if (!await writes) continue;
            Remove(entry.Contract, tokenId);
            settled++;
            Log.Info($"[PurchaseJournal] The records of token {tokenId} now follow its purchase.");
        }
        return settled;
    }

    static bool Same(Entry e, string? contract, BigInteger tokenId) =>
        e.TokenId == tokenId.ToString() && string.Equals(e.Contract, contract, StringComparison.OrdinalIgnoreCase);

    static void Store(IEnumerable<Entry> entries)
    {
        var list = entries.ToList();
        if (list.Count == 0) Preferences.DeleteKey(PreferenceKey);
        else Preferences.SetString(PreferenceKey, JsonSerializer.Serialize(list));
        Preferences.Save();
    }
}
