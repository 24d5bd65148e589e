using Ovarek.Facades;
using Ovarek.App.Scenes;
using Ovarek.Ar;
using Ovarek.Devstack;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;
using Ovarek.Engine.Raylib;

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
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        foreach (var (k, v) in options.Settings) BuildSettings.Override(k, v);

        using var fileLog = OpenLogFile();
        ApplyServiceSettings();
        using var devstack = options.NoDevstack ? null : StartDevstack();
        var loop = new FrameLoop();
        RegisterScenes(loop);

        using var host = new RaylibHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames,
            FixedFrameSeconds = options.ScreenshotPath is null ? null : 1.0 / 30,
        });
        host.Open();
        Ovarek.Engine.Raylib.Ui.RaylibUi.Install(host);
        InstallPlatform(options);
        string first = options.StartScene?.ToLowerInvariant() switch
        {
            null or "intro" => SceneNames.Intro,
            "main" => SceneNames.Main,
            "ui-sample" => Ovarek.App.Samples.UiSample.Register(loop),
            "markers" => Ovarek.App.Markers.MarkerSceneBuilder.Register(loop),
            var other => throw new ArgumentException($"unknown scene {other}"),
        };
        loop.Scenes.LoadNow(first);
        int code = host.Run(loop);
        Preferences.Save();
        return code;
    }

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
    static DevstackHandle StartDevstack()
    {
        var stack = DevStack.StartAsync(
                () => OvarekAPIDev.LastCapturePose is { } p ? new CameraPoseSample(p.Position, p.Rotation) : null,
                withChain: BuildSettings.GetBool("Devstack.StartChain", true))
            .GetAwaiter().GetResult();
        return new DevstackHandle(stack);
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
            Posters = Ovarek.App.Markers.MarkerStreet.Posters(),
        });
        ArPlatform.Session = session;
        ArPlatform.Location = DesktopLocationService.FromOption(options.Gps, () => session.CameraPose.Position);
        ArPlatform.Permissions = new DesktopPermissions();
        OvarekAPIDev.JpegEncoder = ImageCodec.EncodeJpeg;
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
