using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.Hex.HexTypes;
using Nethereum.JsonRpc.Client;
using Nethereum.Web3;

namespace Ovarek.Contracts;

/// <summary>The steps with which the bindings prepare a transaction message. Each binding operation calls
/// them in its own order; the message always leaves here with a gas limit, so that the client library
/// never estimates on its own.</summary>
/// <remarks>The bindings write an order as letters, one a step, in the order taken:
/// I the call's inputs; V the value sent; F the sender; E the node's gas estimate of the message as it stands;
/// G1, G2 the gas limit as once or twice that estimate (G alone: times the factor given); P the gas price;
/// W the gas price written as one line of decimal digits through <see cref="StandardOutput"/>; S send. An order without E and G takes the client's default gas limit.</remarks>
static class SendSteps
{
    /// <summary>The node's gas estimate for the message as it stands: with its value and sender, and with
    /// its gas price only once one has been set.</summary>
    public static async Task<BigInteger> EstimateAsync<T>(ContractHandler handler, IWeb3 web3, T message)
        where T : FunctionMessage, new()
    {
        var input = message.CreateCallInput(handler.ContractAddress);
        if (message.GasPrice is { } price) input.GasPrice = new HexBigInteger(price);
        try
        {
            return (await web3.TransactionManager.EstimateGasAsync(input).ConfigureAwait(false)).Value;
        }
        catch (RpcResponseException e)
        {
            // Turns a revert into an error that carries the contract's reason.
            ContractRevertExceptionHandler.HandleContractRevertException(e);
            throw;
        }
    }

    /// <summary>For orders without an estimate: the client's default gas limit.</summary>
    public static T DefaultGas<T>(IWeb3 web3, T message) where T : FunctionMessage
    {
        message.Gas = web3.TransactionManager.DefaultGas;
        return message;
    }

    /// <summary>F E G P: sender, estimate, gas limit = estimate × factor, gas price.</summary>
    public static async Task<T> SenderEstimatePriceAsync<T>(ContractHandler handler, IWeb3 web3, T message,
        string from, BigInteger gasPrice, int factor) where T : FunctionMessage, new()
    {
        message.FromAddress = from;
        message.Gas = await EstimateAsync(handler, web3, message).ConfigureAwait(false) * factor;
        message.GasPrice = gasPrice;
        return message;
    }

    /// <summary>F P E G2: sender, gas price, estimate carrying that price, gas limit = twice the estimate.</summary>
    public static async Task<T> SenderPriceEstimateAsync<T>(ContractHandler handler, IWeb3 web3, T message,
        string from, BigInteger gasPrice) where T : FunctionMessage, new()
    {
        message.FromAddress = from;
        message.GasPrice = gasPrice;
        message.Gas = await EstimateAsync(handler, web3, message).ConfigureAwait(false) * 2;
        return message;
    }

    /// <summary>P F E G2: gas price, sender, estimate carrying that price, gas limit = twice the estimate.</summary>
    public static async Task<T> PriceSenderEstimateAsync<T>(ContractHandler handler, IWeb3 web3, T message,
        string from, BigInteger gasPrice) where T : FunctionMessage, new()
    {
        message.GasPrice = gasPrice;
        message.FromAddress = from;
        message.Gas = await EstimateAsync(handler, web3, message).ConfigureAwait(false) * 2;
        return message;
    }

    /// <summary>F P without an estimate: sender, gas price and the client's default gas limit.</summary>
    public static T SenderPrice<T>(IWeb3 web3, T message, string from, BigInteger gasPrice) where T : FunctionMessage
    {
        message.FromAddress = from;
        message.GasPrice = gasPrice;
        return DefaultGas(web3, message);
    }
}
