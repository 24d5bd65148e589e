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
        int frames = 0;
        while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            var mode = Environment.GetEnvironmentVariable("XMODE");
            if (mode == "depth")
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            else if (mode == "half") RL.DrawRectangle(0, 0, width, height / 2, new Color(0, 0, 0, 128));
            else if (mode == "full") RL.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 128));
            else if (mode == "fullopaque") RL.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 255));
            RL.EndDrawing();
            frames++;
        }
        double ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        RL.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames}, mean {ms:0.00} ms ({1000 / ms:0.0} fps)"));
    }
}
