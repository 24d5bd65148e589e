using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Ovarek.Engine;

/// <summary>JPEG encoding through the system's libjpeg-turbo (Debian's libturbojpeg0), whose SIMD code makes it
/// several times faster than the copy built into SkiaSharp.</summary>
public static partial class TurboJpeg
{
    public const string LibraryName = "libturbojpeg.so.0";

    const int PixelFormatRgba = 7;
    const int Subsampling444 = 0;
    const int Subsampling420 = 2;

    // A compressor is not safe to share between threads; encodes run on workers, so each borrows one. Each keeps
    // its output buffer, so a frame costs no fresh native allocation (and no page faults on new memory).
    static readonly ConcurrentBag<Compressor> Idle = [];
    static readonly Lazy<string?> LoadError = new(Probe);

    /// <summary>Null when the library loaded, else why it did not.</summary>
    public static string? UnavailableReason => LoadError.Value;
    public static bool IsAvailable => LoadError.Value is null;

    /// <summary>Encodes RGBA rows, top to bottom; 4:4:4 above quality 90, 4:2:0 below, like the other encoders.</summary>
    public static unsafe PooledBytes Encode(ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        if (LoadError.Value is { } reason) throw new DllNotFoundException(reason);
        var compressor = Idle.TryTake(out var idle) ? idle : new Compressor();
        try
        {
            int subsampling = quality > 90 ? Subsampling444 : Subsampling420;
            var capacity = tjBufSize(width, height, subsampling);
            if (capacity > compressor.Capacity)
            {
                // Let the library allocate the worst case for this size once.
                compressor.FreeBuffer();
                compressor.Capacity = capacity;
            }
            nuint size = compressor.Buffer == IntPtr.Zero ? 0 : compressor.Capacity;
            int result;
            fixed (byte* source = rgba)
            {
                result = tjCompress2(compressor.Handle, (IntPtr)source, width, width * 4, height, PixelFormatRgba,
                    ref compressor.Buffer, ref size, subsampling, quality, 0);
            }

            if (result != 0)
                throw new InvalidOperationException("TurboJPEG refused the image: " + Marshal.PtrToStringUTF8(tjGetErrorStr2(compressor.Handle)));
            return PooledBytes.Copy(new ReadOnlySpan<byte>((void*)compressor.Buffer, checked((int)size)));
        }
        finally
        {
            if (Idle.Count < Environment.ProcessorCount) Idle.Add(compressor);
            else compressor.Dispose();
        }
    }

    static string? Probe()
    {
        try
        {
            Idle.Add(new Compressor());
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    sealed class Compressor : IDisposable
    {
        public readonly IntPtr Handle;
        public IntPtr Buffer;
        public nuint Capacity;

        public Compressor()
        {
            Handle = tjInitCompress();
            if (Handle == IntPtr.Zero) throw new InvalidOperationException("TurboJPEG could not create a compressor.");
        }

        public void FreeBuffer()
        {
            if (Buffer != IntPtr.Zero) tjFree(Buffer);
            Buffer = IntPtr.Zero;
            Capacity = 0;
        }

        public void Dispose()
        {
            FreeBuffer();
            tjDestroy(Handle);
        }
    }

    [LibraryImport(LibraryName)]
    private static partial IntPtr tjInitCompress();

    [LibraryImport(LibraryName)]
    private static partial int tjCompress2(IntPtr handle, IntPtr srcBuf, int width, int pitch, int height, int pixelFormat,
        ref IntPtr jpegBuf, ref nuint jpegSize, int jpegSubsamp, int jpegQual, int flags);

    [LibraryImport(LibraryName)]
    private static partial nuint tjBufSize(int width, int height, int jpegSubsamp);

    [LibraryImport(LibraryName)]
    private static partial void tjFree(IntPtr buffer);

    [LibraryImport(LibraryName)]
    private static partial int tjDestroy(IntPtr handle);

    [LibraryImport(LibraryName)]
    private static partial IntPtr tjGetErrorStr2(IntPtr handle);
}
