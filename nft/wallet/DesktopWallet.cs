using System.Globalization;
using System.Numerics;
using Nethereum.Web3;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Token.Contracts.Contracts.QV_Trader;
using TraderPurchase = Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction;

namespace Ovarek.Nft.Wallet;

/// <summary>The desktop stand-in for a wallet application: a panel over the program's window that asks the
/// user to approve each session and each transaction, and signs with its own key, kept encrypted in the wallet's
/// own store together with the sessions it approved and the account of each.</summary>
public sealed class DesktopWallet : IWalletApp
{
    public const string DefaultKeySetting = "DesktopWallet.DefaultPrivateKey";
    /// <summary>Account 4 of the local chain's deterministic test accounts.</summary>
    public const string DefaultKey = "0xadd53f9a7e588d003326d1cbf9e4a43c061aadd9bc938c843a79e7b4fd2ad743";
    /// <summary>Where earlier versions kept the key and the sessions: among the program's own preferences.</summary>
    public const string OldKeyPreference = "DesktopWallet.PrivateKey";
    public const string OldSessionsPreference = "DesktopWallet.Sessions";

    public const string UnreadableKeyReason =
        "The key stored in this wallet cannot be read: the data key it was encrypted with is gone or has changed. " +
        "It is kept as it is, and the wallet signs nothing until you choose. Reset makes a new key from the " +
        "wallet's setting and ends its sessions; the unreadable key stays set aside in the wallet's file.";
    public const string LockedRefusal = "The desktop wallet's key cannot be read; open the wallet to reset it. Nothing was signed.";
    public const string NoSessionRefusal = "The wallet has no such session.";
    const string GoldUnit = "Gold";

    abstract class Pending(string heading)
    {
        public string Heading { get; } = heading;
        public IReadOnlyList<(string, string)> Details { get; set; } = [];
        public bool Complete { get; set; } = true;
        public abstract void Answer(bool approved);
    }

    sealed class SessionPending(SessionProposal proposal, IReadOnlyList<WalletSessionRecord> replaces, TaskCompletionSource<SessionApproval> done,
        Func<SessionProposal, IReadOnlyList<WalletSessionRecord>, SessionApproval> approve)
        : Pending(replaces.Count > 0 ? "Replace the connection?" : "Connection request")
    {
        public SessionProposal Proposal => proposal;
        public TaskCompletionSource<SessionApproval> Done => done;

        public override void Answer(bool approved)
        {
            if (!approved)
            {
                done.TrySetException(new WalletRequestRejectedException("The wallet rejected the session."));
                return;
            }
            try { done.TrySetResult(approve(proposal, replaces)); }
            catch (WalletRequestRejectedException e) { done.TrySetException(e); }
        }
    }

    sealed class TransactionPending(Func<Task<string>> send, TaskCompletionSource<string> done) : Pending("Transaction request")
    {
        public override void Answer(bool approved)
        {
            if (!approved)
            {
                done.TrySetException(new WalletRequestRejectedException("The wallet rejected the transaction."));
                return;
            }
            _ = SendAsync();
        }

        async Task SendAsync()
        {
            try { done.TrySetResult(await send().ConfigureAwait(false)); }
            catch (Exception e) { done.TrySetException(e); }
        }
    }

    readonly FrameLoop loop;
    readonly DesktopWalletStore store;
    readonly Func<IReadOnlyCollection<int>> networks;
    readonly Dictionary<string, WalletSessionRecord> sessions = new(StringComparer.Ordinal);
    readonly Queue<Pending> pending = new();
    readonly object gate = new();
    WalletSigner? signer;
    DesktopWalletPanel? panel;
    Pending? shown;
    int answeredInTurn;
    bool answeredSinceBroughtForward;
    string? pastedUri;

    /// <summary>A wallet whose panel lives on <paramref name="loop"/>. Its key and sessions live in
    /// <paramref name="store"/> (the wallet's own file in the data folder by default); on first use the key comes
    /// from the setting (a local-chain account by default) and is stored encrypted. It accepts sessions only for
    /// the chain ids of <paramref name="networks"/>, by default those of the configured networks.</summary>
    public DesktopWallet(FrameLoop loop, DesktopWalletStore? store = null, Func<IReadOnlyCollection<int>>? networks = null)
    {
        this.loop = loop;
        this.store = store ?? new DesktopWalletStore();
        this.networks = networks ?? ConfiguredChainIds;
        MoveOldEntries(this.store);
        signer = LoadKey(this.store);
        // A wallet remembers the sessions it approved, so that a program can resume them after a restart.
        foreach (var session in this.store.Sessions) sessions[session.Topic] = session;
    }

