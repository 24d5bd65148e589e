using Nethereum.Web3;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Validator;

/// <summary>The entry checks of the token screens against the NFT cache and configuration stand-ins over loopback.</summary>
public class NftSceneValidatorTests(StandIns standIns) : ScreensTest, IClassFixture<StandIns>
{
    sealed class ShownLoginWarning : LoginWarningUIManager
    {
        public int Shown;
        public override Task Show() { Shown++; return Task.CompletedTask; }
    }

    sealed class ShownNoTokenLink : NoTokenLinkUIManager
    {
        public int Shown;
        public override Task Show() { Shown++; return Task.CompletedTask; }
    }

    /// <summary>
    /// Show completes at once and Hide does nothing, so the checks are not held up by a real screen
    /// and Shown simply counts the calls.
    /// </summary>
    sealed class ShownProperties : UIManager
    {
        public int Shown;
        public override Task Show() { Shown++; return Task.CompletedTask; }
        public override void Hide() { }
    }

    /// <summary>A wallet client with no live session, whose connection the test completes.</summary>
    sealed class WaitingWallet : IWalletConnection
    {
        /// <summary>
        /// Connect hands out this task, so whoever awaits the connection stays there until Approve
        /// completes it.
        /// </summary>
        public readonly TaskCompletionSource<WalletSession> Pending = new();
        public int Connects;
        /// <summary>
        /// Session and Connected keep these values even after Approve, so news of the connection
        /// reaches callers through the task and the events.
        /// </summary>
        public WalletSession? Session => null;
        public bool Connected => false;
        public IReadOnlyList<string> Accounts => [];
        public int ChainId => 0;
        public string? ConnectionUri => null;
        public event Action<WalletSession>? SessionConnected;
        public event Action? ConnectedEvent;
        public event Action? Disconnected;
        public event Action<string>? ConnectionStarted;
        public IReadOnlyDictionary<string, WalletEntry>? SupportedWallets => null;
        public WalletEntry? SelectedWallet { get; set; }
        public Task<WalletSession> Connect(int chainId) { Connects++; return Pending.Task; }
        public Task<WalletSession> ConnectWithUri(string connectionUri) => Pending.Task;
        public Task Disconnect() => Task.CompletedTask;
        public Task<bool> ResumeSession() => Task.FromResult(false);
        public void OpenDeepLink(WalletEntry? entry) { }
        public void OpenSelectedWallet() { }
        public Web3? CreateWeb3(string nodeUrl, int chainId) => null;
        public void Destroy() { }

        /// <summary>
        /// Completes the task first and raises the events after it. SetResult throws on a second
        /// call, so a wallet can be approved once.
        /// </summary>
        public void Approve()
        {
            var session = new WalletSession { Active = true, Connected = true };
            Pending.SetResult(session);
            SessionConnected?.Invoke(session);
            ConnectedEvent?.Invoke();
            // These two events are not raised in this class; reading them here counts as a use.
            _ = (Disconnected, ConnectionStarted);
        }
    }

    ShownLoginWarning login = null!;
    ShownNoTokenLink noLink = null!;
    ShownProperties properties = null!;

    /// <summary>
    /// A null address stands for a user with no stored sign-in. It goes into the store before
    /// start-up, while the AR id has to wait for the context that holds CurrentArObject.
    /// </summary>
    NftAppParameters Start(int arId, string? address)
    {
        PreferenceUtils.PublicKey = address;
        var context = StartContext(standIns.Chain.BaseUrl, standIns.Cache.BaseUrl);
        context.CurrentArObject!.ArId = arId;
        return context;
    }

    NftSceneValidator Validate()
    {
        var screens = NewObject("NftScreensManager");
        // The object is inactive while it is put together, so that _UIManager and both warning
        // screens are in place when activation starts the checks.
        screens.SetActive(false);
        login = screens.AddComponent<ShownLoginWarning>();
        noLink = screens.AddComponent<ShownNoTokenLink>();
        properties = screens.AddComponent<ShownProperties>();
        var validator = screens.AddComponent<NftSceneValidator>();
        validator._UIManager = properties;
        screens.SetActive(true);
        return validator;
    }

    /// <summary>
    /// Sequence is null until the checks begin. IsCompleted tells that they ended, not how, so
    /// callers assert the outcome themselves.
    /// </summary>
    void Finish(NftSceneValidator validator) => StepUntil(() => validator.Sequence is { IsCompleted: true }, "The checks did not end.");

    /// <summary>
    /// Creates a published record and, if asked, binds it to token 5 of the sample gallery. The
    /// cache is shared by the class, so each caller brings an id of its own: 7201 and 7202.
    /// </summary>
    int NewRecord(int id, bool bindToGallery)
    {
        var service = new CacheArService(standIns.Cache.BaseUrl);
        Run(async () =>
        {
            await service.CreateArAsync(new ArModelCreate { Id = id, Published = true });
            if (bindToGallery) await service.BindArToNftAsync(id, ConfigDocument.SampleGallery, 5, false);
        });
        return id;
    }

