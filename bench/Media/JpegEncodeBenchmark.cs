using BenchmarkDotNet.Attributes;
using Ovarek.Engine;

namespace Ovarek.Bench.Media;

/// <summary>One 1920x1080 RGBA camera frame to JPEG bytes at quality 100, 4:4:4, on each encoder the engine has:
/// the system's libjpeg-turbo (TurboJPEG), the copy inside SkiaSharp and the pure C# one. bench/jpeg-vs-tjbench.sh
/// runs this beside tjbench on the same frames.</summary>
[MemoryDiagnoser]
public class JpegEncodeBenchmark
{
    public const int Width = 1920, Height = 1080, Quality = 100;
    byte[] frame = [];

    [Params("street", "noise")]
    public string Frame { get; set; } = "street";

    [GlobalSetup]
    public void Setup() => frame = Frames.Make(Frame);

    [Benchmark]
    public byte[] TurboJpeg() => ImageCodec.EncodeJpegWith(JpegEncoderKind.TurboJpeg, frame, Width, Height, Quality);

    [Benchmark(Baseline = true)]
    public byte[] Skia() => ImageCodec.EncodeJpegWith(JpegEncoderKind.Skia, frame, Width, Height, Quality);

    [Benchmark]
    public byte[] Managed() => ImageCodec.EncodeJpegWith(JpegEncoderKind.Managed, frame, Width, Height, Quality);
}

/// <summary>The benchmark frames, also written as PPM for tjbench.</summary>
public static class Frames
{
    public static byte[] Make(string name) => name switch
    {
        "street" => StreetLikeFrame(JpegEncodeBenchmark.Width, JpegEncodeBenchmark.Height),
        "noise" => NoiseFrame(JpegEncodeBenchmark.Width, JpegEncodeBenchmark.Height),
        _ => throw new ArgumentException($"no frame {name}"),
    };

    /// <summary>Gradients, edges and some noise, so the entropy coder works about as hard as on a photo.</summary>
    public static byte[] StreetLikeFrame(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool building = (x / 160 + y / 270) % 2 == 0;
                int noise = random.Next(24);
                rgba[i] = (byte)(building ? 90 + noise + x % 40 : 40 + y * 150 / height + noise);
                rgba[i + 1] = (byte)(building ? 80 + noise : 120 + noise);
                rgba[i + 2] = (byte)(building ? 70 + (y % 54) : 200 - y * 100 / height + noise);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>Every channel random: the worst case for the entropy coder.</summary>
    public static byte[] NoiseFrame(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        new Random(11).NextBytes(rgba);
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    /// <summary>Binary PPM (P6), RGB.</summary>
    public static void WritePpm(string path, byte[] rgba, int width, int height)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        file.Write(header);
        var rgb = new byte[width * height * 3];
        for (int p = 0, q = 0; p < rgba.Length; p += 4, q += 3)
        {
            rgb[q] = rgba[p];
            rgb[q + 1] = rgba[p + 1];
            rgb[q + 2] = rgba[p + 2];
        }
        file.Write(rgb);
    }
}