    public string Name => "Desktop wallet";
    /// <summary>The wallet's account; empty while its stored key cannot be read.</summary>
    public string Address => signer?.Address ?? "";
    public bool KeyUnreadable => signer is null;

    /// <summary>Called with a pasted connection URI that the wallet accepts; the host points it at the client.</summary>
    public Action<string>? UriEntered { get; set; }

    public DesktopWalletPanel? Panel => panel;

    /// <summary>The chain ids of the networks in the program's blockchain configuration; none before it arrived.</summary>
    public static IReadOnlyCollection<int> ConfiguredChainIds()
    {
        var document = NftAppParameters.Instance?.BlockchainConfiguration;
        return Enum.GetValues<Network>()
            .Where(n => NetworkConfiguration.HasEntriesFor(document, n))
            .Select(n => new NetworkConfiguration(document!, n).ChainId)
            .Where(id => id > 0).Distinct().ToList();
    }

    // Earlier versions kept the wallet's key among the program's preferences, where the program's own wipes
    // reached it. Its cipher moves as it is; those sessions name no account and are not kept.
    static void MoveOldEntries(DesktopWalletStore store)
    {
        if (!Preferences.HasKey(OldKeyPreference) && !Preferences.HasKey(OldSessionsPreference)) return;
        var old = Preferences.GetString(OldKeyPreference, "");
        if (store.KeyCipher is null && old.Length > 0)
        {
            store.KeyCipher = old;
            if (!store.Save()) return;
        }
        Preferences.DeleteKey(OldKeyPreference);
        Preferences.DeleteKey(OldSessionsPreference);
        Preferences.Save();
        Log.Info("The desktop wallet's key has moved to the wallet's own file; its earlier sessions are ended.");
    }

    /// <summary>The signer of the stored key, or of the setting's key on first use; none when a stored key cannot
    /// be read, which is then left untouched.</summary>
    static WalletSigner? LoadKey(DesktopWalletStore store)
    {
        if (store.KeyCipher is { } stored)
        {
            var key = EncryptionUtils.DecryptString(stored);
            try
            {
                if (key is { Length: > 0 }) return new WalletSigner(key);
            }
            catch (ArgumentException) { }
            Log.Warning($"The desktop wallet's stored key in {store.FilePath} cannot be read; it is kept unchanged and nothing is signed until the user resets it.");
            return null;
        }
        var fresh = new WalletSigner(BuildSettings.GetString(DefaultKeySetting, DefaultKey));
        StoreKey(store, BuildSettings.GetString(DefaultKeySetting, DefaultKey));
        return fresh;
    }

    static void StoreKey(DesktopWalletStore store, string key)
    {
        if (EncryptionUtils.EncryptString(key) is not { } cipher)
        {
            Log.Error("The desktop wallet's key could not be encrypted; it is used for this run only.");
            return;
        }
        store.KeyCipher = cipher;
        store.Save();
    }

    /// <summary>The user's choice on the panel: a new key from the setting in place of the unreadable one, which
    /// stays set aside; the sessions approved for the old account end.</summary>
    public void ResetKey() => OnLoop(() =>
    {
        if (signer is not null) return;
        var key = BuildSettings.GetString(DefaultKeySetting, DefaultKey);
        var fresh = new WalletSigner(key);
        if (store.KeyCipher is { } unreadable) store.SetKeyAside(unreadable);
        lock (gate)
        {
            sessions.Clear();
            store.Sessions = [];
        }
        StoreKey(store, key);
        store.Save();
        signer = fresh;
        Log.Info("The desktop wallet's key was reset by the user; the unreadable key is kept aside.");
        ShowNext();
    });

