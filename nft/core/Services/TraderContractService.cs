using System.Numerics;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Blockchain;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Facades;

namespace Ovarek.Nft.Core;

/// <summary>The trader contract for the screens: the user's gold, a token's offer, buying a token and listing
/// one for sale. Transactions wait until they are complete and confirmed.</summary>
public class TraderContractService
{
    public const int TransactionStatusDelay = 5000;
    public const string NullStatusWarning = "Transaction status is null";

    readonly TraderApi _traderApi;
    readonly NetworkConfiguration _configuration;
    readonly BlockchainService _blockchainService;
    readonly IAccountProvider _accountProvider;
    readonly PopupFactory? _popupFactory;
    readonly ContractTransactions _transactions;

    public TraderContractService(NetworkConfiguration configuration)
        : this(configuration, new BlockchainService()) { }

    public TraderContractService(NetworkConfiguration configuration, BlockchainService blockchainService)
    {
        _accountProvider = new AccountProvider(configuration);
        _traderApi = new TraderApi(web3 => _accountProvider.GetAccount(web3 as Nethereum.Web3.Web3) ?? throw new NotSignedInException());
        _configuration = configuration;
        _blockchainService = blockchainService;
        _popupFactory = PopupFactory.Instance;
        _transactions = new ContractTransactions(configuration, blockchainService, _popupFactory, NullStatusWarning, TransactionStatusDelay);
    }

    string Network => _configuration.Network.ToString();

    /// <summary>Gold (token 0 of the trader); the address does not change the result.</summary>
    public async Task<BigInteger> GetBalanceAsync(string? contractAddress)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            return await _traderApi.GetBalance(new BalanceModelTraderApi { TokenId = 0 }, Network, web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    public async Task<BigInteger> GetPriceAsync(int tokenId, string? contractAddress)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            var offer = await _traderApi.ShowTokenOffer(new TokenOfferModelTraderApi { ContractAddr = Contract(contractAddress), TokenId = tokenId }, Network, web3);
            return offer is null ? -1 : offer.Price;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    public Task PurchaseAsync(BigInteger tokenId, string? contractAddress)
    {
        var contract = Contract(contractAddress);
        return TransactAsync((web3, tariff) => _traderApi.PurchaseAsync(
                new PurchaseModelTraderApi { ContractAddr = contract, TokenId = checked((int)tokenId) }, tariff, Network, web3),
            ChainErrorPopups.InsufficientFunds | ChainErrorPopups.NotOnSale, logHash: false, success: "Purchased successfully");
    }

    public Task AddOfferAsync(BigInteger id, int price, string creator, string? contractAddress)
    {
        var contract = Contract(contractAddress);
        return TransactAsync((web3, tariff) => _traderApi.AddOfferAsync(
                new AddOfferModelTraderApi { ContractAddress = contract, Id = checked((int)id), Price = price, Creator = creator }, tariff, Network, web3),
            ChainErrorPopups.InsufficientFunds | ChainErrorPopups.SellerMustOwn, logHash: true, success: null);
    }

    /// <summary>"high" in demo mode, else "medium"; "low" is never chosen.</summary>
    public string GetGasTariff() => (PreferenceUtils.DemoMode ? GasTariffType.high : GasTariffType.medium).ToString();

    public Task WaitForTransactionToComplete(string transactionId) => _transactions.WaitForTransactionToComplete(transactionId);

    string Contract(string? contractAddress) =>
        string.IsNullOrEmpty(contractAddress) ? _configuration.TraderContractAddress ?? "" : contractAddress;

    async Task TransactAsync(Func<Nethereum.Web3.Web3, string, Task<string>> send, ChainErrorPopups popups, bool logHash, string? success)
    {
        var web3 = ContractTransactions.RequireClient(_accountProvider);
        try
        {
            await _transactions.EnsureChainAsync(web3);
            var hash = await ContractTransactions.HandOffAsync(send(web3, GetGasTariff()));
            if (logHash) Log.Info("TransactionIdReceived: " + hash);
            await WaitForTransactionToComplete(hash);
            if (success is not null) Log.Info(success);
        }
        catch (Exception e)
        {
            throw _transactions.Handle(e, popups);
        }
    }
}
