using SkiaSharp;
using StbImageSharp;
using StbImageWriteSharp;

namespace Ovarek.Engine;

/// <summary>PNG and JPEG to and from 8-bit RGBA pixels, rows top to bottom.</summary>
public static class ImageCodec
{
    /// <summary>Images above this many pixels are refused before decoding, so a small file that claims a huge
    /// size cannot exhaust memory.</summary>
    public const long MaxPixels = 1L << 26;

    /// <summary>The largest picture file downloaded (the setting "Net.MaxImageBytes"); past it the download stops.</summary>
    public static long MaxFileBytes => (long)Math.Max(1, BuildSettings.GetNumber("Net.MaxImageBytes", 64L * 1024 * 1024));

    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture2D Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new InvalidDataException("The image is empty.");
        if (!IsPng(data) && !IsJpeg(data)) throw new InvalidDataException("The image is neither PNG nor JPEG.");
        if (IsJpeg(data)) CheckJpegSegments(data);

        ImageResult image;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false))
                       ?? throw new InvalidDataException("The image header is unreadable.");
            if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxPixels)
                throw new InvalidDataException($"The image size {info.Width}x{info.Height} is out of range.");
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e)
        {
            // The decoder reports damage with plain exceptions (and index errors on truncated data).
            throw new InvalidDataException($"The image could not be decoded: {e.Message}", e);
        }
        if (image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("The image decoded to an unexpected pixel count.");
        return Texture2D.Wrap(image.Width, image.Height, image.Data);
    }

    /// <summary>Decodes without throwing; <paramref name="error"/> says why it failed.</summary>
    public static bool TryDecode(byte[]? data, out Texture2D? texture, out string? error)
    {
        texture = null;
        error = null;
        if (data is null)
        {
            error = "The image is empty.";
            return false;
        }
        try
        {
            texture = Decode(data);
            return true;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryDecode(byte[]? data, out Texture2D? texture) => TryDecode(data, out texture, out _);

    /// <summary>Encodes RGBA pixels (rows top to bottom) as a baseline JPEG; alpha is dropped. Above quality 90
    /// the colour is kept at full resolution (4:4:4), below it is halved both ways (4:2:0).</summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality = 100)
    {
        CheckPixels(rgba, width, height);
        return EncodeJpeg(rgba.AsSpan(), width, height, quality);
    }

    /// <summary>As above, from a span (a pooled buffer may be longer than the image).</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<byte> rgba, int width, int height, int quality = 100)
    {
        using var bytes = EncodeJpegPooled(rgba, width, height, quality);
        return bytes.ToArray();
    }

    /// <summary>As above, into a pooled array the caller gives back when the bytes have been sent.</summary>
    public static PooledBytes EncodeJpegPooled(ReadOnlySpan<byte> rgba, int width, int height, int quality = 100)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Pixel buffer is smaller than the size.", nameof(rgba));
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), "JPEG quality runs from 1 to 100.");
        rgba = rgba[..(width * height * 4)];
        var encoder = JpegEncoder;
        if (encoder == JpegEncoderKind.Skia)
        {
            try
            {
                return EncodePooledWith(JpegEncoderKind.Skia, rgba, width, height, quality);
            }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                selected = JpegEncoderKind.Managed;
                Log.Warning($"JPEG encoding falls back to the managed encoder, the native one did not load: {e.Message}");
            }
            encoder = JpegEncoderKind.Managed;
        }
        return EncodePooledWith(encoder, rgba, width, height, quality);
    }

    static JpegEncoderKind? selected;

    /// <summary>The encoder in use: the system's libjpeg-turbo when it loads, else Skia's, else the managed one.
    /// The first call logs which one runs.</summary>
    public static JpegEncoderKind JpegEncoder
    {
        get
        {
            if (selected is { } known) return known;
            lock (EncoderLock)
            {
                if (selected is { } chosen) return chosen;
                if (TurboJpeg.IsAvailable)
                {
                    Log.Info($"JPEG encoding runs on TurboJPEG ({TurboJpeg.LibraryName})");
                    selected = JpegEncoderKind.TurboJpeg;
                }
                else
                {
                    Log.Info($"JPEG encoding runs on SkiaSharp's encoder: {TurboJpeg.LibraryName} did not load ({TurboJpeg.UnavailableReason})");
                    selected = JpegEncoderKind.Skia;
                }
                return selected.Value;
            }
        }
    }

    static readonly object EncoderLock = new();

    /// <summary>Whether JPEG encoding runs on native libjpeg-turbo rather than the managed fallback.</summary>
    public static bool UsesNativeJpegEncoder => JpegEncoder != JpegEncoderKind.Managed;

    /// <summary>One given encoder, whatever is in use (benchmarks and tests compare them).</summary>
    public static byte[] EncodeJpegWith(JpegEncoderKind encoder, ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        using var bytes = EncodePooledWith(encoder, rgba, width, height, quality);
        return bytes.ToArray();
    }

    static PooledBytes EncodePooledWith(JpegEncoderKind encoder, ReadOnlySpan<byte> rgba, int width, int height, int quality) => encoder switch
    {
        JpegEncoderKind.TurboJpeg => TurboJpeg.Encode(rgba, width, height, quality),
        JpegEncoderKind.Skia => EncodeJpegWithSkia(rgba, width, height, quality),
        _ => EncodeJpegManaged(rgba.ToArray(), width, height, quality),
    };

    /// <summary>libjpeg-turbo as built into Skia (without its SIMD code): the fallback when the system's is missing.</summary>
    static unsafe PooledBytes EncodeJpegWithSkia(ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        fixed (byte* pixels = rgba)
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = new SKPixmap(info, (IntPtr)pixels, width * 4);
            var downsample = quality > 90 ? SKJpegEncoderDownsample.Downsample444 : SKJpegEncoderDownsample.Downsample420;
            using var data = pixmap.Encode(new SKJpegEncoderOptions(quality, downsample, SKJpegEncoderAlphaOption.Ignore))
                             ?? throw new InvalidOperationException("The JPEG encoder refused the image.");
            return PooledBytes.Copy(data.AsSpan());
        }
    }

    /// <summary>The pure C# encoder, used where the native library is missing.</summary>
    static PooledBytes EncodeJpegManaged(byte[] rgba, int width, int height, int quality)
    {
        using var output = new MemoryStream(width * height);
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, quality);
        return PooledBytes.Copy(output.GetBuffer().AsSpan(0, (int)output.Length));
    }

    public static byte[] EncodeJpeg(Texture2D texture, int quality = 100) =>
        EncodeJpeg(texture.Pixels, texture.Width, texture.Height, quality);

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        CheckPixels(rgba, width, height);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static byte[] EncodePng(Texture2D texture) => EncodePng(texture.Pixels, texture.Width, texture.Height);

    public static bool IsPng(ReadOnlySpan<byte> data) =>
        data.Length >= 8 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47 &&
        data[4] == 0x0D && data[5] == 0x0A && data[6] == 0x1A && data[7] == 0x0A;

    public static bool IsJpeg(ReadOnlySpan<byte> data) =>
        data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Walks the JPEG's marker segments. The decoder loops forever on a file that ends inside a
    /// segment header, so such a file is refused here; a file that ends inside the compressed picture data is
    /// left to the decoder, which fills the rest.</summary>
    static void CheckJpegSegments(byte[] data)
    {
        int i = 2;
        bool inScan = false;
        while (i < data.Length)
        {
            if (inScan)
            {
                // Compressed data: 0xFF 0x00 is a stuffed byte, 0xFF 0xD0..0xD7 a restart marker.
                if (data[i] != 0xFF) { i++; continue; }
                if (i + 1 >= data.Length) return;
                byte next = data[i + 1];
                if (next == 0x00 || next == 0xFF || next is >= 0xD0 and <= 0xD7) { i += next == 0xFF ? 1 : 2; continue; }
                inScan = false;
            }
            if (data[i] != 0xFF) throw new InvalidDataException($"The JPEG is damaged: no marker at byte {i}.");
            while (i < data.Length && data[i] == 0xFF) i++;
            if (i >= data.Length) break;
            byte marker = data[i++];
            if (marker == 0xD9) return;
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) continue;
            if (i + 2 > data.Length) break;
            int length = data[i] << 8 | data[i + 1];
            if (length < 2) throw new InvalidDataException($"The JPEG is damaged: a segment of length {length}.");
            if (i + length > data.Length) break;
            i += length;
            if (marker == 0xDA) inScan = true;
        }
        if (!inScan) throw new InvalidDataException("The JPEG is truncated before its picture data.");
    }

    static void CheckPixels(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }
}

public enum JpegEncoderKind
{
    TurboJpeg,
    Skia,
    Managed,
}

