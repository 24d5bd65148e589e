using BenchmarkDotNet.Running;
using Ovarek.Bench.Media;

namespace Ovarek.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*Frame*' (add --job short for a quick run)
    // dotnet run -c Release --project bench -- write-frames DIR  writes the JPEG benchmark's frames as PPM
    public static void Main(string[] args)
    {
        if (args is ["write-frames", var folder])
        {
            Directory.CreateDirectory(folder);
            foreach (var name in new[] { "street", "noise" })
                Frames.WritePpm(Path.Combine(folder, name + ".ppm"), Frames.Make(name), JpegEncodeBenchmark.Width, JpegEncodeBenchmark.Height);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