    public Task<SessionApproval> ProposeSession(SessionProposal proposal)
    {
        if (Refusal(proposal) is { } refusal)
        {
            Log.Warning("The desktop wallet refused a connection: " + refusal);
            if (signer is null) OnLoop(ShowUnreadableKey);
            return Task.FromException<SessionApproval>(new WalletRequestRejectedException(refusal));
        }
        var done = new TaskCompletionSource<SessionApproval>(TaskCreationOptions.RunContinuationsAsynchronously);
        List<WalletSessionRecord> replaces;
        lock (gate) replaces = sessions.Values.Where(s => s.ProgramName == proposal.ProgramName).ToList();
        var details = new List<(string, string)>
        {
            ("Program", proposal.ProgramName),
            ("Network", NetworkText(proposal.ChainId)),
            ("Account", Address),
        };
        if (replaces.Count > 0)
        {
            var first = replaces[0];
            details.Add(("Replaces", $"the connection on chain {first.ChainId.ToString(CultureInfo.InvariantCulture)} as {Short(first.Account)}"
                + (replaces.Count > 1 ? $" and {(replaces.Count - 1).ToString(CultureInfo.InvariantCulture)} more" : "")));
        }
        // A wallet hears of a connection only when the user opens it from the program or pastes the URI in,
        // as a phone wallet does when its QR code is scanned. An earlier request of the same program for the same
        // network that was never brought to it is forgotten, as a code that was never scanned.
        lock (gate)
        {
            var kept = pending.Where(p => p is not SessionPending s
                || s.Proposal.ProgramName != proposal.ProgramName || s.Proposal.ChainId != proposal.ChainId).ToList();
            pending.Clear();
            foreach (var p in kept) pending.Enqueue(p);
        }
        bool pasted = pastedUri == proposal.ConnectionUri;
        Enqueue(new SessionPending(proposal, replaces, done, Approve) { Details = details }, show: pasted);
        return done.Task;
    }

    string? Refusal(SessionProposal proposal)
    {
        if (signer is null) return LockedRefusal;
        if (!ConnectionUriFormat.IsHex(proposal.Topic)) return "The connection's topic is not 1 to 64 hexadecimal digits.";
        if (proposal.ProgramName is not { Length: > 0 and <= 100 }) return "The connection names no program, or too long a name.";
        if (!networks().Contains(proposal.ChainId))
            return $"The wallet knows no network with chain id {proposal.ChainId.ToString(CultureInfo.InvariantCulture)}.";
        return null;
    }

    SessionApproval Approve(SessionProposal proposal, IReadOnlyList<WalletSessionRecord> replaces)
    {
        var account = signer?.Address ?? throw new WalletRequestRejectedException(LockedRefusal);
        lock (gate)
        {
            foreach (var old in replaces) sessions.Remove(old.Topic);
            sessions[proposal.Topic] = new WalletSessionRecord(proposal.Topic, account, proposal.ChainId, proposal.ProgramName);
            SaveSessions();
        }
        return new SessionApproval([account], proposal.ChainId, Name);
    }

    public Task<string> SendTransaction(TransactionRequest request)
    {
        WalletSessionRecord? session;
        lock (gate) sessions.TryGetValue(request.Topic, out session);
        if (session is null) return Task.FromException<string>(new WalletRequestRejectedException(NoSessionRefusal));
        if (AccountRefusal(session, request) is { } refusal)
        {
            Log.Warning("The desktop wallet refused a transaction: " + refusal);
            if (signer is null) OnLoop(ShowUnreadableKey);
            return Task.FromException<string>(new WalletRequestRejectedException(refusal));
        }
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var call = KnownFunctions.Decode(request.Transaction.Data);
        var item = new TransactionPending(() => SignAndSend(request), done);
        if (call?.Message is TraderPurchase purchase)
        {
            // What moves is the trader's gold at its price on the chain, not the transaction's value.
            item.Details = Describe(request, "reading the price on the chain…");
            item.Complete = false;
            _ = ReadGoldPrice(request, purchase, item);
        }
        else
        {
            item.Details = Describe(request);
        }
        // A transaction of a session already approved comes up at once, as a phone wallet's notification does.
        Enqueue(item, show: true);
        return done.Task;
    }

    /// <summary>Why the wallet will not sign the request as the session's account, or none.</summary>
    string? AccountRefusal(WalletSessionRecord session, TransactionRequest request)
    {
        if (signer is not { } current) return LockedRefusal;
        if (!SameAddress(current.Address, session.Account))
            return $"The wallet signs as {current.Address}, but the session was approved for {session.Account}. Nothing was signed; connect again.";
        if (request.Transaction.From is { Length: > 0 } from && !SameAddress(from, session.Account))
            return $"The transaction is from {from}, not from the session's account {session.Account}. Nothing was signed.";
        return null;
    }

