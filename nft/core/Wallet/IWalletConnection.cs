using Nethereum.Web3;

namespace Ovarek.Nft.Core;

/// <summary>One wallet application that the wallet client can open.</summary>
public sealed class WalletEntry(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>A session between this program and a wallet application.</summary>
public sealed class WalletSession
{
    public string Topic { get; init; } = "";
    /// <summary>The session was approved and has not ended.</summary>
    public bool Active { get; set; }
    /// <summary>The wallet can be reached now (a resumed session is active before it is connected).</summary>
    public bool Connected { get; set; }
    public IReadOnlyList<string> Accounts { get; set; } = [];
    public int ChainId { get; set; }
    /// <summary>The wallet application's own name.</summary>
    public string WalletName { get; set; } = "";
}

/// <summary>The wallet-connection client that the token half uses: the session, connecting and ending it, the
/// wallets it can open, and a blockchain client whose transactions the wallet signs.</summary>
public interface IWalletConnection
{
    /// <summary>The current session, approved or resumed; none before the first connection.</summary>
    WalletSession? Session { get; }
    bool Connected { get; }
    IReadOnlyList<string> Accounts { get; }
    int ChainId { get; }
    /// <summary>The connection URI of the session being set up; none when no connection is under way.</summary>
    string? ConnectionUri { get; }

    /// <summary>Raised with the session when the wallet has approved it.</summary>
    event Action<WalletSession>? SessionConnected;
    /// <summary>Raised when the client reaches the wallet (after approval, and after a resumed session answers).</summary>
    event Action? ConnectedEvent;
    event Action? Disconnected;
    /// <summary>Raised with the connection URI when a new connection starts.</summary>
    event Action<string>? ConnectionStarted;

    IReadOnlyDictionary<string, WalletEntry>? SupportedWallets { get; }
    /// <summary>The wallet last opened or chosen; opening an entry selects it.</summary>
    WalletEntry? SelectedWallet { get; set; }

    /// <summary>Starts a new session for the chain; completes with the approved session. A rejected session
    /// fails with <see cref="WalletRequestRejectedException"/>.</summary>
    Task<WalletSession> Connect(int chainId);
    /// <summary>Hands a connection URI to the wallet (the wallet side of "paste a link").</summary>
    Task<WalletSession> ConnectWithUri(string connectionUri);
    Task Disconnect();
    /// <summary>Brings back the session stored by an earlier run; false when there is none or the wallet
    /// no longer knows it.</summary>
    Task<bool> ResumeSession();

    /// <summary>Opens the wallet application of the entry and selects it.</summary>
    void OpenDeepLink(WalletEntry? entry);
    /// <summary>Opens the selected wallet application, where a pending request waits for the user.</summary>
    void OpenSelectedWallet();

    /// <summary>A client that reads through the node and has the wallet sign and send each transaction; none
    /// without a connected session.</summary>
    Web3? CreateWeb3(string nodeUrl, int chainId);

    /// <summary>Destroys the client's component.</summary>
    void Destroy();
}

/// <summary>The wallet refused a session or a transaction.</summary>
public sealed class WalletRequestRejectedException(string message) : Exception(message);

/// <summary>The process's wallet-connection client, installed by the host.</summary>
public static class WalletConnection
{
    public static IWalletConnection? Instance { get; set; }
}
