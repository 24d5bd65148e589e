/*
 * Turns gallery operations into calls on the gallery contract and into posts to the metadata and
 * cache services. Chain methods start from GetContractQV, which binds a service to the network's
 * contract and the own address. Queries then return the contract's answer, while transactions
 * first fetch a gas price through ShowGasPrice and return the request's string without waiting for
 * a receipt. The two HTTP methods build their documents with JsonPost, and RegisterCollection
 * reads both wallets from the chain before it posts.
 */
using System.Globalization;
using System.Numerics;
using Nethereum.Web3;
using Ovarek.Contracts;
using Project.Contracts.Gallery;

namespace Ovarek.Facades;

/// <summary>Facade of the gallery contract. Prices cross it as decimal amounts of the network currency and are
/// converted to and from wei exactly.</summary>
public class GalleryApi
{
    public const string AddressKey = "GALLERY_CONTRACT_ADDRESS";

    /// <summary>A gallery token id.</summary>
    public class BalanceModel
    {
        public BigInteger TokenId { get; set; }
    }

    /// <summary>
    /// Shared by the instances created without a delegate. It holds a function and not an address,
    /// so the result still depends on the web3 passed in.
    /// </summary>
    static Func<IWeb3, string>? defaultAddress;

    public readonly Func<IWeb3, string> GetAddress;

    /// <summary>
    /// A given delegate wins and leaves the shared default untouched.
    /// </summary>
    public GalleryApi(Func<IWeb3, string>? getAddress = null) =>
        GetAddress = getAddress ?? (defaultAddress ??= ChainServices.SigningAddress);

    public Task<string> GetContractAddress(string network) => ChainServices.GetContractAddressAsync(AddressKey, network);

    /// <summary>
    /// Returns the service with the address it was built for, so that balance queries use the same
    /// account without calling GetAddress a second time.
    /// </summary>
    public async Task<(GalleryService, string)> GetContractQV(string network, IWeb3 web3)
    {
        // Set before anything is requested through this web3, so the defaults already hold for the
        // first call.
        ChainServices.SetClientDefaults(web3);
        var contract = await GetContractAddress(network).ConfigureAwait(false);
        var own = GetAddress(web3);
        return (new GalleryService(web3, contract, own), own);
    }

    /// <summary>The "high" price, or 20 gwei when the request fails.</summary>
    public Task<BigInteger> ShowGasPrice(string network) => ChainServices.GetGasPriceAsync("high", network, fallBack: true);

    // Used by the contract service

    public async Task<decimal> GetEthBalance(string network, IWeb3 web3)
    {
        // Just the address is used, but the contract lookup runs as well, so a failed lookup also
        // fails the balance.
        var (_, own) = await GetContractQV(network, web3).ConfigureAwait(false);
        var wei = await web3.Eth.GetBalance.SendRequestAsync(own).ConfigureAwait(false);
        var amount = Wei.ToAmount(wei.Value);
        // The written line uses the current culture's decimal separator; callers get the number
        // itself.
        StandardOutput.WriteLine("Get txCount " + amount.ToString(CultureInfo.CurrentCulture));
        return amount;
    }

    public async Task<string> PurchaseAsync(PurchaseModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        // Only null asks the chain: an agreed price of 0 still counts as agreed. With 0.05 agreed,
        // the unit price is 50000000000000000 wei.
        var unitPrice = model.PricePerToken is { } agreed
            ? Wei.FromAmount(agreed)
            : await gallery.TokenPriceQueryAsync(model.TokenId).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        // The price handed over is that of one copy, with the amount beside it; multiplying here
        // as well would count the amount twice.
        return await gallery.PurchaseRequestAsync(model.TokenId, model.Amount, unitPrice, gasPrice).ConfigureAwait(false);
    }

    /// <summary>
    /// No receipt is awaited, so ShowPricePerToken can still give the old price until the
    /// transaction is mined.
    /// </summary>
    public async Task<string> ChangePricePerTokenAsync(ChangePriceModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.ChangeSetPriceRequestAsync(model.TokenId, Wei.FromAmount(model.Price), gasPrice).ConfigureAwait(false);
    }