    Task<string> SignAndSend(TransactionRequest request)
    {
        WalletSessionRecord? session;
        lock (gate) sessions.TryGetValue(request.Topic, out session);
        if (session is null) throw new WalletRequestRejectedException(NoSessionRefusal);
        if (AccountRefusal(session, request) is { } refusal) throw new WalletRequestRejectedException(refusal);
        return signer!.SignAndSendAsync(request);
    }

    async Task ReadGoldPrice(TransactionRequest request, TraderPurchase purchase, Pending item)
    {
        string pays;
        try
        {
            var trader = new QvTraderService(new Web3(request.NodeUrl), request.Transaction.To ?? "", Address);
            var offer = (await trader.ShowTokenOfferToSellQueryAsync(purchase.ContractAddr, purchase.TokenId).ConfigureAwait(false)).ReturnValue1;
            pays = offer.Seller is { } seller && SameAddress(seller, "0x0000000000000000000000000000000000000000") || string.IsNullOrEmpty(offer.Seller)
                ? "nothing: the token is not on sale, the call will fail"
                : WalletAmounts.Format(offer.Price, 0, GoldUnit) + " (the trader's price on the chain)";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The desktop wallet could not read the trader's price: " + e.Message);
            pays = "not known: the chain did not give the price";
        }
        OnLoop(() =>
        {
            item.Details = Describe(request, pays);
            item.Complete = true;
            if (shown == item) panel?.UpdateDetails(item.Details, complete: true);
        });
    }

    /// <summary>What the panel shows of a transaction: to, what it pays (the value in the network's currency, or
    /// for a gold purchase <paramref name="pays"/>), the function and its arguments when known, gas limit and
    /// price, network.</summary>
    public static IReadOnlyList<(string, string)> Describe(TransactionRequest request, string? pays = null)
    {
        var tx = request.Transaction;
        var value = tx.Value?.Value ?? BigInteger.Zero;
        var call = KnownFunctions.Decode(tx.Data);
        var rows = new List<(string, string)> { ("To", tx.To ?? "(new contract)") };
        if (pays is not null) rows.Add(("Pays", pays));
        if (pays is null || !value.IsZero) rows.Add(("Value", WalletAmounts.Ether(value, NativeCurrency())));
        rows.Add(("Function", call?.Name ?? KnownFunctions.Describe(tx.Data) ?? "unknown contract"));
        if (call is not null) rows.Add(("Arguments", call.ArgumentText));
        rows.Add(("Gas limit", tx.Gas?.Value.ToString(CultureInfo.InvariantCulture) ?? "estimated by the wallet"));
        rows.Add(("Gas price", tx.GasPrice?.Value is { } price ? WalletAmounts.Gwei(price) : "set by the wallet"));
        rows.Add(("Network", NetworkText(request.ChainId)));
        return rows;
    }

    // The value moves in the chain's own coin; the program's "Gold" on its test network is a token, not the coin.
    static string NativeCurrency() => NftAppParameters.Instance?.NetworkName is Network.polygon_main or Network.polygon_test
        ? Constants.Currencies[Network.polygon_main] : "ETH";

    static string NetworkText(int chainId) =>
        (NftAppParameters.Instance is { } context ? context.NetworkName + ", " : "") + "chain " + chainId.ToString(CultureInfo.InvariantCulture);

