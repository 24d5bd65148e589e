using System.Collections.Concurrent;
using System.Globalization;
using Nethereum.ABI.FunctionEncoding;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.NftApi.Blockchain;
using Ovarek.Engine;
using Ovarek.Facades;

namespace Ovarek.Nft.Core;

/// <summary>The chain errors that a transaction turns into a popup.</summary>
[Flags]
enum ChainErrorPopups
{
    None = 0,
    InsufficientFunds = 1,
    NotOnSale = 2,
    SellerMustOwn = 4,
}

/// <summary>What the gallery and trader services do around a facade transaction: the signer, the wallet
/// hand-off, the wait for completion and the chain-error popups.</summary>
sealed class ContractTransactions(NetworkConfiguration configuration, BlockchainService blockchainService,
    PopupFactory? popupFactory, string nullStatusWarning, int statusDelayMilliseconds)
{
    public static readonly TimeSpan WalletHandOffDelay = TimeSpan.FromSeconds(5);

    // Nodes whose chain id was found to match, by URL and expected id.
    static readonly ConcurrentDictionary<(string, int), bool> CheckedNodes = new();

    static bool IsWalletUser => NftAppParameters.Instance?.AuthorizationType == AuthorizationType.WalletConnect;

    /// <summary>The signed-in user's client; none fails at once, before anything is sent.</summary>
    public static Web3 RequireClient(IAccountProvider provider) => provider.GetWeb3() ?? throw new NotSignedInException();

    /// <summary>A key user signs only for the chain the configuration names; asked once per node.</summary>
    public async Task EnsureChainAsync(IWeb3 web3)
    {
        if (IsWalletUser) return;
        var key = (configuration.Url ?? "", configuration.ChainId);
        if (CheckedNodes.ContainsKey(key)) return;
        var actual = (await web3.Eth.ChainId.SendRequestAsync()).Value;
        if (actual != configuration.ChainId) throw new ChainIdMismatchException(configuration.ChainId, actual);
        CheckedNodes[key] = true;
    }

    /// <summary>Awaits the send; a wallet user first gets the wallet brought forward after a pause, even when
    /// the send has failed meanwhile.</summary>
    public static async Task<string> HandOffAsync(Task<string> send)
    {
        if (IsWalletUser)
        {
            await Task.Delay(WalletHandOffDelay, ContractServiceSettings.Clock);
            WalletConnection.Instance?.OpenSelectedWallet();
        }
        return await send;
    }

    /// <summary>Sends through the signed-in user's client and waits until the chain has completed the
    /// transaction, all within the configured bound: a wallet that never answers ends in the time-out as a
    /// transaction never reported complete does. Known chain errors become popups; every error is rethrown.</summary>
    public async Task SendAndWaitAsync(IAccountProvider provider, Func<Web3, Task<string>> send, ChainErrorPopups popups,
        bool handOff, bool logHash, string? success)
    {
        var web3 = RequireClient(provider);
        var clock = ContractServiceSettings.Clock;
        var bound = ContractServiceSettings.CompletionTimeout;
        using var stop = new CancellationTokenSource();
        var deadline = Task.Delay(bound, clock, stop.Token);
        try
        {
            await Within(EnsureChainAsync(web3), deadline, null, bound);
            var sent = send(web3);
            var hash = await Within(handOff ? HandOffAsync(sent) : sent, deadline, null, bound);
            if (logHash) Log.Info("TransactionIdReceived: " + hash);
            await WaitWithin(hash, deadline, bound);
            if (success is not null) Log.Info(success);
        }
        catch (Exception e)
        {
            throw Handle(e, popups);
        }
        finally
        {
            stop.Cancel();
        }
    }

    /// <summary>Asks the configuration service until the transaction is complete, then confirms it from the
    /// node's receipt; bounded by the configured time-out.</summary>
    public async Task WaitForTransactionToComplete(string transactionId)
    {
        var bound = ContractServiceSettings.CompletionTimeout;
        using var stop = new CancellationTokenSource();
        var deadline = Task.Delay(bound, ContractServiceSettings.Clock, stop.Token);
        try
        {
            await WaitWithin(transactionId, deadline, bound);
        }
        finally
        {
            stop.Cancel();
        }
    }

    async Task WaitWithin(string transactionId, Task deadline, TimeSpan bound)
    {
        var clock = ContractServiceSettings.Clock;
        var network = (NftAppParameters.Instance?.NetworkName ?? configuration.Network).ToString();
        while (true)
        {
            var status = await Within(blockchainService.GetTransactionStatus(network, transactionId), deadline, transactionId, bound);
            if (status is null)
            {
                Log.Warning(nullStatusWarning);
            }
            else if (status.Status)
            {
                var receipt = await Within(ReceiptAsync(transactionId), deadline, transactionId, bound);
                if (receipt is not null)
                {
                    TransactionFailedException.EnsureSucceeded(receipt);
                    return;
                }
            }
            await Within(Delay(statusDelayMilliseconds, clock), deadline, transactionId, bound);
        }
    }

    static async Task<bool> Delay(int milliseconds, TimeProvider clock)
    {
        await Task.Delay(TimeSpan.FromMilliseconds(milliseconds), clock);
        return true;
    }

    Task<TransactionReceipt?> ReceiptAsync(string transactionId) =>
        string.IsNullOrEmpty(configuration.Url)
            ? Task.FromResult<TransactionReceipt?>(new TransactionReceipt { TransactionHash = transactionId })
            : new Web3(configuration.Url).Eth.Transactions.GetTransactionReceipt.SendRequestAsync(transactionId)!;

    static async Task<T> Within<T>(Task<T> work, Task deadline, string? transactionId, TimeSpan bound)
    {
        await Within((Task)work, deadline, transactionId, bound);
        return await work;
    }

    static async Task Within(Task work, Task deadline, string? transactionId, TimeSpan bound)
    {
        if (await Task.WhenAny(work, deadline) != work) throw new TransactionWaitTimeoutException(transactionId, bound);
        await work;
    }

    /// <summary>Shows the popup that the error calls for, logs the error and gives it back to be rethrown.</summary>
    public Exception Handle(Exception error, ChainErrorPopups popups)
    {
        var message = Popup(error, popups);
        if (message is not null)
        {
            // The screens may put up their factory after the services were built.
            var factory = popupFactory is not null && Component.IsAlive(popupFactory) ? popupFactory : PopupFactory.Instance;
            if (factory is not null) factory.ShowMessage(message);
            else Log.Warning("No popup factory to show: " + message);
        }
        Log.Error(error.ToString());
        return error;
    }

    static string? Popup(Exception error, ChainErrorPopups popups)
    {
        var context = NftAppParameters.Instance;
        switch (error)
        {
            case RpcResponseException rpc when popups.HasFlag(ChainErrorPopups.InsufficientFunds):
                return Contains(rpc.Message, "insufficient funds")
                    ? Format(Constants.NotEnoughFundsMessageTemplate, context?.User.Address)
                    : null;
            case SmartContractRevertException revert:
                var reason = revert.Message + " " + revert.RevertMessage;
                if (popups.HasFlag(ChainErrorPopups.NotOnSale) && Contains(reason, "Token is not on sale"))
                    return Format(Constants.TokenIsNotOnSaleMessageTemplate, TokenName(context));
                if (popups.HasFlag(ChainErrorPopups.SellerMustOwn) && Contains(reason, "Seller must own the token"))
                    return Format(Constants.SellerMustOwnTheTokenMessageTemplate, TokenName(context));
                return null;
            default:
                return null;
        }
    }

    // Without a current token the popup still shows, with an empty name.
    static string TokenName(NftAppParameters? context) => context?.CurrentArObject?.Nft?.Name ?? "";

    static bool Contains(string? text, string part) => text?.Contains(part, StringComparison.Ordinal) ?? false;

    static string Format(string template, string? value) => string.Format(CultureInfo.InvariantCulture, template, value ?? "");
}
