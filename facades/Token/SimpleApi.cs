/*
 * Runs queries and transactions on the token contract and uploads a token's files with their
 * metadata. GetContractQV supplies a service bound to the network's contract, together with the
 * own address. Apart from creating a token, transactions come in pairs: Send yields the request's
 * string, SendAndWait waits for the receipt and gives an int, and both leave the steps to
 * ChainServices. CreateNftAndWaitForReceiptAsync runs the steps itself because it needs the
 * receipt's logs. UploadNftData calls no contract: it posts the files first, then a metadata
 * document with their links.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nethereum.Contracts;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QV;
using Token.Contracts.Contracts.QV.ContractDefinition;

namespace Ovarek.Facades;

/// <summary>Facade of the token contract, and the upload of a token's files and metadata. Numbers cross it as
/// 32-bit integers, unscaled; the gas price follows the tariff and has no fallback.</summary>
public class SimpleApi
{
    public const string AddressKey = "SIMPLE_CONTRACT_ADDRESS";
    /// <summary>
    /// Content type of the uploaded parts, whatever a file's extension says.
    /// </summary>
    const string OctetStream = "application/octet-stream";

    /// <summary>A token id.</summary>
    public class BalanceModel
    {
        public int TokenId { get; set; }
    }

    /// <summary>
    /// One delegate for the instances made without their own, kept apart from the one in
    /// GalleryApi.
    /// </summary>
    static Func<IWeb3, string>? defaultAddress;

    public readonly Func<IWeb3, string> GetAddress;

    public SimpleApi(Func<IWeb3, string>? getAddress = null) =>
        GetAddress = getAddress ?? (defaultAddress ??= ChainServices.SigningAddress);

    public Task<string> GetContractAddress(string network) => ChainServices.GetContractAddressAsync(AddressKey, network);

    /// <summary>
    /// The own address is taken before the contract lookup, so a delegate that throws ends the call
    /// before the lookup starts.
    /// </summary>
    public async Task<(QvService, string)> GetContractQV(string network, IWeb3 web3)
    {
        ChainServices.SetClientDefaults(web3);
        var own = GetAddress(web3);
        var contract = await GetContractAddress(network).ConfigureAwait(false);
        return (new QvService(web3, contract, own), own);
    }

    /// <summary>
    /// TariffMember runs before the request. As this method is not async, an exception thrown there
    /// reaches the caller directly and not through the task.
    /// </summary>
    public Task<BigInteger> ShowGasPrice(string gasTariff, string network) =>
        ChainServices.GetGasPriceAsync(ChainServices.TariffMember(gasTariff), network, fallBack: false);

    // Queries

    public async Task<string> GetNftCreator(CreatorModel model, string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.GetNftCreatorQueryAsync(model.TokenId).ConfigureAwait(false);

    public async Task<string> GetNftOwner(OwnerModel model, string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.GetNftOwnerQueryAsync(model.TokenId).ConfigureAwait(false);

    /// <summary>
    /// Also writes the address to the standard output, which the other queries here do not.
    /// </summary>
    public async Task<string> GetTokenUri(TokenUriModel model, string network, IWeb3 web3)
    {
        var (token, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var uri = await token.UriQueryAsync(model.TokenId).ConfigureAwait(false);
        StandardOutput.WriteLine(uri);
        return uri;
    }

    /// <summary>
    /// The balance is that of the own address; the model gives only the token id.
    /// </summary>
    public async Task<BigInteger> GetBalance(BalanceModel model, string network, IWeb3 web3)
    {
        var (token, own) = await GetContractQV(network, web3).ConfigureAwait(false);
        return await token.BalanceOfQueryAsync(own, model.TokenId).ConfigureAwait(false);
    }

    // Transactions and their waiting operations

    public Task<string> MintFtAsync(MintFtModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.MintFTRequest(model.Amount, price));

    /// <summary>
    /// The lambda is handed the service and the gas price and must return the receipt, from which
    /// ChainServices derives the int.
    /// </summary>
    public Task<int> MintFtAndWaitForReceiptAsync(MintFtModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.MintFTRequestAndWaitForReceiptAsync(model.Amount, price));

    public Task<string> BurnTokenAsync(BurnModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.BurnRequest(model.TokenId, model.Amount, price));

    public Task<int> BurnTokenAndWaitForReceiptAsync(BurnModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.BurnRequestAndWaitForReceiptAsync(model.TokenId, model.Amount, price));

    /// <summary>
    /// The sender is the service's FromAddress, so the model names just the recipient. The data
    /// argument is a single zero byte. A TransferNFTModel takes the same path with its Amount
    /// preset to 1.
    /// </summary>
    public Task<string> TransferAsync(TransferModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.SafeTransferFromRequest(t.FromAddress, model.RecipientAddress, model.TokenId, model.Amount, new byte[1], price));

    /// <summary>
    /// Keep these arguments equal to those of TransferAsync, so that waiting changes nothing but
    /// the result.
    /// </summary>
    public Task<int> TransferAndWaitForReceiptAsync(TransferModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.SafeTransferFromRequestAndWaitForReceiptAsync(t.FromAddress, model.RecipientAddress, model.TokenId, model.Amount, new byte[1], price));

    /// <summary>
    /// No member of the function message is set, as the caller supplies no token data. The string
    /// returned does not tell the new id; the waiting version does.
    /// </summary>
    public Task<string> CreateNftAsync(string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.CreateNFTRequest(new CreateNFTFunction(), price));

    /// <summary>The id that the contract reports for the new token: the last "ReturnInt" of the receipt, 0 without one.</summary>
    public async Task<BigInteger> CreateNftAndWaitForReceiptAsync(string gasTariff, string network, IWeb3 web3)
    {
        var (token, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        // Awaited before the transaction is sent, so a failed price request leaves nothing on the
        // chain.
        var gasPrice = await ShowGasPrice(gasTariff, network).ConfigureAwait(false);
        var receipt = await token.CreateNFTRequestAndWaitForReceiptAsync(new CreateNFTFunction(), gasPrice).ConfigureAwait(false);
        // Checked before the logs are read: a reverted transaction leaves no logs, and
        // LastReturnInt would give 0 for it as if it had merely raised no event.
        return LastReturnInt(TransactionFailedException.EnsureSucceeded(receipt));
    }

    /// <summary>The value of the last "ReturnInt" log of the receipt, in log order; 0 when it holds none.</summary>
    public static BigInteger LastReturnInt(TransactionReceipt receipt)
    {
        BigInteger result = 0;
        // Decoding keeps only the logs that match this event, and each match overwrites the one
        // before: values 7 and then 9 give 9.
        foreach (var e in receipt.DecodeAllEvents<ReturnIntEventDTO>()) result = e.Event.ReturnValue;
        return result;
    }

    public Task<string> WithdrawAsync(string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.WithdrawRequest(price));

    public Task<int> WithdrawAndWaitForReceiptAsync(string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.WithdrawRequestAndWaitForReceiptAsync(price));

    /// <summary>Always approves; this facade cannot revoke. The gas price is written out once more before the call.</summary>
    public Task<string> SetApprovalAsync(SetApprovalSimpleModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => { WritePrice(price); return t.SetApprovalForAllRequest(model.AddressToApprove, true, price); });

    /// <summary>
    /// Passes the same fixed true as SetApprovalAsync; the lambda has a block body so that the
    /// price is written before the request begins.
    /// </summary>
    public Task<int> SetApprovalAndWaitForReceiptAsync(SetApprovalSimpleModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => { WritePrice(price); return t.SetApprovalForAllRequestAndWaitForReceiptAsync(model.AddressToApprove, true, price); });

    /// <summary>
    /// The gold price goes first, the NFT price second. Both are ints, so a swap would compile
    /// unnoticed.
    /// </summary>
    public Task<string> ChangeMintingPriceAsync(ChangeMintingPriceModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.ChangeMintingPriceRequest(model.GoldPrice, model.NftPrice, price));

    public Task<int> ChangeMintingPriceAndWaitForReceiptAsync(ChangeMintingPriceModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.ChangeMintingPriceRequestAndWaitForReceiptAsync(model.GoldPrice, model.NftPrice, price));

    /// <summary>The token's page on the marketplace's test-network site; "eth" and "polygon" only.</summary>
    public Task<string> LinkToOpenSea(LinkToOpenseaModel model)
    {
        // The match is exact and case-sensitive: "eth" with contract 0xabc and id 5 gives
        // /assets/goerli/0xabc/5, while "Eth" falls through to null.
        var path = model.Network switch
        {
            "eth" => "/assets/goerli/{0}/{1}",
            "polygon" => "/assets/mumbai/{0}/{1}",
            _ => null,
        };
        // An unknown network gives this message as the result and throws nothing, so a caller has
        // to tell it apart from a link.
        return Task.FromResult(path is null
            ? "Wrong network. Only eth or polygon"
            : FacadeSettings.MarketplaceUrl + string.Format(CultureInfo.InvariantCulture, path, model.ContractAddr, model.TokenId));
    }

    // Upload

    /// <summary>Uploads the image, the animation and further files, then posts the token's metadata pointing at
    /// the stored files. Further files go only with an animation: without one they are refused (an
    /// <see cref="ArgumentException"/>, nothing uploaded) rather than dropped unseen. The given streams are
    /// closed when it returns.</summary>
    public async Task<BigInteger> UploadNftData(string network, string name, BigInteger gameId, string description,
        Stream streamImage, string imageFileName, Stream? streamAnimation, string animationFileName,
        List<Stream>? streamOtherMeta, List<string> otherMetaFileName, BigInteger nft_id)
    {
        ArgumentNullException.ThrowIfNull(streamImage);
        // Refused before anything is stored, since the metadata could not be posted.
        if (string.IsNullOrEmpty(network)) throw new ArgumentException("The network name is empty.", nameof(network));
        // An empty list counts as no further files and passes. After this check a missing
        // animation means that others is empty, which the part count below relies on.
        if (streamAnimation is null && streamOtherMeta is { Count: > 0 })
        {
            // No form holds the streams yet, so they are closed by hand.
            streamImage.Dispose();
            foreach (var stream in streamOtherMeta) stream.Dispose();
            throw new ArgumentException("Further files are stored beside an animation; there is none.", nameof(streamOtherMeta));
        }
        var baseUrl = FacadeSettings.MetadataServiceUrl;
        var others = streamOtherMeta ?? [];
        var otherUrls = new List<string>();
        string imageUrl, animationUrl = "";

        {
            // Disposing the form disposes its parts and with them the streams added to it, also
            // when the upload throws.
            using (var form = new MultipartFormDataContent())
            {
                form.Add(Extensions.CreateFileContent(streamImage, imageFileName, OctetStream));
                if (streamAnimation is not null)
                {
                    form.Add(Extensions.CreateFileContent(streamAnimation, animationFileName, OctetStream));
                    // Surplus names are ignored; too few would otherwise end in an index error
                    // inside the loop.
                    if (otherMetaFileName.Count < others.Count)
                        throw new ArgumentException("Fewer names than further files.", nameof(otherMetaFileName));
                    // Parts go in the order image, animation, further files, because the names in
                    // the answer are matched to them by position.
                    for (var i = 0; i < others.Count; i++)
                        form.Add(Extensions.CreateFileContent(others[i], otherMetaFileName[i], OctetStream));
                }

                // One deadline covers both sending the files and reading the answer.
                using var deadline = FacadeHttp.Deadline(upload: true);
                using var response = await FacadeHttp.Client.PostAsync(baseUrl + "/uploadMetafiles", form, deadline.Token).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                // An answer that is valid JSON but not an object becomes null here and ends in the
                // "Uploaded Filenames" exception; malformed JSON throws in Parse.
                var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false)) as JsonObject;
                // A null entry becomes an empty name instead of being dropped, which keeps the
                // later names at their positions.
                var stored = (answer?["Uploaded Filenames"] as JsonArray)?.Select(n => n?.GetValue<string>() ?? "").ToList()
                    ?? throw new InvalidOperationException("The upload answer has no \"Uploaded Filenames\".");
                // Image, animation and three further files make 1 + 1 + 3 = 5 parts; an image
                // alone makes 1. More names than parts are accepted, while fewer would leave a
                // file without a link.
                var parts = 1 + (streamAnimation is null ? 0 : 1) + others.Count;
                if (stored.Count < parts)
                    throw new InvalidOperationException($"The upload answer names {stored.Count} files for {parts} parts.");

                imageUrl = baseUrl + "/metafiles/" + stored[0];
                if (streamAnimation is not null)
                {
                    animationUrl = baseUrl + "/metafiles/" + stored[1];
                    // Names 0 and 1 belong to the image and the animation, so the first further
                    // file is at index 2.
                    for (var i = 0; i < others.Count; i++) otherUrls.Add(baseUrl + "/metafiles/" + stored[i + 2]);
                }
            }
        }

        // "polygon" gives /createNftPolygonSimple. Index 0 exists because an empty name was
        // refused at the start, and a one-letter name just leaves an empty rest.
        var url = baseUrl + "/createNft" + char.ToUpper(network[0], CultureInfo.CurrentCulture) + network[1..] + "Simple";
        StandardOutput.WriteLine(url);
        var document = JsonPost.Document(w =>
        {
            w.WriteString("nft_id", nft_id.ToString(CultureInfo.InvariantCulture));
            w.WriteString("image", imageUrl);
            w.WriteString("animation_url", animationUrl);
            w.WriteString("name", name);
            w.WriteString("description", description);
            w.WriteString("in_game_id", gameId.ToString(CultureInfo.InvariantCulture));
            w.WriteStartArray("other_files");
            // The array has one element: the links joined by a semicolon and two spaces, or an
            // empty string when there are none.
            w.WriteStringValue(string.Join(";  ", otherUrls));
            w.WriteEndArray();
            GalleryApi.WriteEmptyMeta(w);
        });
        // The files are already stored at this point, so a failure here leaves them on the service
        // without metadata, and a repeated call uploads them again.
        await JsonPost.SendAsync(url, document).ConfigureAwait(false);
        // This is the id passed in; the service's answer is not consulted for it.
        return nft_id;
    }

    static void WritePrice(BigInteger price) => StandardOutput.WriteLine(price.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Hands over functions and not values, so ChainServices decides when the service is built and
    /// the price fetched; call then gets both.
    /// </summary>
    Task<string> Send(string gasTariff, string network, IWeb3 web3, Func<QvService, BigInteger, Task<string>> call) =>
        ChainServices.SendAsync(() => GetContractQV(network, web3), () => ShowGasPrice(gasTariff, network), call);

    /// <summary>
    /// Differs from Send in that call must return the mined receipt and not a string.
    /// </summary>
    Task<int> SendAndWait(string gasTariff, string network, IWeb3 web3, Func<QvService, BigInteger, Task<TransactionReceipt>> call) =>
        ChainServices.SendAndWaitAsync(() => GetContractQV(network, web3), () => ShowGasPrice(gasTariff, network), call);
}