    static bool SameAddress(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    static string Short(string address) => address.Length > 12 ? address[..6] + "…" + address[^4..] : address;

    public bool HasSession(string topic)
    {
        lock (gate) return sessions.ContainsKey(topic);
    }

    /// <summary>The session's record, or none.</summary>
    public WalletSessionRecord? Session(string topic)
    {
        lock (gate) return sessions.GetValueOrDefault(topic);
    }

    public void EndSession(string topic)
    {
        lock (gate)
            if (sessions.Remove(topic)) SaveSessions();
    }

    /// <summary>Holds a session as approved for the wallet's account, as the approve button does.</summary>
    public void AddSession(string topic, int chainId = 0, string programName = WalletClient.DefaultProgramName)
    {
        if (!ConnectionUriFormat.IsHex(topic)) throw new ArgumentException("A session's topic is 1 to 64 hexadecimal digits.", nameof(topic));
        var account = signer?.Address ?? throw new InvalidOperationException(LockedRefusal);
        lock (gate)
        {
            sessions[topic] = new WalletSessionRecord(topic, account, chainId, programName);
            SaveSessions();
        }
    }

    void SaveSessions()
    {
        store.Sessions = [.. sessions.Values];
        store.Save();
    }

    /// <summary>Shows the request on show or the next one; with nothing pending it shows the idle panel (or why
    /// the key cannot be read), except right after the user answered a request (the program's hand-off comes after
    /// the user already acted).</summary>
    public void BringForward() => OnLoop(() =>
    {
        bool waiting;
        lock (gate) waiting = pending.Count > 0;
        if (shown is null && !waiting && answeredSinceBroughtForward)
        {
            answeredSinceBroughtForward = false;
            return;
        }
        answeredSinceBroughtForward = false;
        ShowNext();
    });

    /// <summary>Answers the request on show at once (scripted runs); the panel's buttons wait for their pause.</summary>
    public void Answer(bool approved) => OnLoop(() => AnswerShown(approved));

    void Enqueue(Pending item, bool show)
    {
        lock (gate) pending.Enqueue(item);
        OnLoop(() =>
        {
            if (shown is null)
            {
                if (show) ShowNext();
            }
            else if (panel is { IsOpen: true } view && view.ShowsRequest)
            {
                view.SetHeading(HeadingOf(shown));
            }
        });
    }

    void OnLoop(Action action)
    {
        if (loop.IsMainThread) action();
        else loop.Post(action);
    }

    DesktopWalletPanel EnsurePanel()
    {
        if (panel is not null && Component.IsAlive(panel)) return panel;
        panel = DesktopWalletPanel.Create(Name);
        panel.Answered = AnswerShown;
        panel.ResetKeyChosen = ResetKey;
        panel.UriEntered = Pasted;
        return panel;
    }

    void Pasted(string uri)
    {
        string? refusal = null;
        try
        {
            var (_, chainId) = ConnectionUriFormat.Parse(uri);
            if (!networks().Contains(chainId))
                refusal = $"The wallet knows no network with chain id {chainId.ToString(CultureInfo.InvariantCulture)}.";
        }
        catch (FormatException e) { refusal = e.Message; }
        if (refusal is not null)
        {
            Log.Warning("The desktop wallet refused a pasted connection URI: " + refusal);
            EnsurePanel().ShowIdle(Address, refusal);
            return;
        }
        pastedUri = uri;
        UriEntered?.Invoke(uri);
    }

    void ShowUnreadableKey()
    {
        if (signer is null) EnsurePanel().ShowUnreadableKey(UnreadableKeyReason);
    }

    /// <summary>"Transaction request (2 of 3)": the request's place among those answered in this turn, itself and
    /// those waiting behind it.</summary>
    string HeadingOf(Pending item)
    {
        int waiting;
        lock (gate) waiting = pending.Count;
        var total = answeredInTurn + 1 + waiting;
        return total > 1
            ? $"{item.Heading} ({(answeredInTurn + 1).ToString(CultureInfo.InvariantCulture)} of {total.ToString(CultureInfo.InvariantCulture)})"
            : item.Heading;
    }

    void ShowNext()
    {
        var view = EnsurePanel();
        if (signer is null && shown is null)
        {
            view.ShowUnreadableKey(UnreadableKeyReason);
            return;
        }
        if (shown is null)
        {
            lock (gate)
                shown = pending.Count > 0 ? pending.Dequeue() : null;
        }

        if (shown is null) view.ShowIdle(Address);
        else view.ShowRequest(Address, HeadingOf(shown), shown.Details, shown.Complete);
    }

    void AnswerShown(bool approved)
    {
        var answered = shown;
        shown = null;
        if (answered is not null)
        {
            answeredSinceBroughtForward = true;
            answeredInTurn++;
        }
        answered?.Answer(approved);
        bool more;
        lock (gate) more = pending.Count > 0;
        if (more)
        {
            ShowNext();
        }
        else
        {
            answeredInTurn = 0;
            panel?.Hide();
        }
    }
}
