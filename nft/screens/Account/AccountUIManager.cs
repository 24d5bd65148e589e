/*
 * Runs the account screen: it restores the stored sign-in into the shared NftAppParameters,
 * resumes it, lets the user replace or end it, and writes it back to the preferences. Awake has to
 * come first, because it fills the context that Start then resumes from. A typed key enters
 * through OnSavePrivateKey and an approved wallet session through OnWalletConnected; both replace
 * context.User, store the session and then read the user's name and balance. A user counts as
 * signed in when context.User.Address is not empty. The scene can be unloaded during an await, so
 * code that resumes checks IsAlive before it touches the screen.
 */
using System.Globalization;
using System.Numerics;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The account scene's screen: sign-in with a private key or a wallet, the user's name, balance and
/// network, demo mode, the owned tokens and the history; leaving it stores the session and unloads the scene.</summary>
public class AccountUIManager : UIManager
{
    public const string LookupFailedMessage = "The account service could not be reached. Your key is kept; try again later.";
    public const string NameWriteFailedMessage = "Your name could not be saved. Check the connection and try again.";
    public const string NoConfigurationMessage = "The network's configuration is not loaded, so no account can be made.";
    public const string InvalidKeyMessage = "This is not a usable private key.";
    public const string NotConnectedMessage = "Not connected: the wallet gave no account.";
    public const string BadAddressMessage = "The wallet's account is not a valid address, so the session was refused.";
    /// <summary>
    /// CheckSession fills in {0} with the session's chain, {1} with the selected network's name and
    /// {2} with the chain that network needs.
    /// </summary>
    public const string WrongChainMessageTemplate = "The wallet is on chain {0}, but {1} needs chain {2}; the session was refused.";
    public const string WalletRejectedMessage = "The wallet declined the connection. Open wallet starts a new request.";
    public const string NoRequestMessage = "There is no connection request to copy: tap Open wallet to start one.";
    public const string NoWalletMessage = "No wallet application is available.";

    CacheUsersService? _cacheUsersService;
    CacheArService? _cacheArService;
    IUserMapper? _userMapper;
    IArMapper? _arMapper;
    /// <summary>
    /// The clients that the handlers were added to. WalletConnection.Instance can be replaced, so
    /// the handlers are taken off these remembered clients and not off the current one; null means
    /// nothing is subscribed.
    /// </summary>
    IWalletConnection? _connectedListenerOn, _disconnectedListenerOn;
    /// <summary>
    /// Made on the first OpenProperties and then kept, so that UpdateNftVisibilityCallback can take
    /// the same object off the card again.
    /// </summary>
    ReturnRefresh? _rowRefresh;
    // While the screen's connection request waits in the wallet; its code and link are of no use after.
    bool _requestOpen;

    /// <summary>
    /// The screen's parts are read through null checks, so a scene may leave some out; a missing
    /// part drops its piece of the display and the sign-in logic still runs.
    /// </summary>
    public PanelAnimator? panelAnimator { get; set; }
    public SceneObject? _isEmptyUserNamePanel { get; set; }
    public SceneObject? _isNotEmptyUserNamePanel { get; set; }
    public SceneObject? _isEmptyPrivateKeyPanel { get; set; }
    public SceneObject? _isNotEmptyPrivateKeyPanel { get; set; }
    public InputField? _savePrivateKeyInputField { get; set; }
    public InputField? _saveUserNameInputField { get; set; }
    public InputField? _editPrivateKeyInputField { get; set; }
    public InputField? _editUserNameInputField { get; set; }
    public UiText? _balanceText { get; set; }
    public SceneObject? _settingsTab { get; set; }
    public SceneObject? _yourNftsTab { get; set; }
    public Animator? _accountTabsAnimator { get; set; }
    public Toggle? _demoModeToggle { get; set; }
    public Animator? _demoModeToggleAnimator { get; set; }
    public Toggle? _onlyLocatedTokensToggle { get; set; }
    public Animator? _showOnlyLocatedToggleAnimator { get; set; }
    public Dropdown? _networkDropdownMenu { get; set; }
    public TransactionHistoryUIManager? _transactionHistoryUIManager { get; set; }
    public WalletSelectUIManager? _walletSelectUIManager { get; set; }
    public SceneObject? _isAuthorizedGroup { get; set; }
    public SceneObject? _isNotAuthorizedGroup { get; set; }
    public UiText? _authorizationTypeText { get; set; }
    public UiText? _addressText { get; set; }
    public Transform? _tokensParent { get; set; }
    public SceneObject? _tokenTemplate { get; set; }
    public UIManager? _shortPropertiesUIManager { get; set; }
    /// <summary>The wallet sign-in, shown only while nobody is signed in.</summary>
    public SceneObject? _walletSignInPanel { get; set; }
    /// <summary>The key sign-in and the key on show; a wallet user has no key here.</summary>
    public SceneObject? _privateKeySection { get; set; }
    /// <summary>The code and link of the screen's connection request.</summary>
    public WalletConnectQRImage? _walletQrImage { get; set; }
    /// <summary>Why a key or a session was refused, or what failed.</summary>
    public UiText? _messageText { get; set; }
    /// <summary>Shown over the token list while it has no rows.</summary>
    public UiText? _emptyTokensText { get; set; }

