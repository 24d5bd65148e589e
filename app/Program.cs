using System.Runtime.InteropServices;
using Ovarek.App.Scenes;
using Ovarek.Ar;
using Ovarek.Devstack;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;
using Ovarek.Engine.Raylib;
using Ovarek.Facades;

namespace Ovarek.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        var errors = new List<string>(options.Errors);
        foreach (var (k, v) in options.Settings)
            if (BuildSettings.OverrideFromText(k, v) is { } wrong) errors.Add(wrong);
        var ports = DevstackSettings.ReadPorts(errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        // The console shows what needs the user; the log file keeps every line.
        Log.SetConsoleEnabled(true, options.Verbose ? LogLevel.Info : LogLevel.Warning);
        Ovarek.Contracts.StandardOutput.Writer = new LogTextWriter();

        var loop = new FrameLoop();
        // Ctrl+C and SIGTERM close the program as closing the window does, so the stand-ins and children end too.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => QuitOnSignal(c, loop));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => QuitOnSignal(c, loop));
        using var fileLog = OpenLogFile();
        // The stand-ins start while the window opens and the fonts are built; the scene waits for both.
        var starting = options.NoDevstack ? null : StartDevstack(ports);
        _ = Ovarek.Nft.Core.JsonWire.PrepareAsync(typeof(List<NftSdkApi.Scripts.NftApi.Cache.Models.ArModel>));
        RegisterScenes(loop);

        // Each localization (its capture, read-back, request and answer) is a stretch of its own.
        var stats = options.Stats ? new FrameStats(note => note.StartsWith("localization", StringComparison.Ordinal) || note == "camera read-back") : null;
        using var host = new RaylibHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames,
            FixedFrameSeconds = options.ScreenshotPath is null ? null : 1.0 / 30,
            Multisampling = Switch("Render.Multisampling"),
            KeptInterface = Switch("Render.KeptInterface"),
            FrameRateCap = (int)BuildSettings.GetNumber("Render.FrameRateCap", 60),
            Stats = stats,
            Taps = options.Taps,
            Holds = options.Holds,
        });
        host.Open();
        using var devstack = starting is null ? null : Running(starting);
        ApplyServiceSettings();
        Ovarek.Engine.Raylib.Ui.RaylibUi.Install(host);
        InstallPlatform(options);
        InstallWallet(loop);
        string first = options.StartScene?.ToLowerInvariant() switch
        {
            null or "intro" => SceneNames.Intro,
            "main" => SceneNames.Main,
            "ui-sample" => Ovarek.App.Samples.UiSample.Register(loop),
            "markers" => Ovarek.App.Markers.MarkerSceneBuilder.Register(loop),
            var sample when Ovarek.App.Samples.WalletSample.Names.Contains(sample) => Ovarek.App.Samples.WalletSample.Register(loop, sample),
            var sample when Ovarek.App.Samples.TokenScreensSample.Names.Contains(sample) => Ovarek.App.Samples.TokenScreensSample.Register(loop, sample),
            var sample when Ovarek.App.Samples.AccountSample.Names.Contains(sample) => Ovarek.App.Samples.AccountSample.Register(loop, sample),
            var flow when Ovarek.App.Samples.AccountFlow.Names.Contains(flow) => Ovarek.App.Samples.AccountFlow.Register(loop, flow),
            _ => SceneNames.Intro, // the options admit no other name
        };
        loop.Scenes.LoadNow(first);
        using var memory = MemoryLog(loop);
        int code = host.Run(loop);
        Preferences.Save();
        if (stats is not null)
        {
            stats.Stop();
            Log.Info(stats.Report());
            Console.WriteLine(stats.Report());
        }
        return code;
    }

    /// <summary>A drawing setting ("Render.Multisampling", "Render.KeptInterface"): "on", "off", or "auto" (null:
    /// on unless the GL renderer is a software one).</summary>
    static bool? Switch(string key) => BuildSettings.GetString(key, "auto").ToLowerInvariant() switch
    {
        "on" or "true" => true,
        "off" or "false" => false,
        _ => null,
    };

    /// <summary>Base URLs of the token half's services, from the settings file.</summary>
    static void ApplyServiceSettings()
    {
        FacadeSettings.BlockchainServiceUrl = BuildSettings.GetString("BlockchainConfig.BaseUrl", FacadeSettings.BlockchainServiceUrl);
        FacadeSettings.MetadataServiceUrl = BuildSettings.GetString("Metadata.BaseUrl", FacadeSettings.MetadataServiceUrl);
        FacadeSettings.CacheServiceUrl = BuildSettings.GetString("NftCache.BaseUrl", FacadeSettings.CacheServiceUrl);
    }

    /// <summary>The local stand-in servers, in this process so the localization stand-in sees the AR camera.</summary>
    // Before the frame loop starts and after it has ended, nothing else runs on this thread: blocking is fine.
