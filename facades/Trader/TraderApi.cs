/*
 * Reads and changes the trader contract through a service built anew for each contract call.
 * Queries await GetContractQV and ask that service directly. Transactions hand a callback to Send
 * or SendAndWait, which pass it to ChainServices along with functions that get the service and the
 * gas price. The waiting twins need a receipt from their callback and return an int; the others
 * return a string. The only state is the address resolver, so a contract call needs a network name
 * and a web3 each time.
 */
using System.Globalization;
using System.Numerics;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QV_Trader;
using Token.Contracts.Contracts.QV_Trader.ContractDefinition;

namespace Ovarek.Facades;

/// <summary>Facade of the trader contract: offers, purchases and gold. Numbers cross it as 32-bit integers, unscaled;
/// the gas price follows the tariff and has no fallback.</summary>
public class TraderApi
{
    public const string AddressKey = "TRADER_CONTRACT_ADDRESS";

    /// <summary>
    /// Shared by the instances created without a resolver of their own; the first of them fills it
    /// and later ones reuse the same delegate.
    /// </summary>
    static Func<IWeb3, string>? defaultAddress;

    /// <summary>
    /// Invoked on each GetContractQV call with that call's web3, so one facade can serve several
    /// accounts.
    /// </summary>
    public readonly Func<IWeb3, string> GetAddress;

    /// <summary>
    /// A resolver passed in is used by this instance alone and leaves the shared default untouched.
    /// </summary>
    public TraderApi(Func<IWeb3, string>? getAddress = null) =>
        GetAddress = getAddress ?? (defaultAddress ??= ChainServices.SigningAddress);

    /// <summary>
    /// The key is fixed and only the network varies, so the same facade reaches a different
    /// deployment per network name.
    /// </summary>
    public Task<string> GetContractAddress(string network) => ChainServices.GetContractAddressAsync(AddressKey, network);

    /// <summary>
    /// Returns the own address beside the service because GetBalance needs it as an argument. The
    /// service gets it too and exposes it as FromAddress, which the transfers use as sender.
    /// </summary>
    public async Task<(QvTraderService, string)> GetContractQV(string network, IWeb3 web3)
    {
        ChainServices.SetClientDefaults(web3);
        var own = GetAddress(web3);
        var contract = await GetContractAddress(network).ConfigureAwait(false);
        return (new QvTraderService(web3, contract, own), own);
    }

    /// <summary>
    /// Turns the tariff text into a tariff member first, then asks for that member's price on the
    /// network. With fallBack false a failed lookup is not replaced by another price.
    /// </summary>
    public Task<BigInteger> ShowGasPrice(string gasTariff, string network) =>
        ChainServices.GetGasPriceAsync(ChainServices.TariffMember(gasTariff), network, fallBack: false);

    // Queries

