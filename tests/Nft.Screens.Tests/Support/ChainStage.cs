using Microsoft.AspNetCore.Builder;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;
using Ovarek.Facades.Tests;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>The local chain with its demo tokens, and the blockchain configuration stand-in pointed at it, for
/// the whole run; each test class starts its own NFT cache stand-in on the chain's seed.</summary>
public sealed class ChainStage : IAsyncLifetime
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "ovarek-chainstage-" + Guid.NewGuid().ToString("N"));

    public LocalChain Chain { get; private set; } = null!;
    public RunningStandIn Config { get; private set; } = null!;
    public RequestLog ConfigRequests { get; } = new();
    public string ConfigPath => Path.Combine(folder, "deployed-config.json");
    public static string SeedPath => DevstackFiles.Resolve(DevstackFiles.SeedRelative) ?? throw new FileNotFoundException("devstack/chain/seed.json");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        Chain = await LocalChain.StartAsync();
        File.WriteAllText(ConfigPath, FakeChainConfig.ConfigFor(Chain.Contracts, Chain.Url, Chain.ChainId));
        var options = new ChainConfigOptions { Port = 0, DeployedConfigPath = ConfigPath, SeedPath = SeedPath };
        Config = await StandInHost.StartAsync(0, app => { ConfigRequests.Install(app); ChainConfigServer.Map(app, options); });
    }

    /// <summary>A cache stand-in seeded with the chain's demo tokens, in a database of its own; a request for
    /// which <paramref name="fail"/> holds is answered 500 and changes nothing.</summary>
    public async Task<(RunningStandIn Server, RequestLog Requests)> StartCacheAsync(Func<Microsoft.AspNetCore.Http.HttpRequest, bool>? fail = null)
    {
        var log = new RequestLog();
        var options = new NftCacheOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db"),
            SeedPath = SeedPath,
            DeployedConfigPath = ConfigPath,
            ContentFolder = DevstackFiles.Resolve("content"),
        };
        var server = await StandInHost.StartAsync(0, app =>
        {
            log.Install(app);
            if (fail is not null) Fail(app, fail);
            NftCacheServer.Map(app, options);
        });
        return (server, log);
    }

    public LocalChain.ChainAccount Account(int index) => Chain.Accounts[index];

    static void Fail(Microsoft.AspNetCore.Builder.WebApplication app, Func<Microsoft.AspNetCore.Http.HttpRequest, bool> fail) =>
        app.Use(async (Microsoft.AspNetCore.Http.HttpContext context, Func<Task> next) =>
        {
            if (fail(context.Request)) context.Response.StatusCode = 500;
            else await next();
        });

    /// <summary>A configuration stand-in of the test's own whose contract addresses are changed as given, and
    /// whose node is <paramref name="nodeUrl"/> in place of the chain's own; a request for which
    /// <paramref name="fail"/> holds is answered 500.</summary>
    public async Task<RunningStandIn> StartConfigAsync(IReadOnlyDictionary<string, string> changes, Func<Microsoft.AspNetCore.Http.HttpRequest, bool>? fail = null, string? nodeUrl = null)
    {
        var contracts = Chain.Contracts.ToDictionary(p => p.Key, p => changes.TryGetValue(p.Key, out var changed) ? changed : p.Value);
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + "-config.json");
        File.WriteAllText(path, FakeChainConfig.ConfigFor(contracts, nodeUrl ?? Chain.Url, Chain.ChainId));
        var options = new ChainConfigOptions { Port = 0, DeployedConfigPath = path, SeedPath = SeedPath };
        return await StandInHost.StartAsync(0, app =>
        {
            if (fail is not null) Fail(app, fail);
            ChainConfigServer.Map(app, options);
        });
    }

    public async Task DisposeAsync()
    {
        await Config.DisposeAsync();
        Chain.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition("chain")]
public sealed class ChainCollection : ICollectionFixture<ChainStage>;
