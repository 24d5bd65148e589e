/*
 * Reads balance, price and supply from the gallery contract and sends purchases, price changes and
 * ownership transfers to it. A read takes a client from the account provider and awaits GalleryApi
 * with the configured network's name; without a client it returns −1. A write hands a send
 * delegate to ContractTransactions, which supplies the client and waits for the transaction.
 * Purchases and price changes go there through TransactAsync, while TransferAsync calls it
 * directly with other options.
 */
using System.Numerics;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Blockchain;
using Ovarek.Engine;
using Ovarek.Facades;

namespace Ovarek.Nft.Core;

/// <summary>The gallery contract for the screens: the balance in the network currency, buying copies, changing
/// a price. Transactions wait until they are complete and confirmed.</summary>
public class GalleryTraderContractService
{
    public const int TransactionStatusDelay = 5000;
    public const string NullStatusWarning = "Transaction status was null.";

    readonly GalleryApi _galleryApi;
    readonly BlockchainService _blockchainService;
    readonly IAccountProvider _accountProvider;
    readonly NetworkConfiguration _configuration;
    readonly PopupFactory? _popupFactory;
    readonly ContractTransactions _transactions;

    public GalleryTraderContractService(NetworkConfiguration configuration)
        : this(configuration, new BlockchainService()) { }

    public GalleryTraderContractService(NetworkConfiguration configuration, BlockchainService blockchainService)
    {
        _accountProvider = new AccountProvider(configuration);
        // The delegate looks up the account when the API asks for it, not at construction, so the
        // service can be built before sign-in. A missing account then becomes
        // NotSignedInException.
        _galleryApi = new GalleryApi(web3 => _accountProvider.GetAccount(web3 as Nethereum.Web3.Web3) ?? throw new NotSignedInException());
        _configuration = configuration;
        _blockchainService = blockchainService;
        // Read once here and kept, so a popup factory that appears after construction is not
        // picked up by this service.
        _popupFactory = PopupFactory.Instance;
        _transactions = new ContractTransactions(configuration, blockchainService, _popupFactory, NullStatusWarning, TransactionStatusDelay);
    }

    string Network => _configuration.Network.ToString();

    /// <summary>Whether the signed-in user has a client to sign with.</summary>
    public bool CanSign => _accountProvider.GetWeb3() is not null;

    /// <summary>
    /// Returns −1 both without a client and after a logged failure, so callers can tell an unknown
    /// balance from a real balance of 0.
    /// </summary>
    public async Task<decimal> GetCurrencyBalanceAsync()
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            // The await must stay inside the try: returning the bare task would let its failure
            // pass by the catch and reach the caller.
            return await _galleryApi.GetEthBalance(Network, web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    /// <summary>Buys copies; with <paramref name="pricePerToken"/> it pays that price per copy, which the contract
    /// refuses when the chain's price differs.</summary>
    public Task PurchaseAsync(BigInteger tokenId, int amount, decimal? pricePerToken = null) =>
        TransactAsync(web3 => _galleryApi.PurchaseAsync(new PurchaseModel { TokenId = tokenId, Amount = amount, PricePerToken = pricePerToken }, Network, web3),
            ChainErrorPopups.InsufficientFunds | ChainErrorPopups.NotOnSale, "Purchased successfully");

    public Task ChangePricePerTokenAsync(BigInteger tokenId, decimal price) =>
        TransactAsync(web3 => _galleryApi.ChangePricePerTokenAsync(new ChangePriceModel { TokenId = tokenId, Price = price }, Network, web3),
            ChainErrorPopups.InsufficientFunds | ChainErrorPopups.SellerMustOwn, "Price updated successfully.");

    /// <summary>The chain's price of one copy in the network currency; −1 when unknown.</summary>
    public async Task<decimal> GetPricePerTokenAsync(BigInteger tokenId)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            return await _galleryApi.ShowPricePerToken(new GalleryApi.BalanceModel { TokenId = tokenId }, Network, web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    /// <summary>
    /// Returns −1 without a client but, unlike the balance and price reads, rethrows a failed query
    /// after logging it, so callers must be ready to catch.
    /// </summary>
    public async Task<BigInteger> CheckSupplyAsync(BigInteger tokenId)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            return await _galleryApi.CheckSupply(new GalleryApi.BalanceModel { TokenId = tokenId }, Network, web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    /// <summary>
    /// Bypasses TransactAsync because it needs handOff off and asks for no chain error popups; the
    /// success text is still passed on.
    /// </summary>
    public Task TransferAsync(string newOwner) =>
        _transactions.SendAndWaitAsync(_accountProvider,
            web3 => _galleryApi.TransferOwnerShipAsync(new OwnershipModel { newOwner = newOwner }, Network, web3),
            ChainErrorPopups.None, handOff: false, logHash: false, "Transferred successfully.");

    public Task WaitForTransactionToComplete(string transactionId) => _transactions.WaitForTransactionToComplete(transactionId);

    /// <summary>
    /// Shared path of purchases and price changes: the caller picks the flags for the errors it
    /// expects, and handOff stays on for both.
    /// </summary>
    Task TransactAsync(Func<Nethereum.Web3.Web3, Task<string>> send, ChainErrorPopups popups, string success) =>
        _transactions.SendAndWaitAsync(_accountProvider, send, popups, handOff: true, logHash: false, success);
}
