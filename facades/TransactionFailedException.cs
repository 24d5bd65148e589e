using Nethereum.RPC.Eth.DTOs;

namespace Ovarek.Facades;

/// <summary>A transaction was mined but failed on the chain (receipt status 0).</summary>
public sealed class TransactionFailedException(TransactionReceipt receipt)
    : Exception($"Transaction {receipt.TransactionHash} failed on the chain (status 0).")
{
    public TransactionReceipt Receipt { get; } = receipt;

    /// <summary>The receipt itself when it reports success (or predates receipt status).</summary>
    public static TransactionReceipt EnsureSucceeded(TransactionReceipt receipt) =>
        receipt.Status is { } status && status.Value == 0 ? throw new TransactionFailedException(receipt) : receipt;
}