    /// <summary>
    /// The name that counts as already saved. It starts as the context's name and moves on after a
    /// successful read or write of the user's record; OnReturnClick writes the name when it differs
    /// from this one.
    /// </summary>
    public string? oldUserName { get; private set; }
    /// <summary>
    /// The list's rows by contract address and token id. LoadTokenList fills it, UnloadTokenList
    /// swaps in an empty one, and a token without a contract address is looked up under "".
    /// </summary>
    public Dictionary<(string ContractAddress, BigInteger TokenId), SceneObject> _tokenDescriptions { get; private set; } = [];

    /// <summary>Ends when the first frame's work (resuming the session, showing the screen) is done.</summary>
    public Task? Started { get; private set; }

    /// <summary>
    /// Throws when the context is missing. Code that has an answer for that case, such as Awake and
    /// SelectedChainId, reads NftAppParameters.Instance itself.
    /// </summary>
    static NftAppParameters Context => NftAppParameters.Instance ?? throw new InvalidOperationException("The token context is missing.");
    static IWalletConnection? Client => WalletConnection.Instance;
    /// <summary>
    /// Awake makes these services too; the fallback covers a public method that is called before
    /// Awake has run.
    /// </summary>
    CacheUsersService Users => _cacheUsersService ??= new CacheUsersService();
    CacheArService Ars => _cacheArService ??= new CacheArService();
    IUserMapper UserMapper => _userMapper ??= new UserMapper();
    IArMapper ArMapper => _arMapper ??= new ArMapper();
    TokenListLoader TokenListLoader => GetComponent<TokenListLoader>() ?? SceneObject.AddComponent<TokenListLoader>();

    public override void Awake()
    {
        _cacheUsersService = new CacheUsersService();
        _cacheArService = new CacheArService();
        _userMapper = new UserMapper();
        _arMapper = new ArMapper();
        if (NftAppParameters.Instance is not { } context)
        {
            Log.Error("The account screen needs the token context.");
            return;
        }
        // Must precede the lines below: the dropdown's value and the decision to request a wallet
        // connection both rest on what it restores.
        RestoreSession(context);
        if (_balanceText is not null) _balanceText.Text = Constants.Unknown;
        // The option index is the numeric value of Network, and OnNetworkChange casts it back, so
        // the options must keep the enum's numbering. Setting it without notice keeps a restored
        // value from being handled as the user's change.
        _networkDropdownMenu?.SetValueWithoutNotify((int)context.NetworkName);
        _settingsTab?.SetActive(true);
        _yourNftsTab?.SetActive(false);
        ShowMessage(null);
        // A key user has no use for a wallet request waiting in the wallet; one is made after a sign-out.
        if (!IsKeySession(context)) Handlers.Forget(SetupWalletConnect());
    }

    /// <summary>
    /// The key has to be checked as well, because PrivateKey is also the kind given when none is
    /// stored. On a first run the kind is PrivateKey and the key is "", so this is false and Awake
    /// starts a wallet request.
    /// </summary>
    static bool IsKeySession(NftAppParameters context) =>
        context.AuthorizationType == AuthorizationType.PrivateKey && context.UserPrivateKey.Length > 0;

    static void RestoreSession(NftAppParameters context)
    {
        // PrivateKey is null both when nothing is stored and when decryption failed; either way
        // the context gets "", which the rest of the screen reads as no key.
        var stored = PreferenceUtils.PrivateKey ?? "";
        // Keys stored by earlier versions may carry a prefix or blanks.
        context.UserPrivateKey = PrivateKeyInput.Normalize(stored, out _) ?? stored;
        context.User.Address = PreferenceUtils.PublicKey;
        context.NetworkName = PreferenceUtils.Network;
        context.AuthorizationType = PreferenceUtils.AuthorizationType;
        context.IsDemoMode = PreferenceUtils.DemoMode;
        // This filter is not among the stored preferences, so it starts switched off whenever the
        // scene is opened.
        context.ShowOnlyLocatedTokens = false;
    }

    public override void Start()
    {
        if (NftAppParameters.Instance is null) return;
        Started = StartAsync();
        Handlers.Forget(Started);
    }

