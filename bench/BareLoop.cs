using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Bench;

/// <summary>The window the program opens (resizable, uncapped, no multisampling) with nothing drawn but the clear:
/// what presenting alone costs, beside which the program's own frame rate is read.</summary>
public static class BareLoop
{
    public static void Run(int width, int height, double seconds)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Ovarek");
        RL.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        var process = Process.GetCurrentProcess();
        int frames = 0;
        TimeSpan cpuAtStart = default;
        const int WarmUp = 60;
        while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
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
        RL.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames}, mean {ms:0.00} ms ({1000 / ms:0.0} fps)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu: {cpu:0.000} ms a frame"));
    }
}
