/*
 * Tests ImageCodec by encoding generated pictures and decoding them again, and by feeding it input
 * it must refuse. Quadrants supplies the picture; PNG has to return it exactly, while JPEG is held
 * to a mean error and to colour samples inside the quadrants. Refusals differ by side: undecodable
 * data gives InvalidDataException, and wrong encoder arguments give argument exceptions.
 */
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public class ImageCodecTests
{
    /// <summary>Four quadrants of distinct colours, so a flip or mirror shows as a wrong corner.</summary>
    internal static byte[] Quadrants(int width, int height)
    {
        // Four bytes per pixel in R, G, B, A order, rows from the top without padding.
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Integer halves put the odd column and row on the right and bottom: at 33 x 17
                // the split is at x = 16 and y = 8.
                bool right = x >= width / 2, bottom = y >= height / 2;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = (right, bottom) switch
                {
                    (false, false) => ((byte)220, (byte)30, (byte)30),
                    (true, false) => ((byte)30, (byte)200, (byte)40),
                    (false, true) => ((byte)30, (byte)40, (byte)210),
                    _ => ((byte)240, (byte)230, (byte)20),
                };
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelAndTheRowOrder()
    {
        var source = Quadrants(40, 30);
        source[3] = 128; // alpha survives PNG
        var texture = ImageCodec.Decode(ImageCodec.EncodePng(source, 40, 30));
        Assert.Equal((40, 30), (texture.Width, texture.Height));
        Assert.Equal(source, texture.Pixels);
    }

    /// <summary>
    /// Depends on the machine: it fails wherever the codec settles on another encoder, even if JPEG
    /// output works there.
    /// </summary>
    [Fact]
    public void JpegEncodingRunsOnTheSystemsTurboJpeg() => Assert.Equal(JpegEncoderKind.TurboJpeg, ImageCodec.JpegEncoder);

    /// <summary>
    /// The size 33 x 17 is no multiple of 8 in either direction, so the encoders must fill out
    /// partial blocks at the right and bottom edges.
    /// </summary>
    [Theory]
    [InlineData(JpegEncoderKind.TurboJpeg, 1920, 1080, 100)]
    [InlineData(JpegEncoderKind.TurboJpeg, 33, 17, 100)]
    [InlineData(JpegEncoderKind.TurboJpeg, 64, 48, 75)]
    [InlineData(JpegEncoderKind.Skia, 1920, 1080, 100)]
    [InlineData(JpegEncoderKind.Skia, 33, 17, 100)]
    [InlineData(JpegEncoderKind.Skia, 64, 48, 75)]
    [InlineData(JpegEncoderKind.Managed, 33, 17, 100)]
    public void JpegMatchesTheSourceWhenDecodedAgain(JpegEncoderKind encoder, int width, int height, int quality)
    {
        var source = Quadrants(width, height);
        var jpeg = ImageCodec.EncodeJpegWith(encoder, source, width, height, quality);
        Assert.True(ImageCodec.IsJpeg(jpeg));

        var decoded = ImageCodec.Decode(jpeg);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        long error = 0;
        for (int i = 0; i < source.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
                error += Math.Abs(source[i + c] - decoded.Pixels[i + c]);
        }

        // Averages over colour samples, without alpha: 64 x 48 has 9216 of them. The wider limit
        // of 6 allows for the loss at quality 75.
        double mean = error / (source.Length / 4.0 * 3);
        Assert.True(mean < (quality == 100 ? 2.0 : 6.0), $"mean error {mean:0.00}");

        // Away from the edges each corner keeps its colour: not flipped, not mirrored.
        AssertNear(source, decoded, width / 4, height / 4, width);
        // Three corners are enough to show a flip, a mirror or a half turn, since each puts
        // another quadrant's colour at the first sample.
        AssertNear(source, decoded, width * 3 / 4, height / 4, width);
        AssertNear(source, decoded, width / 4, height * 3 / 4, width);
        // JPEG carries no alpha, so the decoder has to fill in 255.
        Assert.All(Enumerable.Range(0, source.Length / 4), p => Assert.Equal(255, decoded.Pixels[p * 4 + 3]));
    }

    /// <summary>
    /// The tolerance of 12 absorbs compression loss yet cannot confuse quadrants, which differ by
    /// far more in at least one channel; red and yellow are 200 apart in green.
    /// </summary>
    static void AssertNear(byte[] expected, Texture2D actual, int x, int y, int width)
    {
        int i = (y * width + x) * 4;
        for (int c = 0; c < 3; c++)
            Assert.InRange(actual.Pixels[i + c], expected[i + c] - 12, expected[i + c] + 12);
    }

    public static TheoryData<string, byte[]> BadImages()
    {
        var png = ImageCodec.EncodePng(Quadrants(8, 8), 8, 8);
        // A PNG header that claims 70000 x 70000 pixels in a few bytes.
        var huge = png[..33];
        // Width and height are big-endian at offsets 16 and 20: 0x00011170 is 70000. As RGBA that
        // would be 19.6 billion bytes, so the refusal has to come without allocating them.
        huge[16] = 0; huge[17] = 1; huge[18] = 0x11; huge[19] = 0x70;
        huge[20] = 0; huge[21] = 1; huge[22] = 0x11; huge[23] = 0x70;
        return new()
        {
            { "empty", [] },
            { "text", "<html>not found</html>"u8.ToArray() },
            { "png signature only", png[..8] },
            { "png cut in its header", png[..20] },
            { "jpeg markers only", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10] },
            { "png claiming a huge size", huge },
        };
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BadImagesAreRefusedWithAReason(string name, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);

        Assert.False(ImageCodec.TryDecode(data, out var texture, out var error));
        Assert.Null(texture);
        Assert.Equal(e.Message, error);
    }

    /// <summary>
    /// A 2 x 2 picture needs 16 bytes: 10 is too few and 17 one too many. The last call has the
    /// right size, so only quality 0 can be the cause.
    /// </summary>
    [Fact]
    public void EncodersRefuseABufferOfTheWrongSize()
    {
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodeJpeg(new byte[10], 2, 2));
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(new byte[17], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodeJpeg(new byte[16], 2, 2, quality: 0));
    }
}
