using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Context;

public class NftAppParametersTests(StandIns standIns) : NftTest, IClassFixture<StandIns>
{
    /// <summary>
    /// Records just what the context does to a wallet: which entry it selects and whether it
    /// destroys the client. The connection members are inert or throw.
    /// </summary>
    sealed class ScriptedWallet : IWalletConnection
    {
        /// <summary>
        /// The names are in mixed case on purpose: a test stores "metamask" and expects the entry
        /// "MetaMask".
        /// </summary>
        public IReadOnlyDictionary<string, WalletEntry>? SupportedWallets { get; } = new Dictionary<string, WalletEntry>
        {
            ["1"] = new("Trust Wallet"),
            ["2"] = new("MetaMask"),
        };
        public WalletEntry? SelectedWallet { get; set; }
        public bool Destroyed { get; private set; }
        public void Destroy() => Destroyed = true;

        // Not used by the context.
        public WalletSession? Session => null;
        public bool Connected => false;
        public IReadOnlyList<string> Accounts => [];
        public int ChainId => 0;
        public string? ConnectionUri => null;
#pragma warning disable CS0067
        /// <summary>
        /// The interface requires these events but nothing here raises them, hence the suppressed
        /// compiler warning.
        /// </summary>
        public event Action<WalletSession>? SessionConnected;
        public event Action? ConnectedEvent;
        public event Action? Disconnected;
        public event Action<string>? ConnectionStarted;
#pragma warning restore CS0067
        /// <summary>
        /// Throws, so that a context trying to connect during a test shows up as a failure.
        /// </summary>
        public Task<WalletSession> Connect(int chainId) => throw new NotSupportedException();
        public Task<WalletSession> ConnectWithUri(string connectionUri) => throw new NotSupportedException();
        public Task Disconnect() => Task.CompletedTask;
        /// <summary>
        /// False tells the caller that there is no earlier session to pick up.
        /// </summary>
        public Task<bool> ResumeSession() => Task.FromResult(false);
        public void OpenDeepLink(WalletEntry? entry) => SelectedWallet = entry;
        public void OpenSelectedWallet() { }
        public Nethereum.Web3.Web3? CreateWeb3(string nodeUrl, int chainId) => null;
    }

    /// <summary>
    /// xUnit creates a new test class instance for each test, so Destroyed starts out false every
    /// time.
    /// </summary>
    readonly ScriptedWallet wallet = new();

