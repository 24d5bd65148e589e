namespace Ovarek.Nft.Wallet;

/// <summary>The desktop stand-in for a wallet application: a panel over the program's window that asks the
/// user to approve each session and transaction, signing with its own key kept encrypted.</summary>
public sealed class DesktopWallet : IWalletApp
{
    public const string KeyPreference = "DesktopWallet.PrivateKey";

    public string Name => "Desktop wallet";

    public Task<SessionApproval> ProposeSession(SessionProposal proposal) => throw new NotImplementedException();
    public Task<string> SendTransaction(TransactionRequest request) => throw new NotImplementedException();
    public bool HasSession(string topic) => throw new NotImplementedException();
    public void EndSession(string topic) => throw new NotImplementedException();
    public void BringForward() => throw new NotImplementedException();
}
