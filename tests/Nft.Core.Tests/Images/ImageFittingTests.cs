using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Images;

public class ImageFittingTests : NftTest
{
    static (Image image, RectTransform frame) Frame(float width, float height)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var frame = UiBuilder.Image(canvas.Transform, "Frame", Color.White);
        frame.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
        var image = UiBuilder.Image(frame.Transform, "Picture", Color.White);
        return (image, frame.RectTransform);
    }

    [Theory]
    // texture w×h, frame w×h -> frame size and scale after fitting
    [InlineData(400, 200, 300, 300, 600, 300, 0.5f)]   // wide: the width follows the ratio, then it shrinks to fit
    [InlineData(200, 400, 300, 300, 150, 300, 1f)]     // tall: only the width changes
    [InlineData(300, 150, 600, 300, 600, 300, 1f)]     // already the ratio: nothing changes
    public void The_frame_takes_the_texture_aspect(int tw, int th, float fw, float fh, float ew, float eh, float scale)
    {
        var (image, frame) = Frame(fw, fh);
        TextureLoader.SetImageTexture(image, new Texture2D(tw, th));
        Assert.Equal((tw, th), ((int)image.Sprite!.Rect.Width, (int)image.Sprite.Rect.Height));

        TextureLoader.ApplyTextureAspectRatioToRect(image, frame, 999);

        Assert.Equal(new Vector2(ew, eh), frame.SizeDelta);
        Assert.Equal(scale, frame.Transform.LocalScale.X, 4);
    }
}
