/*
 * Reads the user's gold and token offers from the trader contract, and sends purchases and new
 * offers to it. Reads take a client from the account provider and give −1 when no value can be
 * had. GetBalanceAsync first makes sure that the trader address holds a contract and remembers
 * addresses that passed, for all instances. Writes resolve the token contract, then go through
 * TransactAsync, which adds the gas tariff and leaves sending and waiting to ContractTransactions.
 */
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
        // Runs when the API needs the account, so signing in may come after construction; without
        // an account it throws NotSignedInException.
        _traderApi = new TraderApi(web3 => _accountProvider.GetAccount(web3 as Nethereum.Web3.Web3) ?? throw new NotSignedInException());
        _configuration = configuration;
        _blockchainService = blockchainService;
        _popupFactory = PopupFactory.Instance;
        _transactions = new ContractTransactions(configuration, blockchainService, _popupFactory, NullStatusWarning, TransactionStatusDelay);
    }

    string Network => _configuration.Network.ToString();

    /// <summary>Whether the signed-in user has a client to sign with.</summary>
    public bool CanSign => _accountProvider.GetWeb3() is not null;

    /// <summary>
    /// Goes to the log with the address filled in, while NoContractProblem is the short text for
    /// the screen.
    /// </summary>
    public const string NoContractTemplate = "The trader contract address {0} holds no contract on this network, so the gold balance is unknown.";
    public const string NoContractProblem = "The trader contract was not found.";

    // Trader addresses found to hold a contract, by node URL.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), bool> CheckedContracts = new();

    /// <summary>Why the last balance read gave no balance, when the cause is known (short, for the screen).</summary>
    public string? BalanceProblem { get; private set; }

    /// <summary>Gold (token 0 of the trader); the address does not change the result. An address without a
    /// contract would read as a balance of 0, so it gives −1 with the cause in <see cref="BalanceProblem"/>.</summary>
    public async Task<BigInteger> GetBalanceAsync(string? contractAddress)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            // Cleared before the check so that a cause from an earlier read does not outlive a
            // later success or an unrelated failure.
            BalanceProblem = null;
            var trader = await _traderApi.GetContractAddress(Network);
            // The node URL is part of the key because an address may hold a contract on one
            // network and none on another. Lower case lets differently cased spellings of one hex
            // address share an entry.
            var key = (_configuration.Url ?? "", trader.ToLowerInvariant());
            if (!CheckedContracts.ContainsKey(key))
            {
                var code = await web3.Eth.GetCode.SendRequestAsync(trader);
                // A node answers "0x" for an address without code, which is a successful reply and
                // has to be tested for explicitly.
                if (string.IsNullOrEmpty(code) || code == "0x")
                {
                    BalanceProblem = NoContractProblem;
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoContractTemplate, trader));
                    return -1;
                }
                // Stored only after code was found. An address that failed is therefore asked
                // about again on the next read, and a contract deployed later is noticed without a
                // restart.
                CheckedContracts[key] = true;
            }
            return await _traderApi.GetBalance(new BalanceModelTraderApi { TokenId = 0 }, Network, web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    /// <summary>
    /// Gives −1 without a client, without an offer or after a logged failure; callers cannot tell
    /// these apart from the number alone.
    /// </summary>
    public async Task<BigInteger> GetPriceAsync(int tokenId, string? contractAddress)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return -1;
        try
        {
            // An empty contract address falls back to the configured trader address through
            // Contract.
            var offer = await _traderApi.ShowTokenOffer(new TokenOfferModelTraderApi { ContractAddr = Contract(contractAddress), TokenId = tokenId }, Network, web3);
            return offer is null ? -1 : offer.Price;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return -1;
        }
    }

    /// <summary>
    /// The contract address is resolved at once, but the id is converted when the send delegate
    /// runs. An id beyond the int range, such as 2147483648, raises OverflowException there and
    /// does not wrap round to another token.
    /// </summary>
    public Task PurchaseAsync(BigInteger tokenId, string? contractAddress)
    {
        var contract = Contract(contractAddress);
        return TransactAsync((web3, tariff) => _traderApi.PurchaseAsync(
                new PurchaseModelTraderApi { ContractAddr = contract, TokenId = checked((int)tokenId) }, tariff, Network, web3),
            ChainErrorPopups.InsufficientFunds | ChainErrorPopups.NotOnSale, logHash: false, success: "Purchased successfully");
    }

    /// <summary>
    /// Converts the id as PurchaseAsync does, with the same overflow rule. It asks for the
    /// transaction hash to be logged and passes no success text.
    /// </summary>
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

    /// <summary>
    /// Null and empty both select the configured trader address, or "" when none is configured, so
    /// the result is never null. For example, "0xAB" is returned unchanged.
    /// </summary>
    string Contract(string? contractAddress) =>
        string.IsNullOrEmpty(contractAddress) ? _configuration.TraderContractAddress ?? "" : contractAddress;

    /// <summary>
    /// Adapts a send that needs a tariff to the client-only delegate ContractTransactions takes.
    /// GetGasTariff is called inside the lambda, so the demo mode in force at sending decides, not
    /// the one when the purchase was requested.
    /// </summary>
    Task TransactAsync(Func<Nethereum.Web3.Web3, string, Task<string>> send, ChainErrorPopups popups, bool logHash, string? success) =>
        _transactions.SendAndWaitAsync(_accountProvider, web3 => send(web3, GetGasTariff()), popups, handOff: true, logHash, success);
}
