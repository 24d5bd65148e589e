using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>Camera images from a still picture or a folder of frames played in name order, looping. Pictures
/// carry no pose, so each frame is taken to be seen from where the AR camera stands.</summary>
public sealed class FileCameraImageSource : ICameraImageSource
{
    static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    /// <summary>The largest picture file read; a bigger one is refused before any of it is read.</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly string[] files;
    readonly double framesPerSecond;
    readonly HashSet<int> reportedBroken = [];
    double time;
    int shownIndex = -1;
    byte[]? pixels;
    int width, height;
    Pose pose = Pose.Identity;

    public FileCameraImageSource(string path, double framesPerSecond = 10)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "The frame rate must be positive.");
        this.framesPerSecond = framesPerSecond;
        Path = path;
        files = ListFrames(path);
        if (files.Length == 0) Log.Error($"Camera image {path}: no picture found there.");
        else Show(0);
    }

    public string Path { get; }
    public IReadOnlyList<string> Files => files;
    /// <summary>The picture now shown, for drawing behind the AR content; null until one has been read.</summary>
    public Texture2D? Texture { get; private set; }

    public void Tick(double deltaSeconds, Pose cameraPose)
    {
        pose = cameraPose;
        if (files.Length <= 1 || !(deltaSeconds > 0)) return;
        time += deltaSeconds;
        int index = (int)((long)(time * framesPerSecond) % files.Length);
        if (index != shownIndex) Show(index);
    }

    public bool TryGetLatestFrame([NotNullWhen(true)] out CameraFrame? frame)
    {
        frame = pixels is null ? null : new CameraFrame(width, height, pixels, pose, time);
        return frame is not null;
    }

    void Show(int index)
    {
        shownIndex = index;
        var decoded = Decode(index);
        if (decoded is null) return; // keep the previous picture
        (width, height, pixels) = decoded.Value;
        if (Texture is null) Texture = new Texture2D(width, height, pixels) { Name = "CameraImage" };
        else Texture.Reinitialize(width, height, (byte[])pixels.Clone());
    }

    (int, int, byte[])? Decode(int index)
    {
        var file = files[index];
        try
        {
            var image = ImageCodec.Decode(ReadPicture(file));
            return (image.Width, image.Height, image.Pixels);
        }
        catch (Exception e)
        {
            if (reportedBroken.Add(index)) Log.Warning($"Camera image {file} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The file's bytes, at most <see cref="MaxFileBytes"/>. A pipe or a device reports no size: it is
    /// refused before it is opened, since opening a pipe waits for a writer and a device may never end.</summary>
    static byte[] ReadPicture(string file)
    {
        long size = new FileInfo(file).Length;
        if (size <= 0) throw new IOException("it is empty, or not a regular file");
        if (size > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes} bytes");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[size];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    static string[] ListFrames(string path)
    {
        try
        {
            if (File.Exists(path)) return [path];
            if (!Directory.Exists(path)) return [];
            return Directory.EnumerateFiles(path)
                .Where(f => Extensions.Contains(System.IO.Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Camera image {path}: {e.Message}");
            return [];
        }
    }
}
