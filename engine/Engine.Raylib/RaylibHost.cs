using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

public sealed record HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ovarek";
    /// <summary>With <see cref="Frames"/>: draw that many frames, save the screenshot here and stop.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    /// <summary>Fixed seconds per frame instead of the wall clock (screenshots of timed content).</summary>
    public double? FixedFrameSeconds { get; init; }
    /// <summary>4x multisampling: on, off, or null for on unless the GL renderer is a software one (there it
    /// doubles the time to present a frame).</summary>
    public bool? Multisampling { get; init; }
    /// <summary>The overlay painted into a kept picture only when it changes: on, off, or null for on unless the GL
    /// renderer is a software one (there laying the picture costs more than painting the overlay again).</summary>
    public bool? KeptInterface { get; init; }
    /// <summary>Frames a second at most; 0 runs uncapped (and without waiting for the display's refresh).</summary>
    public int FrameRateCap { get; init; } = 60;
    /// <summary>Collects the frame times when set ("--stats").</summary>
    public FrameStats? Stats { get; init; }
    /// <summary>Taps made on given frames, besides the mouse.</summary>
    public IReadOnlyList<ScriptedTap> Taps { get; init; } = [];
    /// <summary>Keys held on given frames, besides the keyboard.</summary>
    public IReadOnlyList<ScriptedKeyHold> Holds { get; init; } = [];
}

/// <summary>Opens the window, feeds mouse and keyboard to the loop, steps it and draws the scene and the passes.</summary>
public sealed class RaylibHost : IDisposable
{
    readonly HostOptions options;
    TextureUploader? textures;
    FontProvider? fonts;
    SceneRenderer? scene;
    DrawContext? context;

    public RaylibHost(HostOptions options) => this.options = options;

    public SceneRenderer Scene => scene ?? throw new InvalidOperationException("The window is not open.");
    public DrawContext Context => context ?? throw new InvalidOperationException("The window is not open.");
    /// <summary>The GL renderer's name, once the window is open.</summary>
    public string GlRenderer { get; private set; } = "";
    /// <summary>Whether the overlay is kept in a picture between its changes, once the window is open.</summary>
    public bool KeepsInterface { get; private set; }

    /// <summary>Opens the window; GPU resources exist from here on.</summary>
    public void Open()
    {
        // Our own log reports what matters; raylib's notes on glyph sizes and the like only crowd the console.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | (options.FrameRateCap > 0 ? ConfigFlags.VSyncHint : 0);
        RL.SetConfigFlags(flags | (options.Multisampling == true ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(options.Width, options.Height, options.Title);
        GlRenderer = GlInfo.Renderer();
        bool multisampling = options.Multisampling ?? !GlInfo.IsSoftware(GlRenderer);
        if (multisampling && options.Multisampling is null)
        {
            // The renderer is known only once a window exists; reopen it with multisampling.
            RL.CloseWindow();
            RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        KeepsInterface = options.KeptInterface ?? !GlInfo.IsSoftware(GlRenderer);
        Log.Info($"GL renderer \"{GlRenderer}\", multisampling {(multisampling ? "on" : "off")}, interface kept between changes {(KeepsInterface ? "on" : "off")}");
        RL.SetTargetFPS(Math.Max(0, options.FrameRateCap));
        RL.SetExitKey(KeyboardKey.Null);
        Platform.Clipboard = new RaylibClipboard();
        textures = new TextureUploader();
        fonts = new FontProvider();
        var watch = Stopwatch.StartNew();
        fonts.Preload();
        Log.Info($"Fonts built in {watch.ElapsedMilliseconds} ms");
        scene = new SceneRenderer(textures, fonts);
        context = new DrawContext(fonts, textures);
        Screen.Width = RL.GetScreenWidth();
        Screen.Height = RL.GetScreenHeight();
    }

    /// <summary>Runs until the window closes or the loop quits; returns the process exit code.</summary>
    public int Run(FrameLoop loop)
    {
        if (scene is null) Open();
        loop.InputSource = options.Taps.Count + options.Holds.Count == 0
            ? new RaylibInput()
            : new ScriptedInput(new RaylibInput(), options.Taps, options.Holds, RL.GetScreenHeight);
        var clock = Stopwatch.StartNew();
        var stats = options.Stats;
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        int exitCode = 0;
        while (!loop.QuitRequested)
        {
            if (RL.WindowShouldClose())
            {
                loop.Quit();
                break;
            }
            if (RL.IsWindowMinimized())
            {
                loop.SetPaused(true);
                RL.BeginDrawing();
                RL.EndDrawing();
                last = clock.Elapsed.TotalSeconds;
                continue;
            }
            loop.SetPaused(false);
            stats?.BeginFrame();

            double now = clock.Elapsed.TotalSeconds;
            double dt = options.FixedFrameSeconds ?? Math.Min(now - last, 0.25);
            last = now;
            Screen.Width = RL.GetScreenWidth();
            Screen.Height = RL.GetScreenHeight();

            loop.Step(dt);
            stats?.Mark("loop");
            DrawFrame(loop);
            frames++;
            if (options.ScreenshotPath is not null && frames >= options.Frames)
            {
                exitCode = SaveScreenshot(options.ScreenshotPath) ? 0 : 1;
                loop.Quit();
            }
            RL.EndDrawing();
            stats?.Mark("present");
            stats?.EndFrame(loop.Scenes.ActiveScene.Name, clock.Elapsed.TotalSeconds);
        }
        return exitCode;
    }

    void DrawFrame(FrameLoop loop)
    {
        var ctx = context!;
        ctx.Width = Screen.Width;
        ctx.Height = Screen.Height;
        ctx.Loop = loop;
        textures!.Collect();
        scene!.RenderOffscreen(loop);
        options.Stats?.Mark("offscreen");
        RL.BeginDrawing();
        var passes = DrawPasses.Snapshot();
        scene.RenderScreen(loop);
        options.Stats?.Mark("scene");
        foreach (var p in passes)
        {
            try { p.Draw(ctx); }
            catch (Exception e) { Log.Error($"Draw pass {p.GetType().Name} failed: {e.Message}", e); DrawPasses.Remove(p); }
        }
        options.Stats?.Mark("ui");
    }

    static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        try
        {
            bool ok = RL.ExportImage(image, full);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Could not save the screenshot to {full}");
            return ok;
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        scene?.Dispose();
        fonts?.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
