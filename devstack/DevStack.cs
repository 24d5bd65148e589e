using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.Markers;
using Ovarek.Devstack.NftCache;

namespace Ovarek.Devstack;

/// <summary>Every local stand-in server on its default port, started together for the demo.</summary>
public sealed class DevStack : IAsyncDisposable
{
    readonly List<IAsyncDisposable> running = [];

    DevStack() { }

    public const int MetadataPort = 14346;
    public const int ChainPort = 8545;
    Task? chainStart;
    LocalChain? chain;

    public static async Task<DevStack> StartAsync(Func<CameraPoseSample?>? cameraPose = null, bool withChain = true)
    {
        var stack = new DevStack();
        async Task Try(string what, Func<Task<IAsyncDisposable>> start)
        {
            try { stack.running.Add(await start()); }
            catch (Exception e) { Console.Error.WriteLine($"devstack: {what} did not start: {e.Message}"); }
        }
        await Try("localization stand-in", async () => await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { CameraPose = cameraPose }));
        await Try("content server", async () => await ContentStandIn.StartAsync());
        await Try("marker content stand-in", async () => await MarkersStandIn.StartAsync());
        await Try("NFT cache service", async () => await NftCacheServer.StartAsync(new NftCacheOptions()));
        await Try("blockchain configuration service", async () => await ChainConfigServer.StartAsync(new ChainConfigOptions()));
        await Try("NFT metadata service", async () => await MetadataStandIn.StartAsync(MetadataPort,
            Path.Combine(Path.GetDirectoryName(NftCacheOptions.DefaultDatabasePath())!, "metafiles")));
        if (withChain)
        {
            // The chain needs node and a first npm install; the rest of the demo does not wait for it.
            stack.chainStart = Task.Run(async () =>
            {
                try
                {
                    stack.chain = await LocalChain.StartAsync(ChainPort);
                }
                catch (Exception e) { Console.Error.WriteLine($"devstack: local chain did not start: {e.Message}"); }
            });
        }
        return stack;
    }

    public async ValueTask DisposeAsync()
    {
        if (chainStart is not null) await chainStart;
        chain?.Dispose();
        foreach (var r in Enumerable.Reverse(running))
        {
            try { await r.DisposeAsync(); }
            catch { /* shutting down */ }
        }
        running.Clear();
    }
}
