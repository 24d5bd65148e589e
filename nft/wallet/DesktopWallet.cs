using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Facades;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet;

/// <summary>The desktop stand-in for a wallet application: a panel over the program's window that asks the
/// user to approve each session and each transaction, and signs with its own key, kept encrypted.</summary>
public sealed class DesktopWallet : IWalletApp
{
    public const string KeyPreference = "DesktopWallet.PrivateKey";
    public const string SessionsPreference = "DesktopWallet.Sessions";
    public const string DefaultKeySetting = "DesktopWallet.DefaultPrivateKey";
    /// <summary>Account 4 of the local chain's deterministic test accounts.</summary>
    public const string DefaultKey = "0xadd53f9a7e588d003326d1cbf9e4a43c061aadd9bc938c843a79e7b4fd2ad743";

    abstract record Pending(string Heading, IReadOnlyList<(string, string)> Details)
    {
        public abstract void Answer(bool approved);
    }

    sealed record SessionPending(SessionProposal Proposal, IReadOnlyList<(string, string)> Details, TaskCompletionSource<SessionApproval> Done)
        : Pending("Connection request", Details)
    {
        public Action? Approved { get; init; }
        public string Address { get; init; } = "";
        public override void Answer(bool approved)
        {
            if (!approved)
            {
                Done.TrySetException(new WalletRequestRejectedException("The wallet rejected the session."));
                return;
            }
            Approved?.Invoke();
            Done.TrySetResult(new SessionApproval([Address], Proposal.ChainId, "Desktop wallet"));
        }
    }

    sealed record TransactionPending(IReadOnlyList<(string, string)> Details, Func<Task<string>> Send, TaskCompletionSource<string> Done)
        : Pending("Transaction request", Details)
    {
        public override void Answer(bool approved)
        {
            if (!approved)
            {
                Done.TrySetException(new WalletRequestRejectedException("The wallet rejected the transaction."));
                return;
            }
            _ = SendAsync();
        }

        async Task SendAsync()
        {
            try { Done.TrySetResult(await Send().ConfigureAwait(false)); }
            catch (Exception e) { Done.TrySetException(e); }
        }
    }

    readonly FrameLoop loop;
    readonly WalletSigner signer;
    readonly HashSet<string> sessions = [];
    readonly Queue<Pending> pending = new();
    readonly object gate = new();
    DesktopWalletPanel? panel;
    Pending? shown;
    bool answeredSinceBroughtForward;
    string? pastedUri;