    public async Task<BigInteger> GetBalance(BalanceModelTraderApi model, string network, IWeb3 web3)
    {
        // The holder is the own address from the resolver; the model only picks the token id.
        var (trader, own) = await GetContractQV(network, web3).ConfigureAwait(false);
        return await trader.BalanceOfQueryAsync(own, model.TokenId).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives null when the query yields no output. A token id or price too large for an int throws
    /// in Offer instead of giving a wrong number.
    /// </summary>
    public async Task<OfferModelTraderApi?> ShowTokenOffer(TokenOfferModelTraderApi model, string network, IWeb3 web3)
    {
        var (trader, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var output = await trader.ShowTokenOfferToSellQueryAsync(model.ContractAddr, model.TokenId).ConfigureAwait(false);
        return output is null ? null : Offer(output.ReturnValue1);
    }

    public async Task<List<OfferModelTraderApi>?> ShowAllOffers(string network, IWeb3 web3)
    {
        var offers = new List<OfferModelTraderApi>();
        var (trader, _) = await GetContractQV(network, web3).ConfigureAwait(false);
        var output = await trader.ShowAllTokenOffersQueryAsync().ConfigureAwait(false);
        // Null means the query gave no output, while an empty list means it answered with no
        // offers; callers must tell the two apart.
        if (output is null) return null;
        // One offer that does not fit into 32 bits makes the whole listing throw, since Offer runs
        // for each slot here.
        offers.AddRange(output.ReturnValue1.Select(Offer));
        return offers;
    }

    /// <summary>
    /// Item1 is the service; the own address in Item2 is not needed. The count stays a BigInteger,
    /// so unlike an offer's price it cannot overflow.
    /// </summary>
    public async Task<BigInteger> GetGoldAmount(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.NumberOfMintedGoldQueryAsync().ConfigureAwait(false);

    public async Task<BigInteger> GetGoldLimit(string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.GoldLimitQueryAsync().ConfigureAwait(false);

    /// <summary>The token's URI; the tariff is not used.</summary>
    public async Task<string> GetTokenUriAsync(TokenUriModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        await (await GetContractQV(network, web3).ConfigureAwait(false)).Item1.UriQueryAsync(model.TokenId).ConfigureAwait(false);

    // Transactions and their waiting twins

    public Task<string> AddOfferAsync(AddOfferModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.AddOfferRequestAsync(model.ContractAddress, model.Id, model.Price, model.Creator, price));

    /// <summary>
    /// The price goes out unscaled: a model price of 5 is sent as 5. The arguments must match those
    /// of AddOfferAsync, as both stand for the same contract call.
    /// </summary>
    public Task<int> AddOfferAndWaitForReceiptAsync(AddOfferModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.AddOfferRequestAndWaitForReceiptAsync(model.ContractAddress, model.Id, model.Price, model.Creator, price));

    public Task<string> PurchaseAsync(PurchaseModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.PurchaseRequest(model.ContractAddr, model.TokenId, price));

    /// <summary>
    /// The offer is named by contract address and token id; its price is not an argument of the
    /// call.
    /// </summary>
    public Task<int> PurchaseAndWaitForReceiptAsync(PurchaseModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.PurchaseRequestAndWaitForReceiptAsync(model.ContractAddr, model.TokenId, price));

    /// <summary>
    /// The amount is written inside the callback, which needs both service and gas price. If either
    /// cannot be had, nothing is printed; if the request itself fails, the amount has already been
    /// printed.
    /// </summary>
    public Task<string> MintGoldAsync(MintGoldModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => { WriteAmount(model.Amount); return t.MintFTRequest(model.Amount, price); });

    public Task<int> MintGoldAndWaitForReceiptAsync(MintGoldModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => { WriteAmount(model.Amount); return t.MintFTRequestAndWaitForReceiptAsync(model.Amount, price); });

    public Task<string> BurnGoldAsync(BurnGoldModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.BurnGoldRequest(model.Amount, price));

    public Task<int> BurnGoldAndWaitForReceiptAsync(BurnGoldModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.BurnGoldRequestAndWaitForReceiptAsync(model.Amount, price));

    /// <summary>
    /// The sender is the service's own address, not a field of the model, so a caller cannot name
    /// another one. The data argument is one zero byte.
    /// </summary>
    public Task<string> TransferAsync(TransferModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.SafeTransferFromRequest(t.FromAddress, model.RecipientAddress, model.TokenId, model.Amount, new byte[1], price));

    public Task<int> TransferAndWaitForReceiptAsync(TransferModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.SafeTransferFromRequestAndWaitForReceiptAsync(t.FromAddress, model.RecipientAddress, model.TokenId, model.Amount, new byte[1], price));

    public Task<string> LimitGoldMintingAsync(LimitGoldMintingModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.LimitGoldMintingRequest(model.NewLimit, price));

    /// <summary>
    /// The new limit is what GetGoldLimit reads back once the contract has taken it over.
    /// </summary>
    public Task<int> LimitGoldMintingAndWaitForReceiptAsync(LimitGoldMintingModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.LimitGoldMintingRequestAndWaitForReceiptAsync(model.NewLimit, price));

    public Task<string> UnlimitGoldMintingAsync(string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.UnlimitGoldMintingRequest(price));

    public Task<int> UnlimitGoldMintingAndWaitForReceiptAsync(string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.UnlimitGoldMintingRequestAndWaitForReceiptAsync(price));

    public Task<string> WithdrawAsync(string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.WithdrawRequest(price));

    public Task<int> WithdrawAndWaitForReceiptAsync(string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.WithdrawRequestAndWaitForReceiptAsync(price));

    /// <summary>Always approves; this facade cannot revoke.</summary>
    public Task<string> SetApprovalAsync(SetApprovalTraderModel model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.SetApprovalForAllRequest(model.AddressToApprove, true, price));

    /// <summary>
    /// Passes the same fixed true as SetApprovalAsync, so a second call for the same operator does
    /// not switch the approval off.
    /// </summary>
    public Task<int> SetApprovalAndWaitForReceiptAsync(SetApprovalTraderModel model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.SetApprovalForAllRequestAndWaitForReceiptAsync(model.AddressToApprove, true, price));

    /// <summary>
    /// Both shares travel in one transaction, service first and creator second; to alter one, the
    /// caller must also supply the other.
    /// </summary>
    public Task<string> ChangeSellingPercentageAsync(ChangeSellingPercentageModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        Send(gasTariff, network, web3, (t, price) => t.ChangePercentageRequest(model.ServicePercentage, model.CreatorPercentage, price));

    public Task<int> ChangeSellingPercentageAndWaitForReceiptAsync(ChangeSellingPercentageModelTraderApi model, string gasTariff, string network, IWeb3 web3) =>
        SendAndWait(gasTariff, network, web3, (t, price) => t.ChangePercentageRequestAndWaitForReceiptAsync(model.ServicePercentage, model.CreatorPercentage, price));

    /// <summary>
    /// The checked casts throw an OverflowException outside the int range: a price of 3000000000 is
    /// above 2147483647 and fails, where an unchecked cast could wrap it to a negative number.
    /// </summary>
    static OfferModelTraderApi Offer(SlotForSelling slot) => new()
    {
        TokenId = checked((int)slot.TokenId),
        ContractAddress = slot.ContractAddr,
        Price = checked((int)slot.Price),
        Seller = slot.Seller,
        Creator = slot.Creator,
    };

    /// <summary>
    /// The invariant culture keeps the text the same whatever the machine's regional settings.
    /// </summary>
    static void WriteAmount(int amount) => StandardOutput.WriteLine(amount.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Service and price are passed as functions, not as finished values, so ChainServices decides
    /// when to fetch them and their failures arise inside its call.
    /// </summary>
    Task<string> Send(string gasTariff, string network, IWeb3 web3, Func<QvTraderService, BigInteger, Task<string>> call) =>
        ChainServices.SendAsync(() => GetContractQV(network, web3), () => ShowGasPrice(gasTariff, network), call);

    /// <summary>
    /// Differs from Send in that the callback must deliver a TransactionReceipt, from which
    /// ChainServices makes the int result. Keep the two alike in how they connect and price.
    /// </summary>
    Task<int> SendAndWait(string gasTariff, string network, IWeb3 web3, Func<QvTraderService, BigInteger, Task<TransactionReceipt>> call) =>
        ChainServices.SendAndWaitAsync(() => GetContractQV(network, web3), () => ShowGasPrice(gasTariff, network), call);
}
