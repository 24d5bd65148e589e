using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Ovarek.Engine;
using SkiaSharp;

namespace Ovarek.Bench.Media;

/// <summary>One 1920x1080 RGBA camera frame to JPEG bytes at quality 100: the pure C# encoder against
/// libjpeg-turbo through Skia, the engine's encoder, and the whole CPU side of a localization frame (the camera
/// image mirrored into RGBA, then encoded).</summary>
[MemoryDiagnoser]
public class JpegEncodeBenchmark
{
    const int Width = 1920, Height = 1080, Quality = 100;
    byte[] frame = [];
    ArCpuImage cameraImage = null!;

    [GlobalSetup]
    public void Setup()
    {
        frame = StreetLikeFrame(Width, Height);
        cameraImage = new ArCpuImage(Width, Height, frame, default, 0);
    }

    [Benchmark]
    public byte[] StbImageWrite()
    {
        using var output = new MemoryStream(Width * Height);
        new StbImageWriteSharp.ImageWriter().WriteJpg(frame, Width, Height,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, Quality);
        return output.ToArray();
    }

    [Benchmark(Baseline = true)]
    public byte[] SkiaLibjpegTurbo()
    {
        var pin = GCHandle.Alloc(frame, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), pin.AddrOfPinnedObject(), Width * 4);
            using var data = pixmap.Encode(new SKJpegEncoderOptions(Quality, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore))
                             ?? throw new InvalidOperationException("Skia refused the frame.");
            return data.ToArray();
        }
        finally { pin.Free(); }
    }

    [Benchmark]
    public byte[] EngineEncodeJpeg() => ImageCodec.EncodeJpeg(frame, Width, Height, Quality);

    [Benchmark]
    public byte[] CameraImageToJpeg() =>
        ImageCodec.EncodeJpeg(cameraImage.ConvertToRgba(ArImageTransformation.MirrorY), Width, Height, Quality);

    /// <summary>Gradients, edges and noise, so the entropy coder works about as hard as on a photo.</summary>
    internal static byte[] StreetLikeFrame(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(7);
        for (int y = 0; y < height; y++)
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
        return rgba;
    }
}
