using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.Markers;
using Ovarek.Devstack.NftCache;

namespace Ovarek.Devstack;

/// <summary>Every local stand-in server, on its default port unless told otherwise, started together for the demo.</summary>
public sealed class DevStack : IAsyncDisposable
{
    readonly List<IAsyncDisposable> running = [];

    DevStack() { }

    public const int ChainPort = 8545;
    Task? chainStart;
    LocalChain? chain;
    // Quitting while the chain still starts ends its start at once instead of waiting for it.
    readonly CancellationTokenSource quitting = new();

    readonly Dictionary<string, string> urls = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The base URL of each stand-in that is listening, by its name in <see cref="DevStackPorts.Names"/>.</summary>
    public IReadOnlyDictionary<string, string> Urls => urls;

    public static async Task<DevStack> StartAsync(Func<CameraPoseSample?>? cameraPose = null, bool withChain = true, DevStackPorts? ports = null)
    {
        ports ??= new DevStackPorts();
        var stack = new DevStack();
        // Each on a pool thread: building a host is mostly synchronous work, which would otherwise run them in turn.
        Task Try(string name, string what, Func<Task<RunningStandIn>> start) => Task.Run(() => TryNow(name, what, start));
        async Task TryNow(string name, string what, Func<Task<RunningStandIn>> start)
        {
            try
            {
                var standIn = await start();
                lock (stack.running)
                {
                    stack.running.Add(standIn);
                    stack.urls[name] = standIn.BaseUrl;
                }
                _ = WarmUp(standIn.BaseUrl);
            }
            catch (Exception e) { Console.Error.WriteLine($"devstack: {what} did not start: {e.Message}"); }
        }
        // Until the chain it starts is up, the configuration it would serve could name another node: the
        // configuration stand-in holds its answers from the start until the chain's start has ended.
        var chainUp = withChain ? new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) : null;
        var chainConfig = new ChainConfigOptions { Port = ports.ChainConfig, ChainStarting = chainUp?.Task };
        // They start side by side; only the localization stand-in waits, since its answers point at the content server.
        async Task ContentThenLocalization()
        {
            await Try("Content", "content server", async () => await ContentStandIn.StartAsync(port: ports.Content));
            string content;
            lock (stack.running) content = stack.urls.TryGetValue("Content", out var c) ? c + ContentStandIn.RequestPath : LocalizationStandInOptions.DefaultContentBaseUrl;
            await Try("Localization", "localization stand-in", async () => await LocalizationStandIn.StartAsync(
                new LocalizationStandInOptions
                {
                    CameraPose = cameraPose,
                    Port = ports.Localization,
                    ContentBaseUrl = content,
                    // Objects created and deleted in the demo are kept beside the NFT cache's records.
                    DatabasePath = Path.Combine(Path.GetDirectoryName(NftCacheOptions.DefaultDatabasePath())!, "localization-objects.db"),
                }));
        }
        await Task.WhenAll(
            ContentThenLocalization(),
            Try("Markers", "marker content stand-in", async () => await MarkersStandIn.StartAsync(new MarkersStandInOptions { Port = ports.Markers })),
            Try("NftCache", "NFT cache service", async () => await NftCacheServer.StartAsync(new NftCacheOptions { Port = ports.NftCache })),
            Try("ChainConfig", "blockchain configuration service", async () => await ChainConfigServer.StartAsync(chainConfig)),
            Try("Metadata", "NFT metadata service", async () => await MetadataStandIn.StartAsync(ports.Metadata,
                Path.Combine(Path.GetDirectoryName(NftCacheOptions.DefaultDatabasePath())!, "metafiles"))));
        if (withChain)
        {
            // The chain needs node and a first npm install; the rest of the demo does not wait for it.
            stack.chainStart = Task.Run(async () =>
            {
                try
                {
                    stack.chain = await LocalChain.StartAsync(ports.Chain, cancel: stack.quitting.Token);
                    // The configuration names the chain that runs, on whatever port it got.
                    chainConfig.DeployedConfigPath = ConfigDocument.WriteFor(stack.chain,
                        Path.Combine(Path.GetDirectoryName(NftCacheOptions.DefaultDatabasePath())!, "running-chain-config.json"));
                }
                catch (OperationCanceledException) when (stack.quitting.IsCancellationRequested) { }
                catch (Exception e) { Console.Error.WriteLine($"devstack: local chain did not start: {e.Message}"); }
                // Without a chain of its own it serves the checked-in document, for a node started by hand.
                finally { chainUp!.TrySetResult(); }
            });
        }
        return stack;
    }

    /// <summary>The first request builds a server's route matcher and handlers; one of our own, made while the
    /// program opens its window, keeps that cost out of the first answer that it waits for.</summary>
    static async Task WarmUp(string baseUrl)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try { using var _ = await client.GetAsync(baseUrl + "/", HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { /* stopped meanwhile */ }
    }

    public async ValueTask DisposeAsync()
    {
        await quitting.CancelAsync();
        if (chainStart is not null) await chainStart;
        chain?.Dispose();
        quitting.Dispose();
        foreach (var r in Enumerable.Reverse(running))
        {
            try { await r.DisposeAsync(); }
            catch { /* shutting down */ }
        }
        running.Clear();
    }
}
