/*
 * Plays the wallet's side of a connection in-process and without a user: two settable answers,
 * read at each request, decide whether it is approved, refused or left hanging. An approved
 * proposal puts its topic in the session set, and a transaction reaches the signer only while its
 * topic is there. Proposals and transaction requests are recorded before they are answered, so
 * refused ones can be inspected too.
 */
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet;

/// <summary>How the scripted wallet answers a request.</summary>
public enum ScriptedAnswer
{
    Approve,
    Reject,
    /// <summary>
    /// The task handed back never completes, so a caller that awaits it without a timeout waits for
    /// ever.
    /// </summary>
    NeverAnswer,
}

/// <summary>A wallet for tests: approves, rejects or never answers, and signs with the key it is given.</summary>
public sealed class ScriptedWallet(string privateKey) : IWalletApp
{
    readonly WalletSigner signer = new(privateKey);
    readonly HashSet<string> sessions = [];

    public string Name => "Scripted wallet";
    public string Address => signer.Address;
    public ScriptedAnswer SessionAnswer { get; set; } = ScriptedAnswer.Approve;
    public ScriptedAnswer TransactionAnswer { get; set; } = ScriptedAnswer.Approve;
    public int BroughtForward { get; private set; }
    public List<SessionProposal> Proposals { get; } = [];
    public List<TransactionRequest> Requests { get; } = [];

    public Task<SessionApproval> ProposeSession(SessionProposal proposal)
    {
        Proposals.Add(proposal);
        // A refusal is returned as a faulted task, so it surfaces at the caller's await and not at
        // the call.
        return SessionAnswer switch
        {
            ScriptedAnswer.Approve => Approve(proposal),
            ScriptedAnswer.Reject => Task.FromException<SessionApproval>(new WalletRequestRejectedException("The wallet rejected the session.")),
            _ => new TaskCompletionSource<SessionApproval>().Task,
        };
    }

    Task<SessionApproval> Approve(SessionProposal proposal)
    {
        sessions.Add(proposal.Topic);
        return Task.FromResult(new SessionApproval([signer.Address], proposal.ChainId, Name));
    }

    public Task<string> SendTransaction(TransactionRequest request)
    {
        Requests.Add(request);
        // Checked ahead of TransactionAnswer: once EndSession has removed the topic, even Approve
        // ends in a refusal.
        if (!sessions.Contains(request.Topic))
            return Task.FromException<string>(new WalletRequestRejectedException("The wallet has no such session."));
        return TransactionAnswer switch
        {
            ScriptedAnswer.Approve => signer.SignAndSendAsync(request),
            ScriptedAnswer.Reject => Task.FromException<string>(new WalletRequestRejectedException("The wallet rejected the transaction.")),
            _ => new TaskCompletionSource<string>().Task,
        };
    }

    public bool HasSession(string topic) => sessions.Contains(topic);
    public void EndSession(string topic) => sessions.Remove(topic);
    public void BringForward() => BroughtForward++;
}