    async Task StartAsync()
    {
        // Taken before the resume, since UpdateUserName compares the name it reads with this one
        // to see whether the account has changed.
        oldUserName = Context.User.Name;
        var resumed = await ResumeUserSession();
        if (!IsAlive(this)) return;
        if (!resumed)
        {
            UpdateUserNamePanel(string.IsNullOrEmpty(Context.User.Name));
            // Keeping the stored session matters here: without it, a wallet that is merely out of
            // reach at start would cost the user the stored address.
            UpdateLoginInformation(false, keepStoredSession: true);
        }
        await Show();
    }

    public override void OnDestroy()
    {
        // The wallet client outlives the scene.
        StopListeningForConnection();
        StopListeningForDisconnection();
    }

    // ---- wallet connection ----

    public async Task SetupWalletConnect()
    {
        var client = Client;
        if (client is null)
        {
            Log.Warning(NoWalletMessage);
            return;
        }
        // A session that is approved, has an account and can be reached needs no request. If one
        // of the three is missing, a new request starts.
        if (client.Session is { Active: true, Accounts.Count: > 0 } && client.Connected) return;
        // Subscribed before Connect, so that an approval raised while the call is still pending is
        // not missed.
        ListenForConnection(client);
        // Without a configuration the request goes out for chain 0. If the configuration is still
        // missing at approval, CheckSession refuses the session whatever its chain is.
        var chainId = SelectedChainId() ?? 0;
        _requestOpen = true;
        try
        {
            await client.Connect(chainId);
        }
        catch (OperationCanceledException e)
        {
            Log.Info("User canceled connection: " + e.Message);
            // A cancelled request is ended and then made once more. The listener is set again
            // because it may have been dropped during the wait, and an unloaded scene stops before
            // the second request.
            await client.Disconnect();
            if (!IsAlive(this)) return;
            ListenForConnection(client);
            await client.Connect(chainId);
        }
        catch (WalletRequestRejectedException)
        {
            if (!IsAlive(this)) return;
            StopListeningForConnection();
            ShowMessage(WalletRejectedMessage);
            // The declined request's code would lead nowhere.
            _walletQrImage?.ShowEnded(WalletConnectQRImage.DeclinedText);
        }
        finally
        {
            // Runs on success and on failure alike, so that OnCopyLinkClick and
            // OnSelectWalletClick do not take a finished request for one that still waits.
            _requestOpen = false;
        }
    }

    void ListenForConnection(IWalletConnection client)
    {
        // Dropping the earlier subscription first leaves one handler however often this runs; with
        // two, a single approval would be handled twice.
        StopListeningForConnection();
        client.SessionConnected += OnWalletConnectedEvent;
        _connectedListenerOn = client;
    }

    void StopListeningForConnection()
    {
        if (_connectedListenerOn is { } client) client.SessionConnected -= OnWalletConnectedEvent;
        _connectedListenerOn = null;
    }

    void StopListeningForDisconnection()
    {
        if (_disconnectedListenerOn is { } client) client.Disconnected -= OnWalletDisconnectedEvent;
        _disconnectedListenerOn = null;
    }

    void OnWalletConnectedEvent(WalletSession session) => Handlers.Forget(OnWalletConnected(session));

    void OnWalletDisconnectedEvent() => Handlers.Forget(OnWalletDisconnected(Client?.Session));

    public Task OnSelectWalletClick()
    {
        var client = Client;
        if (client is null)
        {
            ShowMessage(NoWalletMessage);
            return Task.CompletedTask;
        }
        // After a declined or ended request the wallet would have nothing to show: a new one goes to it first.
        if (!_requestOpen && client.Session is not { Active: true }) Handlers.Forget(SetupWalletConnect());
        // Covers the case in which no request was started above. After a new one it merely
        // replaces the subscription that SetupWalletConnect has just made.
        ListenForConnection(client);
        client.OpenSelectedWallet();
        return Task.CompletedTask;
    }

    /// <summary>The copy control beside the code: the request's link to the clipboard, or why there is none.</summary>
    public void OnCopyLinkClick()
    {
        // The comparison with true treats a missing image like a failed copy: both end in
        // NoRequestMessage, as does a request that is no longer open.
        if (Client is null) ShowMessage(NoWalletMessage);
        else if (_requestOpen && _walletQrImage?.CopyConnectionUri() == true) ShowMessage(null);
        else ShowMessage(NoRequestMessage);
    }

