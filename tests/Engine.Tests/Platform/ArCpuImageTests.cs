/*
 * Checks that ArCpuImage.ConvertToRgba flips rows and columns as the ArImageTransformation flags
 * ask, on images small enough to compare byte by byte. Pixels are four bytes each and rows run top
 * to bottom. The last test covers the source array staying unchanged, a destination of the wrong
 * size and use after Dispose.
 */
namespace Ovarek.Engine.Tests.PlatformStandIns;

public class ArCpuImageTests
{
    static readonly byte[] Left = [10, 20, 30, 255];
    static readonly byte[] Right = [40, 50, 60, 128];

    /// <summary>
    /// Joins the pixels in reading order, so a caller must pass width times height of them.
    /// </summary>
    static ArCpuImage Image(int width, int height, params byte[][] pixels) =>
        new(width, height, pixels.SelectMany(p => p).ToArray(), Pose.Identity, 0);

    [Fact]
    public void MirrorAcrossTheVerticalAxisSwapsTheColumnsOfATwoByOneImage()
    {
        using var image = Image(2, 1, Left, Right);

        var rgba = image.ConvertToRgba(ArImageTransformation.MirrorY);

        Assert.Equal(Right.Concat(Left), rgba);
    }

    // A 2x2 image with pixels a b / c d (rows top to bottom).
    [Theory]
    [InlineData(ArImageTransformation.None, "abcd")]
    [InlineData(ArImageTransformation.MirrorY, "badc")]
    [InlineData(ArImageTransformation.MirrorX, "cdab")]
    [InlineData(ArImageTransformation.MirrorX | ArImageTransformation.MirrorY, "dcba")]
    public void ConversionFlipsRowsAndColumnsAsAsked(ArImageTransformation transformation, string expected)
    {
        // Gives each letter its own bytes, 'a' being 97, 98, 99, 255, so a channel swap shows as
        // well as a moved pixel.
        byte[] Pixel(char c) => [(byte)c, (byte)(c + 1), (byte)(c + 2), 255];
        using var image = Image(2, 2, Pixel('a'), Pixel('b'), Pixel('c'), Pixel('d'));

        var rgba = image.ConvertToRgba(transformation);

        Assert.Equal(expected.SelectMany(Pixel), rgba);
    }

    [Fact]
    public void ConversionLeavesTheSourceUntouchedAndRefusesAfterDispose()
    {
        var source = Left.Concat(Right).ToArray();
        var image = new ArCpuImage(2, 1, source, Pose.Identity, 0);

        image.ConvertToRgba(ArImageTransformation.MirrorY);
        Assert.Equal(Left.Concat(Right), source);
        // Two pixels need 8 bytes, so a buffer of 7 is one short.
        Assert.Throws<ArgumentException>(() => image.ConvertToRgba(ArImageTransformation.None, new byte[7]));

        image.Dispose();
        Assert.Throws<ObjectDisposedException>(() => image.ConvertToRgba(ArImageTransformation.None));
    }
}