    /// <summary>Copies of the token that the partner wallet still holds.</summary>
    public async Task<BigInteger> CheckSupply(BalanceModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        // The partner wallet can be changed on the contract, so its address is read afresh for
        // each check and not kept.
        var partner = await gallery.PartnerAddrQueryAsync().ConfigureAwait(false);
        return await gallery.BalanceOfQueryAsync(partner, model.TokenId).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the request's string, not a confirmation: ShowOwner can name the previous owner until
    /// the transaction is mined.
    /// </summary>
    public async Task<string> TransferOwnerShipAsync(OwnershipModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.TransferOwnershipRequestAsync(model.newOwner, gasPrice).ConfigureAwait(false);
    }

    // The rest of the contract

    public async Task<string> CreateSetAsync(CreateSetModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        // Converted before the gas price is fetched, so an amount that cannot be converted ends
        // the call without that request.
        var price = Wei.FromAmount(model.PricePerOne);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.CreateSetRequestAsync(model.AmountOfTokens, price, gasPrice).ConfigureAwait(false);
    }

    /// <summary>
    /// Counts the copies held by the own address, whereas CheckSupply asks about the partner
    /// wallet.
    /// </summary>
    public async Task<BigInteger> BalanceOf(BalanceModel model, string network, IWeb3 web3)
    {
        var (gallery, own) = await GetContractQV(network, web3).ConfigureAwait(false);
        return await gallery.BalanceOfQueryAsync(own, model.TokenId).ConfigureAwait(false);
    }

    /// <summary>
    /// The gallery's share goes first, the partner's second. Both are bytes, so swapping them would
    /// compile and exchange the shares.
    /// </summary>
    public async Task<string> ChangeSellingPercentageAsync(ChangeSellingPercentageModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.ChangePercentageRequestAsync(model.GalleryPercentage, model.PartnerPercentage, gasPrice).ConfigureAwait(false);
    }

    /// <summary>
    /// Once mined, the new wallet is also the one whose copies CheckSupply counts and the owner
    /// that RegisterCollection records.
    /// </summary>
    public async Task<string> ChangePartnerWalletAsync(ChangeWalletModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.ChangePartnerWalletRequestAsync(model.newWallet, gasPrice).ConfigureAwait(false);
    }

    /// <summary>
    /// Once mined, RegisterCollection records this wallet as the author.
    /// </summary>
    public async Task<string> ChangeGalleryWalletAsync(ChangeWalletModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var gasPrice = await ShowGasPrice(network).ConfigureAwait(false);
        return await gallery.ChangeGalleryWalletRequestAsync(model.newWallet, gasPrice).ConfigureAwait(false);
    }

    /// <summary>
    /// The inner await yields the tuple, whose Item1 is the service; the outer one yields the
    /// query's answer. The other one-line queries work the same way.
    /// </summary>
    public async Task<string> ShowPartnerAddress(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.PartnerAddrQueryAsync().ConfigureAwait(false);

    public async Task<string> ShowGalleryAddress(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.GalleryAddrQueryAsync().ConfigureAwait(false);

    public async Task<string> ShowOwner(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.OwnerQueryAsync().ConfigureAwait(false);

    /// <summary>
    /// Gives the contract's integer as it stands, without scaling.
    /// </summary>
    public async Task<BigInteger> ShowPartnerComission(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.ComToPartnerQueryAsync().ConfigureAwait(false);

    public async Task<BigInteger> ShowGalleryComission(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.ComToGalleryQueryAsync().ConfigureAwait(false);

    /// <summary>The price of one copy in the network currency, exactly.</summary>
    public async Task<decimal> ShowPricePerToken(BalanceModel model, string network, IWeb3 web3)
    {
        var (gallery, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        return Wei.ToAmount(await gallery.TokenPriceQueryAsync(model.TokenId).ConfigureAwait(false));
    }

    public async Task<string> GetTokenUri(BalanceModel model, string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.UriQueryAsync(model.TokenId).ConfigureAwait(false);

    // Metadata and registration: HTTP only

    /// <summary>Posts the metadata document of a gallery token whose files are already stored.</summary>
    public async Task<BigInteger> UploadMetadataAsync(CreateMetaModel model)
    {
        // Token 7 is written as the string "7", but in_game_id as the number 0, and other_files
        // holds one empty string instead of being an empty array.
        var document = JsonPost.Document(w =>
        {
            w.WriteString("nft_id", model.TokenId.ToString(CultureInfo.InvariantCulture));
            w.WriteString("image", model.imageLink);
            w.WriteString("animation_url", model.animLink);
            w.WriteString("name", model.name);
            w.WriteString("description", model.description);
            w.WriteNumber("in_game_id", 0);
            w.WriteStartArray("other_files");
            w.WriteStringValue("");
            w.WriteEndArray();
            WriteEmptyMeta(w);
        });
        // SendAsync throws for a status of 400 or above, so the id is returned only after an
        // answer below that.
        StandardOutput.WriteLine(await JsonPost.SendAsync(FacadeSettings.MetadataServiceUrl + "/createNftEthGallery", document).ConfigureAwait(false));
        return model.TokenId;
    }

    /// <summary>Registers a gallery token set with the NFT cache service, owned by the partner wallet and authored
    /// by the gallery wallet.</summary>
    public async Task<string> RegisterCollection(DbRegistrationModel model, string network, IWeb3 web3)
    {
        // The wallets and the contract address are read before the document is built, because the
        // writer callback is synchronous and cannot await.
        var author = await ShowGalleryAddress(network, web3).ConfigureAwait(false);
        var owner = await ShowPartnerAddress(network, web3).ConfigureAwait(false);
        var contract = await GetContractAddress(network).ConfigureAwait(false);
        var document = JsonPost.Document(w =>
        {
            w.WriteString("id", model.TokenId.ToString(CultureInfo.InvariantCulture));
            w.WriteString("owner_id", owner);
            w.WriteString("author_id", author);
            // A decimal has at most 28 fractional digits and the pattern has room for them, so
            // nothing is rounded. Trailing zeros drop out and the separator is a dot: 0.50 becomes
            // "0.5" and 2 becomes "2".
            w.WriteString("price", model.PricePerOne.ToString("0.############################", CultureInfo.InvariantCulture));
            w.WriteString("total_quantity", model.Amount.ToString(CultureInfo.InvariantCulture));
        });
        StandardOutput.WriteLine(await JsonPost.SendAsync($"{FacadeSettings.CacheServiceUrl}/contracts/{contract}/nfts", document).ConfigureAwait(false));
        // The service's answer goes to the output only; callers learn of success from the absence
        // of an exception.
        return string.Empty;
    }

    /// <summary>
    /// Writes "additional_meta_json": [{}], an array with one empty object. The writer must stand
    /// inside an open object, since a named array is invalid elsewhere. SimpleApi writes its
    /// metadata with this too.
    /// </summary>
    internal static void WriteEmptyMeta(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartArray("additional_meta_json");
        w.WriteStartObject();
        w.WriteEndObject();
        w.WriteEndArray();
    }
}