    /// <summary>A session is taken only with a well-formed first account on the selected network's chain;
    /// any other is ended with the reason on the screen.</summary>
    public async Task OnWalletConnected(WalletSession session)
    {
        // Each subscription serves one approval; the next request subscribes again through
        // ListenForConnection.
        StopListeningForConnection();
        if (!IsAlive(this)) return;
        var client = Client;
        var refusal = CheckSession(session);
        if (refusal is not null)
        {
            Log.Warning("Wallet session refused: " + refusal);
            ShowMessage(refusal);
            // A session with a bad address, an unknown chain or the wrong chain is ended here. One
            // without accounts is refused without a Disconnect call.
            if (client is not null && session.Accounts.Count > 0) await client.Disconnect();
            return;
        }
        ShowMessage(null);
        // CheckSession has shown that Accounts[0] exists and is well formed, so it can be used
        // below. Emptying the key in the context makes StoreSession overwrite the stored private
        // key too, so a wallet sign-in replaces a key sign-in.
        var context = Context;
        context.AuthorizationType = AuthorizationType.WalletConnect;
        context.WalletApp = client?.SelectedWallet?.Name;
        context.UserPrivateKey = "";
        // A new account starts without the previous user's name.
        context.User = new User { Address = session.Accounts[0], Name = "" };
        // Another account: the AR view reloads its token objects for it once the scene closes.
        context.IsAccountUpdated = true;
        // Kept at once: a program closed on this screen starts signed in again.
        StoreSession();
        if (_addressText is not null) _addressText.Text = context.User.ShortAddress;
        await UpdateAccountData();
    }

    /// <summary>
    /// Gives the reason for a refusal, or null when the session is acceptable. The account is
    /// checked before the chain, so the first failure decides the message. If ethereum_main needed
    /// chain 1 and the session were on chain 5, the text would read "The wallet is on chain 5, but
    /// ethereum_main needs chain 1; the session was refused."
    /// </summary>
    string? CheckSession(WalletSession? session)
    {
        if (session is null || session.Accounts.Count == 0) return NotConnectedMessage;
        if (!IsAddress(session.Accounts[0])) return BadAddressMessage;
        var expected = SelectedChainId();
        if (expected is null) return NoConfigurationMessage;
        if (session.ChainId != expected)
            return string.Format(CultureInfo.InvariantCulture, WrongChainMessageTemplate, session.ChainId, Context.NetworkName, expected);
        return null;
    }

