using BenchmarkDotNet.Attributes;
using Ovarek.Ar;
using Ovarek.Bench.Media;
using Ovarek.Engine;

namespace Ovarek.Bench.Localization;

/// <summary>The client's work per localization, from the camera capture to the request bytes, on a 1920x1080
/// street frame. On the loop's thread: asking for the image, the read-back copy the backend makes (rows flipped
/// out of a GL-sized buffer), the session's copy into its frame buffer and the acquire, over two frames (minus
/// the two bare frames of the baseline). On a worker: the mirror into a reused buffer and the JPEG encode.</summary>
[MemoryDiagnoser]
public class LocalizationFrameBenchmark
{
    const int Width = 1920, Height = 1080;
    FrameLoop loop = null!;
    DesktopArSession session = null!;
    byte[] gl = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        loop = new FrameLoop();
        new SceneObject("AR Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        session = new DesktopArSession(new DesktopArSessionOptions { Configurations = [new(Width, Height, 30)] });
        gl = Frames.StreetLikeFrame(Width, Height);
        var capture = session.Capture!.Camera;
        loop.FrameEnded += () =>
        {
            var target = capture.TargetTexture!;
            if (!capture.Enabled) return;
            target.LastRenderedFrame = loop.FrameCount;
            if (!target.ReadBackRequested) return;
            target.Texture ??= new Texture2D(Width, Height);
            int stride = Width * 4;
            var pixels = target.Texture.Pixels.AsSpan();
            for (int y = 0; y < Height; y++) gl.AsSpan((Height - 1 - y) * stride, stride).CopyTo(pixels.Slice(y * stride, stride));
            target.ReadBackRequested = false;
        };
        session.RequestCameraImage();
        loop.StepFrames(3, 1.0 / 60);
    }

    [Benchmark(Baseline = true)]
    public void TwoFramesWithoutCapture()
    {
        loop.Step(1.0 / 60);
        loop.Step(1.0 / 60);
    }

    [Benchmark]
    public int LoopThread()
    {
        session.RequestCameraImage();
        loop.Step(1.0 / 60);
        loop.Step(1.0 / 60);
        if (!session.TryAcquireLatestCpuImage(out var image)) throw new InvalidOperationException("no camera image");
        image.Dispose();
        return image.Width;
    }

    [Benchmark]
    public int Worker()
    {
        if (!session.TryAcquireLatestCpuImage(out var image)) throw new InvalidOperationException("no camera image");
        using var bytes = OvarekAPIDev.MirrorAndEncode(image, (rgba, width, height, quality) => ImageCodec.EncodeJpegPooled(rgba, width, height, quality));
        return bytes.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();
}