    [Fact]
    public void A_gallery_token_opens_its_properties_without_sign_in()
    {
        var context = Start(NewRecord(7201, bindToGallery: true), address: null);
        var validator = Validate();
        Finish(validator);

        // The counts stand for sign-in warning, no-link notice and properties, in that order: (0,
        // 0, 1) means the properties opened once and neither warning did.
        Assert.Equal((0, 0, 1), (login.Shown, noLink.Shown, properties.Shown));
        Assert.Equal(("City Lights", 7201), (context.CurrentArObject!.Nft!.Name, context.CurrentArObject.ArId));
        Assert.Equal("", context.User.Name);
    }

    [Fact]
    public void Without_a_stored_address_another_token_gives_only_the_sign_in_warning()
    {
        var context = Start(9002, address: null);
        var validator = Validate();
        Finish(validator);

        Assert.Equal((1, 0, 0), (login.Shown, noLink.Shown, properties.Shown));
        Assert.Null(context.CurrentArObject!.Nft);
        // The log shows how far the checks got: they reached the address and ended before
        // restoring a wallet session.
        Assert.True(Logs.Contains(LogLevel.Info, "[NftSceneValidator] Validating user address"));
        Assert.False(Logs.Contains(LogLevel.Info, "[NftSceneValidator] Restoring WalletConnect Session"));
    }

    [Fact]
    public void A_wallet_user_sees_the_properties_only_once_the_wallet_has_connected()
    {
        var context = Start(9002, DemoSeed.Collector);
        context.AuthorizationType = AuthorizationType.WalletConnect;
        var wallet = new WaitingWallet();
        WalletConnection.Instance = wallet;
        try
        {
            var validator = Validate();
            StepUntil(() => wallet.Connects == 1, "The wallet was not asked to connect.");
            // Ten frames of 0.02 seconds give a premature opening time to happen; an assertion
            // straight after Connect could miss it.
            Loop.StepFrames(10, 0.02);
            Assert.Equal(0, properties.Shown);

            // Posted to the loop so that the approval arrives while a frame is stepped, not
            // directly from the test's call.
            Loop.Post(wallet.Approve);
            StepUntil(() => properties.Shown == 1, "The properties did not follow the connection.");
            Finish(validator);
            Assert.Equal("Alice", context.User.Name);
            Assert.Equal("Harbour Mural", context.CurrentArObject!.Nft!.Name);
        }
        finally
        {
            WalletConnection.Instance = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wallet_user_without_a_session_sees_the_request_in_the_desktop_wallet(bool approve)
    {
        var context = Start(9002, DemoSeed.Collector);
        context.AuthorizationType = AuthorizationType.WalletConnect;
        var wallet = new Ovarek.Nft.Wallet.DesktopWallet(Loop);
        WalletConnection.Instance = new Ovarek.Nft.Wallet.WalletClient(wallet);
        try
        {
            var validator = Validate();
            // The checks wait for the user's answer, so the test waits for the panel here and
            // calls Finish only after the press. Panel can still be null at first, which the
            // pattern allows for.
            StepUntil(() => wallet.Panel is { IsOpen: true }, "The wallet never showed the request.");
            Assert.Equal("Connection request", wallet.Panel!.Heading);
            Assert.Equal(0, properties.Shown);

            // A person reads the request first: the panel takes clicks after a short pause.
            Loop.StepSeconds(Ovarek.Nft.Wallet.DesktopWalletPanel.ClickPause + 0.1);
            Assert.True(wallet.Panel.Press(approve));
            Finish(validator);
            if (approve)
            {
                StepUntil(() => properties.Shown == 1, "The properties did not follow the approval.");
                Assert.Empty(Popups);
            }
            else
            {
                Assert.Equal(0, properties.Shown);
                // The expected text comes from the same ScreenOpenFailure.Message, given a new
                // rejection, so the test pins the kind of failure shown and not its wording. The
                // list comparison also requires that it is the one popup on show.
                Assert.Equal([ScreenOpenFailure.Message(new WalletRequestRejectedException(""))], Popups);
            }
        }
        finally
        {
            WalletConnection.Instance = null;
        }
    }

    [Fact]
    public void An_object_without_a_token_gives_the_no_token_link_and_keeps_only_its_id()
    {
        var context = Start(NewRecord(7202, bindToGallery: false), DemoSeed.Collector);
        var validator = Validate();
        Finish(validator);

        Assert.Equal((0, 1, 0), (login.Shown, noLink.Shown, properties.Shown));
        Assert.Equal(7202, context.CurrentArObject!.ArId);
        Assert.Null(context.CurrentArObject.Nft);
        // The user's name is filled in although no token was found, so a missing link does not
        // cost the user the sign-in.
        Assert.Equal("Alice", context.User.Name);
    }

    [Fact]
    public void No_ar_id_is_logged_and_ends_at_the_no_token_link()
    {
        // Zero counts as no AR id. The error is logged, and the checks still go on to the no-link
        // notice instead of ending with nothing on show.
        Start(0, DemoSeed.Collector);
        var validator = Validate();
        Finish(validator);
        Assert.True(Logs.Contains(LogLevel.Error, "Unable to get token id from preferences"));
        Assert.Equal((0, 1, 0), (login.Shown, noLink.Shown, properties.Shown));
    }
}