    /// <summary>
    /// The 42 characters are "0x" or "0X" and 40 hex digits. Null fails the length pattern, and 39
    /// digits make 41 characters and give false. The form alone is checked, not a mixed-case
    /// checksum.
    /// </summary>
    public static bool IsAddress(string? text) =>
        text is { Length: 42 } && text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) && text[2..].All(Uri.IsHexDigit);

    static int? SelectedChainId()
    {
        var context = NftAppParameters.Instance;
        // HasEntriesFor has to be asked first, because the next line hands over the configuration
        // with its null warning silenced. A null result tells callers that the chain is unknown,
        // which CheckSession keeps apart from a wrong chain.
        if (context is null || !NetworkConfiguration.HasEntriesFor(context.BlockchainConfiguration, context.NetworkName)) return null;
        return new NetworkConfiguration(context.BlockchainConfiguration!, context.NetworkName).ChainId;
    }

    /// <summary>
    /// Completes the wallet sign-out that OnAccountQuit begins. The emptied address makes
    /// UpdateAccountData find nobody signed in, which clears the stored key and address and brings
    /// back the sign-in panels.
    /// </summary>
    public async Task OnWalletDisconnected(WalletSession? session)
    {
        StopListeningForDisconnection();
        if (!IsAlive(this)) return;
        var context = Context;
        context.User.Address = "";
        context.Balance = -1;
        context.IsAccountUpdated = true;
        await UpdateAccountData();
        // A fresh request, so that the code on the screen can sign someone in again.
        if (IsAlive(this)) Handlers.Forget(SetupWalletConnect());
    }

    // ---- session ----

    public async Task<bool> ResumeUserSession()
    {
        // True means that UpdateAccountData has already drawn the panels; on false StartAsync
        // draws the signed-out ones. A non-empty key is enough for a key user, while a wallet user
        // needs a connected client with an active session and an account.
        var context = Context;
        if (context.AuthorizationType == AuthorizationType.PrivateKey)
        {
            if (string.IsNullOrEmpty(context.UserPrivateKey)) return false;
            // Opening the screen never erases a sign-in, even one whose user record has no name yet.
            await UpdateAccountData(keepStoredSession: true);
            return true;
        }
        var client = Client;
        if (client is { Connected: true, Session: { Active: true, Accounts.Count: > 0 } })
        {
            await UpdateAccountData(keepStoredSession: true);
            return true;
        }
        // Logged when the preferences hold both a wallet session and an address but the client has
        // no usable session. A first run has neither and passes in silence.
        if (!string.IsNullOrEmpty(PreferenceUtils.SessionKey) && !string.IsNullOrEmpty(context.User.Address))
            Log.Warning("Failed to continue user session");
        return false;
    }

    public override Task Show()
    {
        var context = Context;
        panelAnimator?.Open();
        if (_demoModeToggleAnimator is not null) _demoModeToggleAnimator.KeepStateOnDisable = true;
        // Set without notice, so the change handlers that otherwise move the animators do not run;
        // that is why the animators are set here as well.
        _demoModeToggle?.SetIsOnWithoutNotify(context.IsDemoMode);
        _demoModeToggleAnimator?.SetBool(Constants.DemoModeToggleAnimatorToggleParameter, context.IsDemoMode);
        _onlyLocatedTokensToggle?.SetIsOnWithoutNotify(context.ShowOnlyLocatedTokens);
        _showOnlyLocatedToggleAnimator?.SetBool(Constants.OnlyLocatedToggleAnimatorToggleParameter, context.ShowOnlyLocatedTokens);
        return Task.CompletedTask;
    }

    public override void Hide() => panelAnimator?.Close();

    /// <param name="keepStoredSession">Leaves the stored key and address as they are when the record has no name
    /// (the screen resuming a session); otherwise a nameless record clears them until return stores them again.</param>
    public async Task UpdateAccountData(bool keepStoredSession = false)
    {
        // The flag takes effect when context.User.Address is empty: the stored key and address are
        // then cleared unless it is true. A missing name alone does not clear them, since the
        // address decides who is signed in.
        await UpdateUserName(keepStoredSession);
        await UpdateBalance();
    }

    /// <summary>Reads the user's record, creating it when there is none. When neither succeeds the name and the
    /// stored key stay as they are.</summary>
    public async Task UpdateUserName(bool keepStoredSession = false)
    {
        var context = Context;
        var user = context.User;
        var record = await Users.GetUserAsync(user.Address);
        var failed = false;
        // A blank address has nothing to create: failed stays false, the name becomes "" and the
        // user is shown as signed out. With an address, a null record leads to one attempt to
        // create it, and a null from that too counts as a failure.
        if (record is null && !string.IsNullOrWhiteSpace(user.Address))
        {
            record = await Users.CreateUserAsync(UserMapper.MapToCreate(user)!);
            failed = record is null;
        }
        if (!IsAlive(this)) return;
        if (failed)
        {
            ShowMessage(LookupFailedMessage);
            UpdateUserNamePanel(string.IsNullOrEmpty(user.Name));
            // The address was not blank when the lookup began, but a sign-out may have emptied it
            // during the wait. The flag keeps a failed lookup from clearing the stored key in that
            // case.
            UpdateLoginInformation(IsSignedIn(context), keepStoredSession: true);
            return;
        }
        var name = record?.Name ?? "";
        user.Name = name;
        _editUserNameInputField?.SetTextWithoutNotify(name);
        // With "Ann" as the old name and "Bob" in the record, the account is flagged as updated. A
        // null old name means there is nothing to compare with, so a first load does not raise the
        // flag.
        if (oldUserName is not null && oldUserName != name) context.IsAccountUpdated = true;
        oldUserName = name;
        UpdateUserNamePanel(name.Length == 0);
        // A name is optional: a key or a wallet session with an account signs in whether or not it has one.
        UpdateLoginInformation(IsSignedIn(context), keepStoredSession);
    }

    static bool IsSignedIn(NftAppParameters context) => !string.IsNullOrEmpty(context.User.Address);

    public void UpdateLoginInformation(bool isAuthorized) => UpdateLoginInformation(isAuthorized, keepStoredSession: false);

    void UpdateLoginInformation(bool isAuthorized, bool keepStoredSession)
    {
        var context = Context;
        _isAuthorizedGroup?.SetActive(isAuthorized);
        _isNotAuthorizedGroup?.SetActive(!isAuthorized);
        _walletSignInPanel?.SetActive(!isAuthorized);
        // Hidden for a signed-in wallet user. Someone signed out still needs this section to enter
        // a key, whichever kind of sign-in was used last.
        _privateKeySection?.SetActive(!(isAuthorized && context.AuthorizationType == AuthorizationType.WalletConnect));
        if (isAuthorized)
        {
            if (_authorizationTypeText is not null) _authorizationTypeText.Text = context.AuthorizationType.ToString();
            if (_addressText is not null) _addressText.Text = context.User.ShortAddress;
        }
        else
        {
            if (_authorizationTypeText is not null) _authorizationTypeText.Text = "";
            if (_addressText is not null) _addressText.Text = "";
            if (!keepStoredSession)
            {
                // The setter enciphers the empty text as well, so the preference holds a prefixed
                // value of 12 + 0 + 16 = 28 bytes in Base64 and later reads back as "". If the
                // encryption fails, the earlier key stays stored.
                PreferenceUtils.PrivateKey = "";
                PreferenceUtils.PublicKey = "";
            }
        }
        var keyUser = isAuthorized && context.AuthorizationType == AuthorizationType.PrivateKey && context.UserPrivateKey.Length > 0;
        // Drawn as bullets: the field is masked.
        _editPrivateKeyInputField?.SetTextWithoutNotify(keyUser ? context.UserPrivateKey : "");
        _isNotEmptyPrivateKeyPanel?.SetActive(keyUser);
        _isEmptyPrivateKeyPanel?.SetActive(!keyUser);
    }

    public void UpdateUserNamePanel(bool isUserNameEmpty)
    {
        _isEmptyUserNamePanel?.SetActive(isUserNameEmpty);
        _isNotEmptyUserNamePanel?.SetActive(!isUserNameEmpty);
    }

    public void UpdateUserPrivateKeyPanel(bool isPrivateKeyEmpty) { }

    public async Task UpdateBalance()
    {
        var context = Context;
        // The balance is set to -1 when there is no address to ask about or no contract service to
        // ask. No service is called for an empty address.
        if (string.IsNullOrEmpty(context.User.Address))
        {
            context.Balance = -1;
        }
        else if (context.NetworkName == Network.ethereum_test)
        {
            var gold = context.TraderContractService is { } trader ? await trader.GetBalanceAsync(null) : BigInteger.MinusOne;
            // The service answers with a BigInteger while the context holds a decimal; a value
            // beyond decimal's range makes this cast throw an OverflowException.
            context.Balance = (decimal)gold;
        }
        else
        {
            context.Balance = context.GalleryTraderContractService is { } gallery ? await gallery.GetCurrencyBalanceAsync() : -1;
        }
        // The context keeps the new balance even if the screen has gone meanwhile; just the label
        // depends on the screen being alive.
        if (IsAlive(this) && _balanceText is not null) _balanceText.Text = context.BalanceWithCurrency;
    }

    // ---- handlers ----

    /// <summary>Signs in with the typed key. The key is checked before anything changes; the entry is emptied
    /// once it has been taken, and the key appears in no text.</summary>
    public async Task OnSavePrivateKey()
    {
        var key = PrivateKeyInput.Normalize(_savePrivateKeyInputField?.Text, out var refusal);
        if (key is null)
        {
            ShowMessage(refusal);
            return;
        }
        var context = Context;
        // This service derives the address from the key, so without it no sign-in is possible and
        // the context is left as it was.
        if (context.SimpleContractService is not { } simple)
        {
            ShowMessage(NoConfigurationMessage);
            return;
        }
        // GetUserAddress takes no argument, so the new key has to be in the context before the
        // call. The previous kind and key are kept here and put back together when no address
        // comes out.
        var before = (context.AuthorizationType, context.UserPrivateKey);
        context.AuthorizationType = AuthorizationType.PrivateKey;
        context.UserPrivateKey = key;
        var address = simple.GetUserAddress();
        if (string.IsNullOrEmpty(address))
        {
            (context.AuthorizationType, context.UserPrivateKey) = before;
            ShowMessage(InvalidKeyMessage);
            return;
        }
        ShowMessage(null);
        _savePrivateKeyInputField?.SetTextWithoutNotify("");
        // A new account starts without the previous user's name; the AR view reloads for it once the scene closes.
        context.User = new User { Address = address, Name = "" };
        context.IsAccountUpdated = true;
        // Stored before the awaits, so that the sign-in is kept even when the balance query or the
        // account service fails.
        StoreSession();
        await UpdateBalance();
        await UpdateUserName();
        if (!IsAlive(this)) return;
        _editPrivateKeyInputField?.SetTextWithoutNotify(context.UserPrivateKey);
        UpdateLoginInformation(true);
    }

    public void OnSaveUserName()
    {
        // The name goes into the context and not yet to the account service; OnReturnClick sends
        // it when it differs from oldUserName. "  Ann " becomes "Ann", and a blank entry becomes
        // "" and leaves the entry panel open.
        var name = (_saveUserNameInputField?.Text ?? "").Trim();
        Context.User.Name = name;
        _editUserNameInputField?.SetTextWithoutNotify(name);
        UpdateUserNamePanel(name.Length == 0);
    }

    public void OnEditUserName()
    {
        _saveUserNameInputField?.SetTextWithoutNotify(Context.User.Name ?? "");
        UpdateUserNamePanel(true);
    }

    /// <summary>Opens an empty key entry for another key; the current key is not put back into a field.</summary>
    public void OnEditPrivateKey()
    {
        _savePrivateKeyInputField?.SetTextWithoutNotify("");
        // The session itself is untouched: the current key stays in force until OnSavePrivateKey
        // accepts another.
        _isNotEmptyPrivateKeyPanel?.SetActive(false);
        _isEmptyPrivateKeyPanel?.SetActive(true);
        _savePrivateKeyInputField?.ActivateInputField();
    }

    public static void OnEditInputFieldChangeSaveButtonColor(Button? button)
    {
        if (button?.SceneObject.GetComponentInChildren<UiText>() is { } text) text.Color = text.Color with { A = 1 };
    }

    public void OnSettingsTab()
    {
        _accountTabsAnimator?.SetInteger(Constants.AccountTabsAnimatorParameter, 0);
        _settingsTab?.SetActive(true);
        _yourNftsTab?.SetActive(false);
    }

    public async Task OnYourNftTab()
    {
        _accountTabsAnimator?.SetInteger(Constants.AccountTabsAnimatorParameter, 1);
        _settingsTab?.SetActive(false);
        _yourNftsTab?.SetActive(true);
        await LoadTokenList();
    }

    public async Task OnNetworkChange(int value)
    {
        var context = Context;
        // Choosing the current network again costs no balance query and does not flag the account
        // as updated.
        if (value == (int)context.NetworkName) return;
        context.NetworkName = (Network)value;
        await UpdateBalance();
        context.IsAccountUpdated = true;
    }

    public Task OnTransactionHistoryButton() => _transactionHistoryUIManager?.Show() ?? Task.CompletedTask;

    public void OnDemoModeToggleValueChanged()
    {
        var toggle = _demoModeToggle;
        var context = Context;
        // A toggle that is hidden, or that already agrees with the context, is not a change made
        // by the user and is ignored.
        if (toggle is null || !toggle.SceneObject.ActiveInHierarchy || toggle.IsOn == context.IsDemoMode) return;
        _demoModeToggleAnimator?.SetBool(Constants.DemoModeToggleAnimatorToggleParameter, toggle.IsOn);
        context.IsDemoMode = toggle.IsOn;
    }

    public async Task OnShowTokensOnlyChanged()
    {
        var toggle = _onlyLocatedTokensToggle;
        var context = Context;
        if (toggle is null || !toggle.SceneObject.ActiveInHierarchy || toggle.IsOn == context.ShowOnlyLocatedTokens) return;
        _showOnlyLocatedToggleAnimator?.SetBool(Constants.OnlyLocatedToggleAnimatorToggleParameter, toggle.IsOn);
        context.ShowOnlyLocatedTokens = toggle.IsOn;
        // The rows already on show are filtered in place; the token list is not loaded again.
        await UpdateMultipleNftVisibility();
    }

    public async Task OnAccountQuit()
    {
        var context = Context;
        ShowMessage(null);
        var client = Client;
        if (context.AuthorizationType == AuthorizationType.WalletConnect && client?.Session is { Active: true })
        {
            // Ends the session and leaves the rest to OnWalletDisconnected, which runs when the
            // client raises Disconnected. Removing an earlier handler first keeps a repeated tap
            // from subscribing twice.
            StopListeningForDisconnection();
            client.Disconnected += OnWalletDisconnectedEvent;
            _disconnectedListenerOn = client;
            await client.Disconnect();
            return;
        }
        foreach (var field in new[] { _savePrivateKeyInputField, _saveUserNameInputField, _editPrivateKeyInputField, _editUserNameInputField })
            field?.SetTextWithoutNotify("");
        context.User.Address = "";
        context.UserPrivateKey = "";
        context.IsAccountUpdated = true;
        // With the address emptied and no request to keep the stored session, this also clears the
        // stored key and address.
        await UpdateAccountData();
        // A listener still in place means that an earlier request may yet be approved, so a second
        // one is not started beside it.
        if (IsAlive(this) && _connectedListenerOn is null) Handlers.Forget(SetupWalletConnect());
    }

    /// <summary>Stores the session and unloads the scene; a changed name is written first, and when that
    /// fails the screen stays with the reason on it.</summary>
    public async Task OnReturnClick()
    {
        var context = Context;
        var user = context.User;
        // An unchanged name needs no write, and without an address there is no record to write to.
        // If oldUserName is "" and the name is now "Ann", the code goes on to save it first.
        if (oldUserName == user.Name || string.IsNullOrEmpty(user.Address))
        {
            OnPanelExit();
            NftSceneOpener.UnloadAccountScene();
            return;
        }
        // Stored before the name is sent, so a failed write leaves the session saved while the
        // screen stays open.
        StoreSession();
        UserModel? written;
        try
        {
            // The lookup decides between updating the record and creating it. An exception and a
            // null result both end as a failed write.
            var record = await Users.GetUserAsync(user.Address);
            written = record is not null
                ? await Users.UpdateUserAsync(user.Address, UserMapper.MapToUpdate(user)!)
                : await Users.CreateUserAsync(UserMapper.MapToCreate(user)!);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            written = null;
        }
        if (!IsAlive(this)) return;
        if (written is null)
        {
            ShowMessage(NameWriteFailedMessage);
            // oldUserName is left as it was, so the next tap on return finds the name still
            // changed and tries again.
            return;
        }
        oldUserName = user.Name;
        Hide();
        context.IsAccountUpdated = true;
        NftSceneOpener.UnloadAccountScene();
    }

    public void OnPanelExit()
    {
        Hide();
        StoreSession();
    }

    static void StoreSession()
    {
        // The values come from the context alone, so a handler must put its changes there before
        // calling this. The user's name is not among them; it is kept by the account service.
        var context = Context;
        PreferenceUtils.PrivateKey = context.UserPrivateKey;
        PreferenceUtils.PublicKey = context.User.Address;
        PreferenceUtils.Network = context.NetworkName;
        PreferenceUtils.DemoMode = context.IsDemoMode;
        PreferenceUtils.AuthorizationType = context.AuthorizationType;
        PreferenceUtils.WalletApp = context.WalletApp;
        Preferences.Save();
    }

    /// <summary>The copy control next to the address: the whole address goes to the clipboard.</summary>
    public void OnCopyAddressClick()
    {
        if (NftAppParameters.Instance?.User.Address is { Length: > 0 } address) Platform.Clipboard.Text = address;
    }

    void ShowMessage(string? text)
    {
        // A null or empty text hides the message's object, which is how the handlers clear an
        // earlier message.
        if (_messageText is null) return;
        _messageText.Text = text ?? "";
        _messageText.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    // ---- owned tokens ----

    public async Task LoadTokenList()
    {
        var parent = _tokensParent;
        if (parent is null || _tokenTemplate is null) return;
        if (string.IsNullOrEmpty(Context.User.Address))
        {
            UnloadTokenList();
            ShowEmptyTokens(true);
            return;
        }
        // The old rows go before the new ones are loaded, since both share one parent and would
        // otherwise stand side by side.
        if (parent.Children.Count > 0) UnloadTokenList();
        var rows = await TokenListLoader.LoadTokens(parent, token => Handlers.Forget(OpenProperties(token)), false, _tokenTemplate);
        if (!IsAlive(this)) return;
        // A null result from the loader is treated as an empty list, so the text for an empty list
        // appears and later loops have nothing to visit.
        _tokenDescriptions = rows ?? [];
        ShowEmptyTokens(_tokenDescriptions.Count == 0);
        await UpdateMultipleNftVisibility();
    }

    public void UnloadTokenList()
    {
        if (_tokensParent is not null) UiList.Clear(_tokensParent, _tokenTemplate);
        _tokenDescriptions = [];
    }

    void ShowEmptyTokens(bool empty) => _emptyTokensText?.SceneObject.SetActive(empty);

    public async Task OpenProperties(NftObject token)
    {
        if (_shortPropertiesUIManager is not { } card) return;
        (_rowRefresh ??= new ReturnRefresh(UpdateNftVisibilityCallback)).AddTo(card);
        // UpdateNftVisibilityCallback finds the row to refresh through this object, so it is set
        // before the card opens.
        Context.CurrentNftObject = token;
        await card.Show();
    }

    public async Task<List<ArObject>> GetLoadedArObjects()
    {
        var ids = NftAppParameters.Instance?.LoadedArObjectIds ?? [];
        // Missing ids and a null answer both become an empty list, and OfType drops entries that
        // the mapper returned as null; callers can loop without null checks.
        var models = await Ars.GetArsAsync(ids) ?? [];
        return [.. models.Select(ArMapper.Map).OfType<ArObject>()];
    }

    public async Task UpdateMultipleNftVisibility()
    {
        var loaded = await GetLoadedArObjects();
        if (!IsAlive(this)) return;
        foreach (var ((contract, id), row) in _tokenDescriptions) UpdateSingleNftVisibility(loaded, contract, id, row);
    }

    public async Task UpdateNftVisibilityCallback()
    {
        // Taken off before the wait, so the hook is gone from the card whatever the lookup brings;
        // OpenProperties adds it again.
        _rowRefresh?.RemoveFrom(_shortPropertiesUIManager);
        var loaded = await GetLoadedArObjects();
        if (!IsAlive(this)) return;
        if (Context.CurrentNftObject is { } token &&
            _tokenDescriptions.TryGetValue((token.Contract?.Address ?? "", token.NftId), out var row))
        {
            UpdateSingleNftVisibility(loaded, token.Contract?.Address ?? "", token.NftId, row);
        }
    }

    public void UpdateSingleNftVisibility(List<ArObject> loadedArs, string contractAddress, BigInteger tokenId, SceneObject row)
    {
        // Id and contract must both match, because token ids repeat between contracts: token 7 of
        // one contract does not mark token 7 of another. The address comparison is case-sensitive.
        var located = loadedArs.Any(ar => ar.Nft is { } nft && nft.NftId == tokenId &&
                                          string.Equals(nft.Contract?.Address, contractAddress, StringComparison.Ordinal));
        // The list may have been cleared while the AR objects were being read, so a row can be
        // destroyed by now.
        if (row.IsDestroyed || row.GetComponent<CurrentLocationUI>() is not { } mark) return;
        mark.SetThisLocationVisibility(located);
        // The location mark is set first and the filter applied after it; without a toggle the
        // filter counts as off.
        mark.ApplyOnlyLocatedFilter(_onlyLocatedTokensToggle?.IsOn ?? false);
    }
}