    /// <summary>A wallet whose panel lives on <paramref name="loop"/>; its key comes from the preferences, or
    /// on first use from the setting (a local-chain account by default) and is then stored encrypted.</summary>
    public DesktopWallet(FrameLoop loop)
    {
        this.loop = loop;
        signer = new WalletSigner(LoadKey());
        // A wallet remembers the sessions it approved, so that a program can resume them after a restart.
        foreach (var topic in Preferences.GetString(SessionsPreference, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            sessions.Add(topic);
    }

    public string Name => "Desktop wallet";
    public string Address => signer.Address;

    /// <summary>Called with a pasted connection URI; the host points it at the client.</summary>
    public Action<string>? UriEntered { get; set; }

    public DesktopWalletPanel? Panel => panel;

    static string LoadKey()
    {
        var stored = Preferences.GetString(KeyPreference, "");
        if (!string.IsNullOrEmpty(stored) && EncryptionUtils.DecryptString(stored) is { Length: > 0 } key) return key;
        key = BuildSettings.GetString(DefaultKeySetting, DefaultKey);
        if (EncryptionUtils.EncryptString(key) is { } cipher)
        {
            Preferences.SetString(KeyPreference, cipher);
            Preferences.Save();
        }
        return key;
    }

    public Task<SessionApproval> ProposeSession(SessionProposal proposal)
    {
        var done = new TaskCompletionSource<SessionApproval>(TaskCreationOptions.RunContinuationsAsynchronously);
        var details = new List<(string, string)>
        {
            ("Program", proposal.ProgramName),
            ("Network", NetworkText(proposal.ChainId)),
            ("Account", signer.Address),
        };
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
        Enqueue(new SessionPending(proposal, details, done)
        {
            Address = signer.Address,
            Approved = () => AddSession(proposal.Topic),
        }, show: pasted);
        return done.Task;
    }

    public Task<string> SendTransaction(TransactionRequest request)
    {
        lock (gate)
            if (!sessions.Contains(request.Topic))
                return Task.FromException<string>(new WalletRequestRejectedException("The wallet has no such session."));
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A transaction of a session already approved comes up at once, as a phone wallet's notification does.
        Enqueue(new TransactionPending(Describe(request), () => signer.SignAndSendAsync(request), done), show: true);
        return done.Task;
    }

    /// <summary>What the panel shows of a transaction: to, value, the function when known, gas limit and price.</summary>
    public static IReadOnlyList<(string, string)> Describe(TransactionRequest request)
    {
        var tx = request.Transaction;
        var currency = Currency();
        var value = DecimalUtils.GetValueWithOriginalFont(Wei.ToAmount(tx.Value?.Value ?? BigInteger.Zero), currency);
        var gasPrice = tx.GasPrice?.Value is { } price
            ? ((decimal)price / 1_000_000_000m).ToString("0.###", CultureInfo.InvariantCulture) + " gwei"
            : "set by the wallet";
        return
        [
            ("To", tx.To ?? "(new contract)"),
            ("Value", value),
            ("Function", KnownFunctions.Describe(tx.Data) ?? "unknown contract"),
            ("Gas limit", tx.Gas?.Value.ToString(CultureInfo.InvariantCulture) ?? "estimated by the wallet"),
            ("Gas price", gasPrice),
            ("Network", NetworkText(request.ChainId)),
        ];
    }

    static string Currency() =>
        NftAppParameters.Instance is { } context ? Constants.Currencies[context.NetworkName] : "ETH";

    static string NetworkText(int chainId) =>
        (NftAppParameters.Instance is { } context ? context.NetworkName + ", " : "") + "chain " + chainId.ToString(CultureInfo.InvariantCulture);

    public bool HasSession(string topic)
    {
        lock (gate) return sessions.Contains(topic);
    }

    public void EndSession(string topic)
    {
        lock (gate)
            if (sessions.Remove(topic)) SaveSessions();
    }

    /// <summary>Holds the session as approved, as the approve button does.</summary>
    public void AddSession(string topic)
    {
        lock (gate)
            if (sessions.Add(topic)) SaveSessions();
    }

    void SaveSessions()
    {
        Preferences.SetString(SessionsPreference, string.Join(",", sessions));
        Preferences.Save();
    }

    /// <summary>Shows the request on show or the next one; with nothing pending it shows the idle panel, except
    /// right after the user answered a request (the program's hand-off comes after the user already acted).</summary>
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

    /// <summary>Answers the request on show, as the panel's buttons do.</summary>
    public void Answer(bool approved) => OnLoop(() => AnswerShown(approved));

    void Enqueue(Pending item, bool show)
    {
        lock (gate) pending.Enqueue(item);
        if (show) OnLoop(() => { if (shown is null) ShowNext(); });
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
        panel.UriEntered = uri =>
        {
            pastedUri = uri;
            UriEntered?.Invoke(uri);
        };
        return panel;
    }

    void ShowNext()
    {
        var view = EnsurePanel();
        if (shown is null)
            lock (gate)
                shown = pending.Count > 0 ? pending.Dequeue() : null;
        if (shown is null) view.ShowIdle(signer.Address);
        else view.ShowRequest(signer.Address, shown.Heading, shown.Details);
    }

    void AnswerShown(bool approved)
    {
        var answered = shown;
        shown = null;
        if (answered is not null) answeredSinceBroughtForward = true;
        answered?.Answer(approved);
        bool more;
        lock (gate) more = pending.Count > 0;
        if (more) ShowNext();
        else panel?.Hide();
    }
}
