using System.Runtime.InteropServices;

namespace Ovarek.Engine;

/// <summary>The camera image of one frame on the CPU. Acquire it from the session, convert what is needed
/// and dispose it; the pixels are the source's RGBA rows, top to bottom.</summary>
public sealed class ArCpuImage : IDisposable
{
    readonly byte[] rgba;
    readonly IDisposable? release;
    volatile bool disposed;

    /// <param name="release">Lets the source write its buffer again once the image is disposed.</param>
    public ArCpuImage(int width, int height, byte[] rgba, Pose cameraPose, double timestamp, IDisposable? release = null)
    {
        this.release = release;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A camera image needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        this.rgba = rgba;
        CameraPose = cameraPose;
        Timestamp = timestamp;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The camera pose at which the image was taken.</summary>
    public Pose CameraPose { get; }
    /// <summary>Seconds of loop time when the image was taken.</summary>
    public double Timestamp { get; }
    public bool IsDisposed => disposed;

    /// <summary>Bytes needed for the whole image as 8-bit RGBA.</summary>
    public int ConvertedRgbaSize => Width * Height * 4;

    public byte[] ConvertToRgba(ArImageTransformation transformation)
    {
        var buffer = new byte[ConvertedRgbaSize];
        ConvertToRgba(transformation, buffer);
        return buffer;
    }

    public void ConvertToRgba(ArImageTransformation transformation, Span<byte> destination)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (destination.Length < ConvertedRgbaSize) throw new ArgumentException("The buffer is smaller than the converted image.", nameof(destination));
        bool flipRows = transformation.HasFlag(ArImageTransformation.MirrorX);
        bool flipColumns = transformation.HasFlag(ArImageTransformation.MirrorY);
        int stride = Width * 4;
        var source = rgba.AsSpan();
        for (int y = 0; y < Height; y++)
        {
            var from = source.Slice((flipRows ? Height - 1 - y : y) * stride, stride);
            var to = destination.Slice(y * stride, stride);
            from.CopyTo(to);
            // A pixel is four bytes, so a mirrored row is the row's 32-bit words reversed (vectorized).
            if (flipColumns) MemoryMarshal.Cast<byte, uint>(to).Reverse();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        release?.Dispose();
    }
}
