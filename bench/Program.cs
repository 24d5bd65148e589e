using System.Globalization;
using BenchmarkDotNet.Running;
using Ovarek.Bench.Media;

namespace Ovarek.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*Frame*' (add --job short for a quick run)
    // dotnet run -c Release --project bench -- write-frames DIR  writes the JPEG benchmark's frames as PPM
    // dotnet run -c Release --project bench -- bare-loop WxH SECONDS [picture]  the bare window's frame rate
    //   (window-vs-bare.sh); with "picture", one camera-sized picture laid over the whole window each frame
    // dotnet run -c Release --project bench -- build-objects N ROUNDS  builds N objects ROUNDS times, for a profiler
    public static void Main(string[] args)
    {
        if (args is ["write-frames", var folder])
        {
            Directory.CreateDirectory(folder);
            foreach (var name in new[] { "street", "noise" })
                Frames.WritePpm(Path.Combine(folder, name + ".ppm"), Frames.Make(name), JpegEncodeBenchmark.Width, JpegEncodeBenchmark.Height);
            return;
        }
        if (args is ["bare-loop", var size, var seconds, .. var rest])
        {
            var wh = size.Split('x');
            BareLoop.Run(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), double.Parse(seconds, CultureInfo.InvariantCulture), rest is ["picture"]);
            return;
        }
        if (args is ["build-objects", var count, var rounds])
        {
            Placement.BuildObjectsBenchmark.Loop(int.Parse(count, CultureInfo.InvariantCulture), int.Parse(rounds, CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
