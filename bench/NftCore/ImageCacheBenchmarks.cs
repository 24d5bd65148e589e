using System.Collections;
using BenchmarkDotNet.Attributes;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using StbImageWriteSharp;

namespace Ovarek.Bench.NftCore;

/// <summary>Showing a 1 MB token picture that is already in the memory cache, and one that comes from the disk
/// cache (read and decode), as after a restart.</summary>
[MemoryDiagnoser]
public class ImageCacheBenchmarks
{
    const string Url = "http://127.0.0.1:1/token-picture.png";
    const string Timestamp = "1714557600";

    string folder = "";
    TextureCache warm = null!;
    Texture2D? shown;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        folder = Path.Combine(Path.GetTempPath(), "ovarek-bench-images-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + TextureLoader.CacheFileName(Url, Timestamp), NoisyPng(512, 512));
        warm = new TextureCache();
        Drive(new TextureLoader(folder, warm).DownloadImage(Url, t => shown = t, Timestamp, null));
        if (shown is null) throw new InvalidOperationException("The picture did not load.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public Texture2D? MemoryHit()
    {
        Drive(new TextureLoader(folder, warm).DownloadImage(Url, t => shown = t, Timestamp, null));
        return shown;
    }

    [Benchmark]
    public Texture2D? DiskHit()
    {
        Drive(new TextureLoader(folder, new TextureCache()).DownloadImage(Url, t => shown = t, Timestamp, null));
        return shown;
    }

    /// <summary>Runs the routine without a frame loop, waiting on its task waits in place.</summary>
    static void Drive(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is WaitForTask wait) wait.Task.GetAwaiter().GetResult();
    }

    /// <summary>Random pixels do not compress, so the file is as large as the picture (about 1 MB).</summary>
    static byte[] NoisyPng(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(7).NextBytes(pixels);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
