/*
 * Gives the account screen's tests a server, a wallet and a way to open the scene. InitializeAsync
 * starts one server whose routes answer from the fields here, so a test changes the answers by
 * setting those fields, even while the screen is open. A stored session and a different Wallet
 * must be in place before Open, which builds the client, waits for the configuration and returns
 * the started screen. DisposeAsync stops the server, and Dispose clears the static wallet
 * connection and platform services.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>The account scene opened through the opener against one fixture server that plays the configuration
/// service (every network on a node that is not there, so balances are unknown) and the cache service's users,
/// tokens and AR records, with a wallet client whose scripted wallet leaves the code's request open.</summary>
public abstract class AccountSceneTest : ScreensTest, IAsyncLifetime
{
    public const string KeyB = "0x6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1";
    public static readonly string AddressB = AddressOf(KeyB);
    public const string WalletKey = "0x6370fd033278c143179d81c5526140625662b8daa446c22ee2d73db3707e620c";
    public const int ChainId = 1337;

    protected FixtureServer Server = null!;
    /// <summary>User records by lower-case address.</summary>
    protected readonly ConcurrentDictionary<string, string?> Names = new();
    /// <summary>
    /// Written by the test and read by request handlers on the server's threads, hence volatile.
    /// UsersFail breaks lookups and writes alike; WritesFail leaves lookups working, so a screen
    /// can open normally and fail only when it saves.
    /// </summary>
    protected volatile bool UsersFail, WritesFail;
    protected volatile string TokensJson = "[]";
    protected volatile string ArsJson = "[]";
    /// <summary>
    /// This wallet never answers, so the request made when no session is stored stays open and
    /// cannot sign anyone in behind the test's back.
    /// </summary>
    protected ScriptedWallet Wallet = new(WalletKey) { SessionAnswer = ScriptedAnswer.NeverAnswer };
    protected WalletClient Client = null!;

    public virtual async Task InitializeAsync()
    {
        var config = ConfigDocument.Sample();
        foreach (var n in ConfigDocument.Networks) config["URL"]![n] = DeadPort.Url;
        // A chain id different from ChainId, so that a wallet session approved for 1337 is on the
        // wrong chain once polygon_test is chosen.
        config["CHAIN_ID"]!["polygon_test"] = 80001;
        var configJson = config.ToJsonString();
        Server = await FixtureServer.StartAsync(app =>
        {
            app.MapGet("/config", () => Results.Text(configJson, "application/json"));
            // Three outcomes matter to the screen: 500 while UsersFail is set, 404 for an address
            // with no record, and a record whose name may be null. Keys are lower-cased because
            // addresses arrive in mixed case.
            app.MapGet("/users/{id}", (string id) =>
                UsersFail ? Results.StatusCode(500)
                : Names.TryGetValue(id.ToLowerInvariant(), out var name) ? Results.Json(new JsonObject { ["id"] = id, ["name"] = name })
                : Results.NotFound());
            app.MapPost("/users", async (HttpRequest request) =>
            {
                var body = (await JsonNode.ParseAsync(request.Body))!;
                var id = body["id"]!.GetValue<string>();
                if (UsersFail || WritesFail) return Results.StatusCode(500);
                Names[id.ToLowerInvariant()] = body["name"]?.GetValue<string>();
                // The name node already belongs to the parsed body, and a JsonNode can have only
                // one parent; adding it without DeepClone would throw.
                return Results.Json(new JsonObject { ["id"] = id, ["name"] = body["name"]?.DeepClone() });
            });
            // The id comes from the route and the body supplies the name. An unknown id is not
            // refused: the assignment creates the record.
            app.MapPatch("/users/{id}", async (string id, HttpRequest request) =>
            {
                var body = (await JsonNode.ParseAsync(request.Body))!;
                if (UsersFail || WritesFail) return Results.StatusCode(500);
                Names[id.ToLowerInvariant()] = body["name"]?.GetValue<string>();
                return Results.Json(new JsonObject { ["id"] = id, ["name"] = body["name"]?.DeepClone() });
            });
            app.MapGet("/nfts/filter/by-owner-id/{user}", () => Results.Text(TokensJson, "application/json"));
            app.MapGet("/ars/filter/by-ids", () => Results.Text(ArsJson, "application/json"));
        });
    }

    public virtual async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>Where the configuration comes from; the fixture server unless a test has its own.</summary>
    protected virtual string ConfigUrl => Server.BaseUrl;

    public override void Dispose()
    {
        // Both are static, so what one test sets would otherwise reach the next.
        WalletConnection.Instance = null;
        Platform.Reset();
        base.Dispose();
    }

    /// <summary>A session stored by an earlier visit: user B with a key and the name "Bob".</summary>
    protected void StoreKeySession(string? name = "Bob")
    {
        // The key is stored with its 0x prefix, which lets tests tell this form from the bare one
        // written when the screen is left. With a null name no record is added, so the first
        // lookup gets 404.
        var (key, address) = (KeyB, AddressB);
        PreferenceUtils.PrivateKey = key;
        PreferenceUtils.PublicKey = address;
        PreferenceUtils.Network = Network.ethereum_test;
        PreferenceUtils.AuthorizationType = AuthorizationType.PrivateKey;
        Preferences.Save();
        if (name is not null) Names[address.ToLowerInvariant()] = name;
    }

    protected NftAppParameters Ctx => NftAppParameters.Instance!;

    /// <summary>Opens the account scene as the AR view's control does and waits for its first frame's work.</summary>
    protected AccountUIManager Open(List<int>? loadedArIds = null)
    {
        // The client wraps whatever Wallet holds at this moment; replacing Wallet later has no
        // effect on the open screen.
        Client = new WalletClient(Wallet);
        WalletConnection.Instance = Client;
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, Server.BaseUrl);
        Context(ConfigUrl);
        // The scene is requested only after the configuration has arrived, which takes a round
        // trip to ConfigUrl.
        StepUntil(() => Ctx.BlockchainConfiguration is not null, "The configuration did not arrive.");
        Assert.True(NftSceneOpener.LoadAccountSceneWithCheck(loadedArIds ?? []));
        AccountUIManager? screen = null;
        // The object is looked up again on each check because it does not exist until the scene
        // has loaded. Started then marks the end of the screen's own asynchronous start.
        StepUntil(() => (screen = SceneObject.Find(AccountSceneBuilder.ScreenObjectName)?.GetComponent<AccountUIManager>()) is { Started.IsCompleted: true },
            "The account screen did not start.");
        Assert.True(screen!.Started!.IsCompletedSuccessfully, screen.Started.Exception?.ToString());
        return screen;
    }

    protected bool AccountSceneLoaded => LoadedCopies(NftSceneOpener.AccountScene) > 0;

    /// <summary>
    /// Covers GET, POST and PATCH, so an unchanged count shows that the users were neither read nor
    /// written.
    /// </summary>
    protected IEnumerable<RecordedRequest> UserRequests => Server.Requests.All.Where(r => r.Target.StartsWith("/users", StringComparison.Ordinal));

    protected static string AddressOf(string key) => new Nethereum.Web3.Accounts.Account(key).Address;
}
