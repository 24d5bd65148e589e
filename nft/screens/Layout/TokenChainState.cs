using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>What the chain says of a token's owner and price, and the records brought in line with it. The
/// NFT cache's records are a copy: after a purchase whose record writes failed, or that completed after the
/// screens stopped waiting, the chain's answer is the one that holds.</summary>
public static class TokenChainState
{
    /// <summary>Attempts of one record write, and the pause after each failed one but the last.</summary>
    public static readonly TimeSpan[] RecordRetryPauses = [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    /// <summary>The owner address that the token contract gives, or none when it cannot be read or the token
    /// is not of the configured token contract (multi-copy gallery tokens have holders, not an owner).</summary>
    public static async Task<string?> Owner(NftObject token)
    {
        var context = NftAppParameters.Instance;
        if (context?.SimpleContractService is not { } simple || token.NftId > int.MaxValue || token.NftId < 0) return null;
        if (context.BlockchainConfiguration is not { } document ||
            !string.Equals(new NftSdkApi.Configurations.NetworkConfiguration(document, context.NetworkName).SimpleContractAddress,
                token.Contract?.Address, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var owner = await simple.GetOwnerAddressAsync((int)token.NftId);
        return owner is { Length: 42 } && owner.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? owner : null;
    }

    /// <summary>The price of one copy on the chain (0: not on sale), or none when unknown: the gallery's price for
    /// its tokens, the trader's offer for the others.</summary>
    public static async Task<decimal?> Price(NftObject token)
    {
        var context = NftAppParameters.Instance;
        if (SettingsFactory.IsGallery(token))
        {
            if (context?.GalleryTraderContractService is not { } gallery) return null;
            var unit = await gallery.GetPricePerTokenAsync(token.NftId);
            return unit < 0 ? null : unit;
        }
        if (context?.TraderContractService is not { } trader || token.NftId > int.MaxValue || token.NftId < 0) return null;
        var price = await trader.GetPriceAsync((int)token.NftId, token.Contract?.Address);
        return price < 0 ? null : (decimal)price;
    }

    /// <summary>Whether the signed-in user has a client that signs for the service that sells the token.</summary>
    public static bool CanSign(NftObject token)
    {
        var context = NftAppParameters.Instance;
        return SettingsFactory.IsGallery(token) ? context?.GalleryTraderContractService?.CanSign ?? false : context?.TraderContractService?.CanSign ?? false;
    }

    /// <summary>Reads the chain's owner and price of the AR object's token; where they differ from the records,
    /// the token takes the chain's values (a new owner also ends the object's publication). Gives back the
    /// record writes, started, so that the screen need not wait for them; they end true when the records hold
    /// what the chain says (nothing to write, or every write taken).</summary>
    public static async Task<Task<bool>> Reconcile(ArObject ar, CacheNftService nfts, CacheArService ars, INftMapper nftMapper, IArMapper arMapper)
    {
        if (ar.Nft is not { } token) return Task.FromResult(true);
        var ownerRead = Owner(token);
        var priceRead = Price(token);
        var (owner, price) = (await ownerRead, await priceRead);
        bool ownerChanged = owner is not null && !string.Equals(owner, token.Owner?.Address, StringComparison.OrdinalIgnoreCase);
        bool priceChanged = price is { } p && p != token.Price;
        if (!ownerChanged && !priceChanged) return Task.FromResult(true);

        Log.Info($"[TokenScreens] The records of token {token.NftId} differ from the chain; the chain's "
                 + (ownerChanged ? $"owner {owner}" : "") + (ownerChanged && priceChanged ? " and " : "")
                 + (priceChanged ? $"price {price}" : "") + " hold.");
        if (ownerChanged) SetOwner(token, owner!);
        if (priceChanged) token.Price = price!.Value;
        var writes = new List<Task<bool>> { WriteWithRetry(() => nfts.UpdateNftAsync(token.Contract?.Address, token.NftId, nftMapper.MapToUpdate(token)!)) };
        if (ownerChanged && ar.Published)
        {
            ar.Published = false;
            writes.Add(WriteWithRetry(() => ars.UpdateArAsync(ar.ArId, arMapper.MapToUpdate(ar)!)));
        }
        return AllTaken(writes);
    }

    static async Task<bool> AllTaken(List<Task<bool>> writes) => (await Task.WhenAll(writes)).All(taken => taken);

    /// <summary>The token's owner becomes the address, with the signed-in user's name when it is the user.</summary>
    public static void SetOwner(NftObject token, string owner)
    {
        var user = NftAppParameters.Instance?.User;
        token.Owner = user is not null && string.Equals(owner, user.Address, StringComparison.OrdinalIgnoreCase)
            ? new User { Address = owner, Name = user.Name }
            : new User { Address = owner };
    }

    /// <summary>One record write, tried again after each pause while the service gives no answer; false when
    /// every attempt failed (logged).</summary>
    public static async Task<bool> WriteWithRetry<T>(Func<Task<T?>> write) where T : class
    {
        for (int attempt = 0; ; attempt++)
        {
            if (await write() is not null) return true;
            if (attempt >= RecordRetryPauses.Length)
            {
                Log.Warning($"[TokenScreens] A record write failed {attempt + 1} times; the chain's state will be taken again on the next view.");
                return false;
            }
            await Task.Delay(RecordRetryPauses[attempt], ContractServiceSettings.Clock);
        }
    }
}
