using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.NftCache;

namespace Ovarek.Devstack;

/// <summary>Every local stand-in server on its default port, started together for the demo.</summary>
public sealed class DevStack : IAsyncDisposable
{
    readonly List<IAsyncDisposable> running = [];

    DevStack() { }

    /// <summary>The camera pose of the last camera image, when the program runs the stand-ins beside its AR session.</summary>
    public static Func<CameraPoseSample?>? CameraPose { get; set; }

    public static async Task<DevStack> StartAsync(Func<CameraPoseSample?>? cameraPose = null)
    {
        var stack = new DevStack();
        var root = DevstackFiles.Root;
        async Task Try(string what, Func<Task<IAsyncDisposable>> start)
        {
            try { stack.running.Add(await start()); }
            catch (Exception e) { Console.Error.WriteLine($"devstack: {what} did not start: {e.Message}"); }
        }
        await Try("localization stand-in", async () => await LocalizationStandIn.StartAsync(new LocalizationStandInOptions
        {
            CameraPose = cameraPose,
            BundleFolder = root is null ? Path.Combine("devstack", "content", "bundles") : Path.Combine(root, "content", "bundles"),
        }));
        await Try("NFT cache service", async () => await NftCacheServer.StartAsync(new NftCacheOptions()));
        await Try("blockchain configuration service", async () => await ChainConfigServer.StartAsync(new ChainConfigOptions()));
        return stack;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var r in Enumerable.Reverse(running))
        {
            try { await r.DisposeAsync(); }
            catch { /* shutting down */ }
        }
        running.Clear();
    }
}
