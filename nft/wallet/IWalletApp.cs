using Nethereum.RPC.Eth.DTOs;

namespace Ovarek.Nft.Wallet;

/// <summary>A program's request for a session, as the wallet sees it.</summary>
public sealed record SessionProposal(string Topic, string ConnectionUri, string ProgramName, int ChainId);

/// <summary>The wallet's answer to an approved session.</summary>
public sealed record SessionApproval(IReadOnlyList<string> Accounts, int ChainId, string WalletName);

/// <summary>One transaction for the wallet to approve, sign and send to the node.</summary>
public sealed record TransactionRequest(string Topic, TransactionInput Transaction, string NodeUrl, int ChainId);

/// <summary>The wallet application as the client reaches it. The stand-ins here answer in-process; a relay
/// client would carry the same requests to a wallet elsewhere.</summary>
public interface IWalletApp
{
    string Name { get; }

    /// <summary>Asks the user to approve the session; a refusal fails with <c>WalletRequestRejectedException</c>.</summary>
    Task<SessionApproval> ProposeSession(SessionProposal proposal);

    /// <summary>Asks the user to approve the transaction, signs it and sends it; gives the transaction hash.</summary>
    Task<string> SendTransaction(TransactionRequest request);

    /// <summary>Whether the wallet still holds the session (for resuming a stored one).</summary>
    bool HasSession(string topic);

    void EndSession(string topic);

    /// <summary>Brings the wallet forward, where pending requests wait for the user.</summary>
    void BringForward();
}
