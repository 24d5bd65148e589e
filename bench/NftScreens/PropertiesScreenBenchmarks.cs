using BenchmarkDotNet.Attributes;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.Utils;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Bench.NftScreens;

// A benchmark drives its work to the end on its own thread: blocking is the point.
#pragma warning disable RS0030

/// <summary>Opening the token screens on a tap: from the scene's load to the first frame in which the properties
/// screen is drawn (its draw lists built), against the cache and configuration stand-ins on loopback, closing it
/// again; beside the service round trips that the open makes, run bare, so that the difference is the screen's own
/// cost. The visitor is signed in by address only, so no chain is asked.</summary>
[MemoryDiagnoser]
public class PropertiesScreenBenchmarks
{
    const int ArId = 9002;
    string folder = "";
    RunningStandIn cache = null!, config = null!;
    FrameLoop loop = null!;
    CacheArService ars = null!;
    CacheUsersService users = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ovarek-bench-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppPaths.OverrideDataFolder(folder);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)));
        EncryptionUtils.DataKeyPath = Path.Combine(folder, EncryptionUtils.DataKeyFileName);
        Log.SetConsoleEnabled(false);
        var none = Path.Combine(folder, "none.json");
        cache = NftCacheServer.StartAsync(new NftCacheOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "cache.db"),
            SeedPath = none,
            DeployedConfigPath = none,
            ContentFolder = Path.Combine(folder, "content"),
        }).GetAwaiter().GetResult();
        config = ChainConfigServer.StartAsync(new ChainConfigOptions { Port = 0, DeployedConfigPath = none, SeedPath = none }).GetAwaiter().GetResult();
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, config.BaseUrl);
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, cache.BaseUrl);
        Ovarek.Facades.FacadeSettings.BlockchainServiceUrl = config.BaseUrl;
        PreferenceUtils.PublicKey = DemoSeed.Curator;
        ars = new CacheArService(cache.BaseUrl);
        users = new CacheUsersService(cache.BaseUrl);

        loop = new FrameLoop();
        NftScenes.Register(loop);
        NftSceneOpener.SetParameterInstance();
        if (!loop.StepUntil(() => NftAppParameters.Instance is { IsReady: true }, 30, realTime: true))
            throw new InvalidOperationException("The context did not start.");
        // The first open warms the code paths and the picture cache; every open measured is like a later tap.
        if (OpenProperties() == 0) throw new InvalidOperationException("The properties screen drew nothing.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cache.Dispose();
        config.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Tap to first drawn frame of the properties screen, then its close; gives the draw commands.</summary>
    [Benchmark]
    public int OpenProperties()
    {
        if (!NftSceneOpener.LoadNftSceneWithCheck(ArId, [ArId])) throw new InvalidOperationException("The open was refused.");
        PropertiesUIManager? screen = null;
        Step(() => (screen ??= SceneObject.FindFirstOfType<PropertiesUIManager>()) is { } p &&
                   p._propertiesCanvas!.SceneObject.ActiveSelf && p._propertiesAnimator!.GetBool("Open"));
        loop.Step(1.0 / 60);
        int drawn = 0;
        foreach (var canvas in Canvas.RootCanvases(loop)) drawn += UiDrawListBuilder.Build(canvas).Commands.Count;
        NftSceneOpener.UnloadNftScene();
        Step(() => loop.Scenes.GetSceneByName(NftSceneOpener.NftScreensScene) is null);
        return drawn;
    }

    /// <summary>The answers the open waits for, one after the other as it asks them: the AR record and the user.</summary>
    [Benchmark(Baseline = true)]
    public async Task<int> ServiceAnswers()
    {
        var ar = await ars.GetArAsync(ArId) ?? throw new InvalidOperationException("No record came back.");
        var user = await users.GetUserAsync(DemoSeed.Curator);
        return ar.Id + (user is null ? 0 : 1);
    }

    /// <summary>Frames back to back until done; the answers arrive on other threads meanwhile.</summary>
    void Step(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("The screens did not get there in time.");
            loop.Step(1.0 / 60);
        }
    }
}
