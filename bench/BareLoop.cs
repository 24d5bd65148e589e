using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Bench;

/// <summary>The window the program opens (resizable, uncapped, no multisampling) with nothing drawn but the clear:
/// what presenting alone costs, beside which the program's own frame rate is read.</summary>
public static class BareLoop
{
    /// <param name="picture">Also lay one camera-sized picture over the whole window each frame: the least that any
    /// view of the street draws, so what filling the window once costs beside presenting it.</param>
    public static void Run(int width, int height, double seconds, bool picture = false)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Ovarek");
        RL.SetTargetFPS(0);
        var image = RL.GenImageGradientLinear(1920, 1080, 45, Color.SkyBlue, Color.DarkGray);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        var clock = Stopwatch.StartNew();
        var process = Process.GetCurrentProcess();
        int frames = 0;
        TimeSpan cpuAtStart = default;
        const int WarmUp = 60;
        while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            if (picture)
                RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), System.Numerics.Vector2.Zero, 0, Color.White);
            RL.EndDrawing();
            if (++frames == WarmUp)
            {
                process.Refresh();
                cpuAtStart = process.TotalProcessorTime;
            }
        }
        double ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        process.Refresh();
        // Processor time of all threads (the software renderer's too), per frame after the first ones: what a
        // frame costs, whatever else the machine is running.
        double cpu = (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, frames - WarmUp);
        RL.UnloadTexture(texture);
        RL.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames}, mean {ms:0.00} ms ({1000 / ms:0.0} fps)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu: {cpu:0.000} ms a frame"));
    }
}
