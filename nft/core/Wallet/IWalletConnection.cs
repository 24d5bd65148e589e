namespace Ovarek.Nft.Core;

/// <summary>One wallet application that the wallet client can open.</summary>
public sealed class WalletEntry(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>What the token context needs of the wallet-connection client: its supported wallets, the selected
/// one, and ending the client when the context goes.</summary>
public interface IWalletConnection
{
    IReadOnlyDictionary<string, WalletEntry>? SupportedWallets { get; }
    WalletEntry? SelectedWallet { get; set; }
    /// <summary>Destroys the client's component.</summary>
    void Destroy();
}

/// <summary>The process's wallet-connection client, installed by the host.</summary>
public static class WalletConnection
{
    public static IWalletConnection? Instance { get; set; }
}
