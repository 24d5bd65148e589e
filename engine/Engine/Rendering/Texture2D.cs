namespace Ovarek.Engine;

public enum TextureFilter
{
    Bilinear,
    /// <summary>Nearest pixel: hard edges for codes and pixel art.</summary>
    Point,
}

/// <summary>A texture as CPU pixels (8-bit RGBA, rows top to bottom). The graphics backend uploads it
/// on first use and again whenever <see cref="Version"/> changes; <see cref="Dispose"/> releases the upload.</summary>
public sealed class Texture2D : IDisposable
{
    byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height, rgba, copy: true) { }

    Texture2D(int width, int height, byte[] rgba, bool copy)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = copy ? (byte[])rgba.Clone() : rgba;
    }

    /// <summary>Takes ownership of the buffer without copying it.</summary>
    public static Texture2D Wrap(int width, int height, byte[] rgba) => new(width, height, rgba, copy: false);

    public string Name { get; set; } = "";
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Bumped on every change of the pixels, so the backend knows to upload again.</summary>
    public int Version { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The pixel buffer; call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Pixels => pixels;

    public void MarkChanged() => Version++;

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        Version++;
    }

    /// <summary>Changes the size, replacing the pixels (used by video frames and image reloads).</summary>
    public void Reinitialize(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Raised once when the texture is disposed, so the backend can free its upload.</summary>
    public event Action<Texture2D>? Disposed;

    int holders;

    /// <summary>One more holder of a texture that several users share (a picture on many cards).</summary>
    public Texture2D Retain()
    {
        Interlocked.Increment(ref holders);
        return this;
    }

    /// <summary>A holder is done with the texture; the last one to let go disposes it. A texture nobody
    /// retained is disposed at once.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref holders) > 0) return;
        Volatile.Write(ref holders, 0);
        Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