    /// <summary>
    /// Pass waitForStartUp as false for a context that is not expected to become ready, or when the
    /// test does its own waiting.
    /// </summary>
    NftAppParameters Create(string configUrl, string name = NftAppParameters.ObjectName, bool waitForStartUp = true)
    {
        // The setting and the wallet come before AddComponent, so that they are in place whenever
        // the component first looks for them.
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, configUrl);
        WalletConnection.Instance = wallet;
        var context = NewObject(name).AddComponent<NftAppParameters>();
        // Real time is needed because start-up waits for actual loopback requests. On failure the
        // log entries go into the message.
        if (waitForStartUp)
            Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "Start-up did not finish:\n" + string.Join("\n", Logs.Entries));
        return context;
    }

    public override void Dispose()
    {
        // The base clean-up runs while the wallet is still registered. The static instance and the
        // shared file go afterwards, so neither reaches the next test; File.Delete does nothing if
        // the file does not exist.
        base.Dispose();
        WalletConnection.Instance = null;
        File.Delete(standIns.ConfigPath);
    }

    [Fact]
    public void Without_the_configuration_service_the_context_still_starts_with_its_image_cache()
    {
        var context = Create(DeadPort.Url);

        Assert.Same(context, NftAppParameters.Instance);
        // A missing configuration costs an error line and leaves this null, but the context still
        // becomes ready and registers itself.
        Assert.Null(context.BlockchainConfiguration);
        Assert.True(Logs.Contains(LogLevel.Error, "Failed to download blockchain configuration."));
        Assert.NotNull(context.TextureCache);
        Assert.EndsWith("/images/", NftAppParameters.CachePath);
        Assert.StartsWith(AppPaths.DataFolder, NftAppParameters.CachePath);
        Assert.NotNull(context.BlockchainService);
        Assert.Same(Loop.Scenes.Persistent, context.SceneObject.Scene);
        Assert.Equal("Unknown", context.BalanceWithCurrency);
        // A balance of -1 stands for "not known yet", which is why the text above reads "Unknown"
        // and not an amount.
        Assert.Equal((OperationStatus.None, -1m, true), (context.OperationStatus, context.Balance, context.IsDemoMode));
        Assert.Empty(context.LoadedArObjectIds!);
        // The current object exists from the start, with id 0, so it is not null before one is
        // chosen.
        Assert.Equal(0, context.CurrentArObject!.ArId);
    }

    [Fact]
    public void The_stored_network_sign_in_kind_and_wallet_are_restored()
    {
        Store.SetString(Constants.Network, "polygon_main");
        Store.SetString(Constants.AuthorizationType, "WalletConnect");
        Store.SetString(Constants.WalletApp, "metamask");

        var context = Create(standIns.Chain.BaseUrl);

        Assert.NotNull(context.BlockchainConfiguration);
        Assert.Equal(Network.polygon_main, context.NetworkName);
        Assert.Equal(AuthorizationType.WalletConnect, context.AuthorizationType);
        // WalletApp keeps the stored spelling, while the selected entry is found by name without
        // regard to case.
        Assert.Equal("metamask", context.WalletApp);
        Assert.Equal("MetaMask", wallet.SelectedWallet?.Name);
        Assert.True(Logs.Contains(LogLevel.Info, "[NftAppParameters] WalletApp is metamask"));
        Assert.True(Logs.Contains(LogLevel.Info, "[NftAppParameters] App entry is MetaMask"));
        Assert.NotNull(context.SimpleContractService);
        Assert.NotNull(context.TraderContractService);
        Assert.NotNull(context.GalleryTraderContractService);
        Assert.False(Logs.Contains(LogLevel.Error, "Failed to download"));
    }

    [Fact]
    public void An_unknown_stored_sign_in_kind_no_longer_stops_the_start_up()
    {
        // "Ledger" is no known sign-in kind, so the context warns, quoting the value, and falls
        // back to PrivateKey.
        Store.SetString(Constants.AuthorizationType, "Ledger");
        var context = Create(DeadPort.Url);
        Assert.Equal(AuthorizationType.PrivateKey, context.AuthorizationType);
        Assert.True(Logs.Contains(LogLevel.Warning, "\"Ledger\""));
        Assert.NotNull(context.TextureCache);
    }

    [Fact]
    public void A_configuration_without_entries_for_the_stored_network_counts_as_none()
    {
        var document = ConfigDocument.Sample();
        ((System.Text.Json.Nodes.JsonObject)document["URL"]!).Remove("polygon_test");
        // The document stays valid for the other networks; just the stored one lacks its URL.
        File.WriteAllText(standIns.ConfigPath, document.ToJsonString());
        Store.SetString(Constants.Network, "polygon_test");

        var context = Create(standIns.Chain.BaseUrl);

        Assert.Null(context.BlockchainConfiguration);
        Assert.True(Logs.Contains(LogLevel.Error, "Failed to download blockchain configuration."));
        // The gap has to be reported as an ordinary failed download, with no exception in the log.
        Assert.DoesNotContain(Logs.Entries, e => e.Exception is not null);
    }

    [Fact]
    public void Changing_the_network_builds_for_the_new_one()
    {
        var context = Create(standIns.Chain.BaseUrl);
        // Keeps the old references for comparison. The setter must replace all three services at
        // once, since no frame is stepped before the checks.
        var before = (context.SimpleContractService, context.TraderContractService, context.GalleryTraderContractService);
        context.NetworkName = Network.ethereum_test;
        Assert.Equal(Network.ethereum_test, context.NetworkName);
        Assert.NotSame(before.Item1, context.SimpleContractService);
        Assert.NotSame(before.Item2, context.TraderContractService);
        Assert.NotSame(before.Item3, context.GalleryTraderContractService);
        Assert.False(Store.HasKey(Constants.Network)); // the setter leaves the stored choice alone
    }

    [Fact]
    public void A_second_context_logs_and_stays_unregistered_and_its_end_changes_nothing()
    {
        var first = Create(DeadPort.Url);
        // Drops the first context's lines, so the message looked for below comes from the second.
        Logs.Clear();
        var second = Create(DeadPort.Url, name: "Second", waitForStartUp: false);
        // Gives the second context a few frames in which it could wrongly finish its start-up.
        Loop.StepFrames(3, 0.02);

        Assert.True(Logs.Contains(LogLevel.Info, " Second: Pseudo-singletone is already assigned at NftAppParameters "));
        Assert.Same(first, NftAppParameters.Instance);
        Assert.False(second.IsReady);

        // The cache and the wallet belong to the registered context, so the end of the other one
        // must not release them.
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, NftAppParameters.Instance);
        Assert.NotNull(first.TextureCache);
        Assert.False(wallet.Destroyed);
    }

    [Fact]
    public void Destroying_the_context_empties_the_cache_and_ends_the_wallet_client()
    {
        var context = Create(DeadPort.Url);
        // The reference is kept because the cache can no longer be reached through Instance once
        // the context is destroyed.
        var cache = (TextureCache)context.TextureCache!;
        cache.TryAdd("k", new Texture2D(1, 1));

        SceneObject.DestroyImmediate(context.SceneObject);

        Assert.Null(NftAppParameters.Instance);
        Assert.Equal(0, cache.Count);
        Assert.True(wallet.Destroyed);
    }

    [Fact]
    public void An_unreadable_download_still_finishes_the_start_up_and_is_asked_for_again()
    {
        int asked = 0;
        var odd = Run(() => StandInHost.StartAsync(0, app => app.Map("/config", () =>
        {
            // Requests are served on other threads than the test's, hence the interlocked
            // increment here and the volatile read below.
            Interlocked.Increment(ref asked);
            // A successful answer with valid JSON of the wrong shape, which is a different case
            // from a service that cannot be reached.
            return Results.Text("[1]", "application/json");
        })));
        try
        {
            var context = Create(odd.BaseUrl, waitForStartUp: false);
            Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "The start-up stopped at the bad answer.");
            Assert.Same(context, NftAppParameters.Instance);
            Assert.NotNull(context.TextureCache);
            Assert.Null(context.BlockchainConfiguration);
            Assert.True(Logs.Contains(LogLevel.Warning, "[NftAppParameters] The blockchain configuration could not be read"));

            // It asks again by itself, less often each time, and stops after a while.
            // Each frame half a second of loop time: it stops once two minutes pass without a request.
            int seen = 0;
            double since = Loop.TimeSinceStart;
            Assert.True(Loop.StepUntil(() =>
            {
                var now = Volatile.Read(ref asked);
                // A new request restarts the quiet period. If the last one is seen at loop time
                // 40, the wait ends just after 160.
                if (now != seen) (seen, since) = (now, Loop.TimeSinceStart);
                return Loop.TimeSinceStart - since > 120;
            }, 30, 0.5, realTime: true), "It kept asking.");
            // The lower bound proves that it retries, the upper one that the retries thin out and
            // do not come every frame.
            Assert.InRange(seen, 4, 60);
            Assert.True(Loop.TimeSinceStart > NftAppParameters.ConfigurationRetrySeconds);
        }
        finally
        {
            Run(async () => await odd.DisposeAsync());
        }
    }

    [Fact]
    public void The_owner_information_shows_for_the_signed_in_owner_ignoring_case()
    {
        var context = Create(DeadPort.Url);
        context.User = new User { Address = "0xabcdef0123456789abcdef0123456789abcdef01" };
        // The factory is handed only the token, so the signed-in user it compares with has to come
        // from the context created above.
        var factory = new SettingsFactory();
        var token = new NftObject { Owner = new User { Address = "0xABCDEF0123456789ABCDEF0123456789ABCDEF01" } };
        Assert.True(factory.CreateOwnerSettings(token).IsOwnerInformationVisible);
        token.Owner.Address = "0x1111111111111111111111111111111111111111";
        Assert.True(factory.CreateOwnerSettings(token).IsNotOwnerInformationVisible);
        // Assert.Throws wants the exact type: a token without an owner gives ArgumentException
        // itself, a null token the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => factory.CreateOwnerSettings(new NftObject()));
        Assert.Throws<ArgumentNullException>(() => factory.CreateOwnerSettings(null));
        Assert.True(Logs.Contains(LogLevel.Error, "Unable to create GetType."));
    }
}