#pragma warning disable RS0030
    static Task<DevStack> StartDevstack(DevStackPorts ports)
    {
        bool withChain = BuildSettings.GetBool("Devstack.StartChain", true);
        return Task.Run(() => DevStack.StartAsync(
            () => OvarekAPIDev.LastCapturePose is { } p ? new CameraPoseSample(p.Position, p.Rotation) : null,
            withChain, ports));
    }

    /// <summary>Waits for the stand-ins started by <see cref="StartDevstack"/> and points the settings at them.</summary>
    static DevstackHandle Running(Task<DevStack> starting)
    {
        var stack = starting.GetAwaiter().GetResult();
        DevstackSettings.PointAt(stack.Urls);
        if (stack.Urls.Count > 0)
            Log.Info("Stand-ins running: " + string.Join(", ", stack.Urls.Select(u => $"{u.Key} {u.Value}")));
        return new DevstackHandle(stack);
    }

    /// <summary>A debug line every 30 s: the managed heap beside the resident size tells a managed leak from a
    /// native one, and the object count an object kept per relocalization.</summary>
    static Timer MemoryLog(FrameLoop loop) => new(_ => loop.Post(() =>
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        Log.Info($"Memory: resident {self.WorkingSet64 >> 20} MB, managed {GC.GetTotalMemory(false) >> 20} MB " +
                 $"(heap {gc.HeapSizeBytes >> 20} MB, committed {gc.TotalCommittedBytes >> 20} MB), " +
                 $"allocated {GC.GetTotalAllocatedBytes() >> 20} MB, scene objects {Enumerable.Range(0, SceneManager.LoadedSceneCount).Sum(i => SceneManager.GetSceneAt(i).AllObjects().Count())}");
    }), null, TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30));

    static int signalsReceived;

    static void QuitOnSignal(PosixSignalContext context, FrameLoop loop)
    {
        // A second signal while the first is still closing ends the process the default way.
        if (Interlocked.Increment(ref signalsReceived) > 1) return;
        context.Cancel = true;
        Log.Info($"{context.Signal}: closing.");
        loop.Post(loop.Quit);
    }

    sealed class DevstackHandle(DevStack stack) : IDisposable
    {
        public void Dispose() => stack.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
    }
#pragma warning restore RS0030

    /// <summary>The desktop stand-ins for the phone's AR framework, location service and permissions.</summary>
    static void InstallPlatform(Options options)
    {
        var cameraImage = options.CameraImage;
        if (cameraImage is not null && !File.Exists(cameraImage) && !Directory.Exists(cameraImage))
        {
            Log.Warning($"Camera image {cameraImage} not found; showing the simulated street.");
            cameraImage = null;
        }
        var session = new DesktopArSession(new DesktopArSessionOptions
        {
            CameraImagePath = cameraImage,
            CameraCapture = BuildSettings.GetBool("Ar.CameraCapture", true),
            ShowPlanes = BuildSettings.GetBool("Ar.ShowPlanes", false),
            Posters = Ovarek.App.Markers.MarkerStreet.Posters(),
        });
        ArPlatform.Session = session;
        ArPlatform.Location = DesktopLocationService.FromOption(options.Gps, () => session.CameraPose.Position);
        ArPlatform.Permissions = new DesktopPermissions();
        OvarekAPIDev.JpegEncoder = (rgba, width, height, quality) => ImageCodec.EncodeJpegPooled(rgba, width, height, quality);
        _ = ImageCodec.JpegEncoder; // logs which encoder runs
    }

    /// <summary>The desktop wallet behind the wallet-connection client; a session stored by an earlier run is resumed.</summary>
    static void InstallWallet(FrameLoop loop)
    {
        var wallet = new Ovarek.Nft.Wallet.DesktopWallet(loop);
        var client = new Ovarek.Nft.Wallet.WalletClient(wallet);
        wallet.UriEntered = uri => _ = ConnectPasted(client, uri);
        Ovarek.Nft.Core.WalletConnection.Instance = client;
        _ = client.ResumeSession();
    }

    static async Task ConnectPasted(Ovarek.Nft.Wallet.WalletClient client, string uri)
    {
        try { await client.ConnectWithUri(uri); }
        catch (Exception e) { Log.Warning("The wallet connection failed: " + e.Message); }
    }

    public static void RegisterScenes(FrameLoop loop)
    {
        loop.Scenes.Register(SceneNames.Intro, SceneNames.IntroIndex, IntroScene.Build);
        loop.Scenes.Register(SceneNames.Main, SceneNames.MainIndex, MainScene.Build);
        Ovarek.App.Markers.MarkerSceneBuilder.Register(loop);
        Ovarek.Nft.Screens.NftScenes.Register(loop);
    }

    static FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(AppPaths.DataFolder, "ovarek.log"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e)
        {
            Log.Warning($"No log file: {e.Message}");
            return null;
        }
    }
}
