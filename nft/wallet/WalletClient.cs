/*
 * Carries a session from its connection URI to a Web3 client whose transactions go through the
 * wallet. Connecting parses the URI, waits for the wallet's approval, then sets the session,
 * stores it encrypted and raises the events. A later run can resume the stored session, provided
 * the wallet still holds its topic. CreateWeb3 gives a client only while a session with an account
 * is connected, and disconnecting clears both the held and the stored session.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet;

/// <summary>The wallet-connection client: sessions with one wallet application, stored encrypted so a later run
/// can resume them, and blockchain clients whose transactions that wallet signs.</summary>
public sealed class WalletClient : IWalletConnection
{
    public const string DefaultProgramName = "Ovarek";
    public static readonly string[] DefaultWalletNames = ["MetaMask", "Trust Wallet"];

    public WalletClient(IWalletApp wallet, string programName = DefaultProgramName)
    {
        Wallet = wallet;
        ProgramName = programName;
        // Keyed by name, so a duplicate in DefaultWalletNames would make the constructor throw.
        SupportedWallets = DefaultWalletNames.ToDictionary(n => n, n => new WalletEntry(n));
    }

    public IWalletApp Wallet { get; }
    public string ProgramName { get; }

    public WalletSession? Session { get; private set; }
    /// <summary>
    /// Without a session these fall back to false, no accounts and chain 0, so callers need no null
    /// check.
    /// </summary>
    public bool Connected => Session?.Connected ?? false;
    public IReadOnlyList<string> Accounts => Session?.Accounts ?? [];
    public int ChainId => Session?.ChainId ?? 0;
    public string? ConnectionUri { get; private set; }

    public event Action<WalletSession>? SessionConnected;
    public event Action? ConnectedEvent;
    public event Action? Disconnected;
    public event Action<string>? ConnectionStarted;

    public IReadOnlyDictionary<string, WalletEntry>? SupportedWallets { get; }
    public WalletEntry? SelectedWallet { get; set; }

    /// <summary>A new connection URI for the chain: a random topic and key, in the protocol's "wc:" form.</summary>
    public static string NewConnectionUri(int chainId) =>
        $"wc:{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32))}@2?relay-protocol=local&symKey={Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32))}&chainId=eip155:{chainId}";

    public Task<WalletSession> Connect(int chainId) => ConnectWithUri(NewConnectionUri(chainId));

    /// <summary>Connects through the URI; the URI of the connection under way (pasted into the wallet, say) only
    /// brings the wallet forward to the request already waiting there.</summary>
    public Task<WalletSession> ConnectWithUri(string connectionUri)
    {
        // A completed attempt does not count, whether it succeeded or failed: after a refusal the
        // same URI starts a new proposal instead of returning the old failure.
        if (pending is { } current && current.Uri == connectionUri && !current.Task.IsCompleted)
        {
            Wallet.BringForward();
            return current.Task;
        }
        var task = ConnectNew(connectionUri);
        pending = (connectionUri, task);
        return task;
    }

    (string Uri, Task<WalletSession> Task)? pending;

    /// <summary>
    /// Being async, it reports a URI that does not parse through the returned task. A refusal
    /// leaves at the await, before Session or the stored copy is touched.
    /// </summary>
    async Task<WalletSession> ConnectNew(string connectionUri)
    {
        var (topic, chainId) = ConnectionUriFormat.Parse(connectionUri);
        ConnectionUri = connectionUri;
        ConnectionStarted?.Invoke(connectionUri);
        var approval = await Wallet.ProposeSession(new SessionProposal(topic, connectionUri, ProgramName, chainId));
        // CreateWeb3 signs for the first account, so a session without one would be useless.
        if (approval.Accounts.Count == 0) throw new WalletRequestRejectedException("The wallet approved the session without an account.");
        var session = new WalletSession
        {
            Topic = topic,
            Active = true,
            Connected = true,
            Accounts = approval.Accounts,
            ChainId = approval.ChainId,
            WalletName = approval.WalletName,
        };
        // Set and stored before the events, so their handlers already see Connected, Accounts and
        // ChainId of the new session.
        Session = session;
        Store(session);
        SessionConnected?.Invoke(session);
        ConnectedEvent?.Invoke();
        return session;
    }

    public Task Disconnect()
    {
        // Kept in a local because Session is cleared first: handlers of Disconnected then find the
        // client disconnected. The stored copy goes even if no session is held, but only a held
        // one is ended in the wallet and announced.
        var session = Session;
        Session = null;
        ConnectionUri = null;
        ForgetStored();
        if (session is not null)
        {
            Wallet.EndSession(session.Topic);
            Disconnected?.Invoke();
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Gives false if nothing usable is stored or the wallet no longer has the topic. No new
    /// approval is asked for; the wallet is only queried.
    /// </summary>
    public Task<bool> ResumeSession()
    {
        var stored = Load();
        if (stored is null) return Task.FromResult(false);
        stored.Active = true;
        Session = stored;
        if (!Wallet.HasSession(stored.Topic))
        {
            // The wallet has forgotten it: the stored session is of no use any more.
            stored.Active = false;
            stored.Connected = false;
            Session = null;
            ForgetStored();
            return Task.FromResult(false);
        }
        // Set only after the wallet has confirmed the topic, and before the handlers run.
        stored.Connected = true;
        SessionConnected?.Invoke(stored);
        ConnectedEvent?.Invoke();
        return Task.FromResult(true);
    }

    public void OpenDeepLink(WalletEntry? entry)
    {
        // A null entry keeps the earlier selection.
        if (entry is not null) SelectedWallet = entry;
        Wallet.BringForward();
    }

    public void OpenSelectedWallet() => Wallet.BringForward();

    public Web3? CreateWeb3(string nodeUrl, int chainId)
    {
        // The local ties the client to this session. After a disconnect and a new connection, a
        // client made earlier still sends the old topic, which the wallet was told to end.
        var session = Session;
        if (session is not { Connected: true } || session.Accounts.Count == 0) return null;
        var manager = new WalletTransactionManager(session.Accounts[0],
            input => Wallet.SendTransaction(new TransactionRequest(session.Topic, input, nodeUrl, chainId)));
        var web3 = new Web3(manager.Account, nodeUrl);
        web3.TransactionManager.UseLegacyAsDefault = true;
        return web3;
    }

    public void Destroy() { }

    sealed record StoredSession(string Topic, string[] Accounts, int ChainId, string WalletName);

    /// <summary>
    /// There is a single entry for the session, so a new one replaces the last.
    /// </summary>
    static void Store(WalletSession session)
    {
        var json = JsonSerializer.Serialize(new StoredSession(session.Topic, [.. session.Accounts], session.ChainId, session.WalletName));
        var cipher = EncryptionUtils.EncryptString(json);
        // Without a cipher nothing is written, so the JSON is not stored in plain form.
        if (cipher is null) return;
        Preferences.SetString(PreferenceUtils.WalletConnectSessionKey, cipher);
        Preferences.Save();
    }

    /// <summary>
    /// Active and Connected are not part of the stored record; ResumeSession sets them once it has
    /// asked the wallet.
    /// </summary>
    static WalletSession? Load()
    {
        var cipher = PreferenceUtils.SessionKey;
        if (string.IsNullOrEmpty(cipher)) return null;
        var json = EncryptionUtils.DecryptString(cipher);
        if (json is null) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredSession>(json);
            // The JSON may lack a property, which leaves it null here. The pattern turns away a
            // null array as well as an empty one.
            if (stored is null || string.IsNullOrEmpty(stored.Topic) || stored.Accounts is not { Length: > 0 }) return null;
            return new WalletSession { Topic = stored.Topic, Accounts = stored.Accounts, ChainId = stored.ChainId, WalletName = stored.WalletName ?? "" };
        }
        catch (JsonException)
        {
            Log.Warning("The stored wallet session is unreadable; it is ignored.");
            return null;
        }
    }

    static void ForgetStored()
    {
        // Avoids a needless save when there is nothing to delete.
        if (!Preferences.HasKey(PreferenceUtils.WalletConnectSessionKey)) return;
        Preferences.DeleteKey(PreferenceUtils.WalletConnectSessionKey);
        Preferences.Save();
    }
}
