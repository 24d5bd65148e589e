namespace Ovarek.Nft.Core;

/// <summary>Nobody can sign: a wallet user without a connected session, or a key user without a valid key.
/// Nothing was sent.</summary>
public sealed class NotSignedInException()
    : Exception("Not signed in: connect a wallet or enter a private key before making a transaction; nothing was sent.");

/// <summary>The operation did not end within the bound: the transaction was not reported complete, or the
/// wallet never answered (no hash then). It may still complete.</summary>
public sealed class TransactionWaitTimeoutException(string? transactionHash, TimeSpan bound)
    : Exception(transactionHash is null
        ? $"The wallet did not answer within {bound.TotalMinutes:0.##} minutes; the transaction may still be sent."
        : $"Transaction {transactionHash} was not complete after {bound.TotalMinutes:0.##} minutes; it may still complete.")
{
    public string? TransactionHash { get; } = transactionHash;
}

/// <summary>The node serves another chain than the configuration names; nothing was signed.</summary>
public sealed class ChainIdMismatchException(int configured, System.Numerics.BigInteger actual)
    : Exception($"The node's chain id {actual} differs from the configured {configured}; nothing was signed.");
