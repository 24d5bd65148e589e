/*
 * Builds a truecolor PNG in memory from nothing but a name and a size. Png hashes the name to a
 * base hue, fills the raw rows with colors from FromHue, compresses them and lets Chunk frame each
 * block with its length and CRC. The same name and size give the same pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ovarek.Devstack.NftCache;

/// <summary>Makes the demo tokens' pictures: a PNG with a gradient whose hue follows the name, so each token
/// looks different without any image files in the repository.</summary>
public static class DemoImage
{
    public static byte[] Png(string name, int width = 256, int height = 256)
    {
        // For "A" this is 17 * 31 + 65 = 592, and 592 % 360 gives hue 232. The sum may wrap to a
        // negative int; the cast to uint keeps the remainder within 0 to 359.
        var hue = (uint)name.Aggregate(17, (h, c) => h * 31 + c) % 360;
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0, i = 0; y < height; y++)
        {
            raw[i++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                // The hue moves by less than 60 degrees from left to right, and the brightness
                // rises from 0.35 at the top towards 0.85.
                var (r, g, b) = FromHue((uint)((hue + x * 60 / width) % 360), 0.35 + 0.5 * y / height);
                raw[i++] = r; raw[i++] = g; raw[i++] = b;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, because only then are its last block
            // and checksum written.
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// HSV to RGB with a fixed saturation of 0.8. Hue 90 at value 0.5 gives c = 0.4, x = 0.2 and m
    /// = 0.1, so sector 1 yields (0.3, 0.5, 0.1), or bytes 76, 127, 25.
    /// </summary>
    static (byte, byte, byte) FromHue(uint hue, double value)
    {
        double c = value * 0.8, x = c * (1 - Math.Abs(hue / 60.0 % 2 - 1)), m = value - c;
        var (r, g, b) = (hue / 60) switch
        {
            0 => (c, x, 0d),
            1 => (x, c, 0d),
            2 => (0d, c, x),
            3 => (0d, x, c),
            4 => (x, 0d, c),
            _ => (c, 0d, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers the type and the data.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        png.Write(word);
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, so that Crc needs one lookup per byte.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
