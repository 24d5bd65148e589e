/*
 * Exercises a camera image source that takes its frames from a picture file or a folder of
 * pictures. Each test writes what it needs into a temporary folder of its own, constructs the
 * source on a path, advances it with Tick and reads the result through TryGetLatestFrame. Tests of
 * bad input start capturing the log before they construct the source, so that messages from the
 * constructor are seen too. Dispose deletes the folder with everything in it.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public sealed class FileCameraImageSourceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("camera-images-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Writes a one-colour PNG of the given size and red value.</summary>
    string Png(string name, int width, int height, byte red)
    {
        var rgba = new byte[width * height * 4];
        // A pixel takes four bytes, so the loop steps by four; green and blue stay 0 and alpha is
        // opaque. Byte 0 of a decoded frame is therefore the red value, which the tests use to
        // tell pictures apart.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = red; rgba[i + 3] = 255; }
        var path = Path.Combine(folder, name);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return path;
    }

    [Fact]
    public void AStillPictureIsEveryFrameAndCarriesTheCameraPose()
    {
        var source = new FileCameraImageSource(Png("street.png", 3, 2, 200));
        var pose = new Pose(new Vector3(1, 2, 3), Quaternion.Identity);

        source.Tick(0.5, pose);

        Assert.True(source.TryGetLatestFrame(out var frame));
        Assert.Equal((3, 2), (frame.Width, frame.Height));
        Assert.Equal(200, frame.Rgba[0]);
        Assert.Equal(pose, frame.CameraPose);
        Assert.Equal((3, 2), (source.Texture!.Width, source.Texture.Height));
    }

    [Fact]
    public void AFolderPlaysItsPicturesInNameOrderAndLoopsSkippingBrokenOnes()
    {
        // Written in reverse order, so that creation order cannot pass for name order.
        Png("b.png", 2, 2, 20);
        Png("a.png", 2, 2, 10);
        File.WriteAllText(Path.Combine(folder, "c.jpg"), "not a picture");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "ignored");
        using var log = Log.Capture();
        // Ten pictures a second gives each one 0.1 s, so every Tick(0.1) below moves on by exactly
        // one file.
        var source = new FileCameraImageSource(folder, framesPerSecond: 10);

        byte Red() => source.TryGetLatestFrame(out var f) ? f.Rgba[0] : (byte)0;
        var seen = new List<byte> { Red() };
        for (int i = 0; i < 4; i++)
        {
            source.Tick(0.1, Pose.Identity);
            seen.Add(Red());
        }

        // The broken c.jpg still counts as a picture file; notes.txt does not.
        Assert.Equal(3, source.Files.Count);
        // a, b, broken c keeps b, a again, b again.
        Assert.Equal(new byte[] { 10, 20, 20, 10, 20 }, seen);
        Assert.Single(log.At(LogLevel.Warning), e => e.Message.Contains("c.jpg"));
    }

    [Fact]
    public void AMissingPathGivesNoFrameAndAnErrorLine()
    {
        using var log = Log.Capture();
        var source = new FileCameraImageSource(Path.Combine(folder, "absent.png"));
        source.Tick(1, Pose.Identity);

        Assert.False(source.TryGetLatestFrame(out _));
        Assert.True(log.Contains(LogLevel.Error, "absent.png"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("empty")]
    public async Task A_pipe_a_device_or_an_empty_file_is_refused_without_waiting_on_it(string kind)
    {
        // The pipe and the empty file have a .png name, so the extension gives no hint that they
        // are unusable. The device case uses its own text as the path.
        var path = kind switch
        {
            "pipe" => Path.Combine(folder, "frames.png"),
            "empty" => Path.Combine(folder, "empty.png"),
            _ => kind,
        };
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            await mkfifo.WaitForExitAsync();
        }
        if (kind == "empty") File.WriteAllBytes(path, []);
        using var log = Log.Capture();

        // Opening a pipe blocks until someone writes to it: done beside the test, so a fault fails instead of hanging.
        var opening = Task.Run(() => new FileCameraImageSource(path));
        var done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(done == opening, "the camera image source waited on " + kind);
        // Awaiting the finished task also rethrows anything the constructor threw.
        Assert.False((await opening).TryGetLatestFrame(out _));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
    }
}
