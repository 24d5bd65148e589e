namespace Ovarek.Nft.Wallet;

/// <summary>How the scripted wallet answers a request.</summary>
public enum ScriptedAnswer
{
    Approve,
    Reject,
    NeverAnswer,
}

/// <summary>A wallet for tests: approves, rejects or never answers, and signs with the key it is given.</summary>
public sealed class ScriptedWallet(string privateKey) : IWalletApp
{
    public string Name => "Scripted wallet";
    public ScriptedAnswer SessionAnswer { get; set; } = ScriptedAnswer.Approve;
    public ScriptedAnswer TransactionAnswer { get; set; } = ScriptedAnswer.Approve;
    public string PrivateKey { get; } = privateKey;
    public int BroughtForward { get; private set; }
    public List<SessionProposal> Proposals { get; } = [];
    public List<TransactionRequest> Requests { get; } = [];

    public Task<SessionApproval> ProposeSession(SessionProposal proposal) => throw new NotImplementedException();
    public Task<string> SendTransaction(TransactionRequest request) => throw new NotImplementedException();
    public bool HasSession(string topic) => throw new NotImplementedException();
    public void EndSession(string topic) => throw new NotImplementedException();
    public void BringForward() => BroughtForward++;
}
