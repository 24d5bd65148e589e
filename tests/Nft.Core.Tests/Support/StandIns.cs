using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;

namespace Ovarek.Nft.Core.Tests.Support;

/// <summary>The NFT cache and blockchain configuration stand-ins on free loopback ports, seeded from the built-in
/// samples into a database of their own, with every request recorded.</summary>
public sealed class StandIns : IAsyncLifetime
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "ovarek-standins-" + Guid.NewGuid().ToString("N"));

    public RunningStandIn Cache { get; private set; } = null!;
    public RunningStandIn Chain { get; private set; } = null!;
    public RequestLog CacheRequests { get; } = new();
    public RequestLog ChainRequests { get; } = new();
    public string DatabasePath => Path.Combine(folder, "nft-cache.db");
    public string ConfigPath => Path.Combine(folder, "deployed-config.json");

    public NftCacheOptions CacheOptions => new()
    {
        Port = 0,
        DatabasePath = DatabasePath,
        SeedPath = Path.Combine(folder, "no-seed.json"),
        DeployedConfigPath = ConfigPath,
        ContentFolder = Path.Combine(folder, "content"),
    };

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        var cacheOptions = CacheOptions;
        Cache = await StandInHost.StartAsync(0, app => { CacheRequests.Install(app); NftCacheServer.Map(app, cacheOptions); });
        var chainOptions = new ChainConfigOptions
        {
            Port = 0,
            DeployedConfigPath = ConfigPath,
            SeedPath = Path.Combine(folder, "no-seed.json"),
            NodeTimeout = TimeSpan.FromSeconds(1),
        };
        Chain = await StandInHost.StartAsync(0, app => { ChainRequests.Install(app); ChainConfigServer.Map(app, chainOptions); });
    }

    public async Task DisposeAsync()
    {
        await Cache.DisposeAsync();
        await Chain.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
public static class DeadPort
{
    // Bound for the whole run but never listening: a connection to it is refused at once, and no stand-in that
    // another test starts on a free port can be given it meanwhile, as could happen to a port probed and let go.
    static readonly System.Net.Sockets.Socket Holder = Hold();

    static System.Net.Sockets.Socket Hold()
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        socket.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, false);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return socket;
    }

    public static int Find() => ((System.Net.IPEndPoint)Holder.LocalEndPoint!).Port;

    public static string Url => $"http://127.0.0.1:{Find()}";
}
