/*
 * Checks how a loaded picture sizes its card and sticker frame, what a failed load leaves behind,
 * and how long a cached texture lives. NewCard clones the image template into a card and puts a
 * picture into the test's cache under the file name of Url, so that Load can serve it without the
 * network. The cache and the completed list are shared by the cards of one test. LoadingCompleted
 * adds an entry to that list, so a test can count successful loads.
 */
using System.Globalization;
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Ar.Tests.Loaders;

public sealed class ButtonImageLoaderTests : PlacementTest
{
    const string Url = "http://127.0.0.1:9/picture.png";
    readonly TextureCache cache = new();
    readonly List<string> completed = [];

    ButtonImageLoader NewCard(Vector3 scale, int pictureWidth, int pictureHeight, string width = "", string height = "", SceneObject? frame = null)
    {
        // The template is changed before it is cloned, so the card starts with this scale and
        // frame. The factors and the texture source go on the clone, ahead of Load.
        var template = Placement.imageTemplate!;
        template.Transform.LocalScale = scale;
        if (frame is not null) template.GetComponent<ButtonImageLoader>()!.stickerFrame = frame;
        var card = SceneObject.Instantiate(template);
        var loader = card.GetComponent<ButtonImageLoader>()!;
        loader.width = width;
        loader.height = height;
        loader.textureLoader = new TextureLoader(null, cache);
        cache.TryAdd(TextureLoader.CacheFileName(Url, null), new Texture2D(pictureWidth, pictureHeight));
        loader.LoadingCompleted += () => completed.Add("done");
        return loader;
    }

    static Vector3 Scale(ButtonImageLoader l) => l.button!.Transform.LocalScale;

    /// <summary>
    /// The expected scale is the largest rectangle of the picture's aspect that fits inside the
    /// starting x and y. A 3 by 1 card with a 100 by 200 picture keeps height 1 and gets width 0.5.
    /// </summary>
    public static TheoryData<Vector3, int, int, Vector3> Aspects => new()
    {
        { Vector3.One, 200, 100, new Vector3(1, 0.5f, 1) },
        { Vector3.One, 100, 200, new Vector3(0.5f, 1, 1) },
        { Vector3.One, 100, 100, new Vector3(1, 1, 1) },
        { new Vector3(2, 1, 1), 200, 100, new Vector3(2, 1, 1) },
        // A card that does not start square still ends with the picture's aspect.
        { new Vector3(1, 2, 1), 100, 100, new Vector3(1, 1, 1) },
        { new Vector3(1, 2, 1), 300, 100, new Vector3(1, 1f / 3, 1) },
        { new Vector3(3, 1, 1), 100, 200, new Vector3(0.5f, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void The_card_takes_the_pictures_aspect(Vector3 start, int w, int h, Vector3 expected)
    {
        var card = NewCard(start, w, h);
        card.Load(Url, null);
        Assert.Equal(["done"], completed);
        Assert.True(Vector3.Distance(expected, Scale(card)) < 1e-5f, $"{Scale(card)}");
    }

    [Theory]
    [InlineData("", "", 1f, 1f)]
    [InlineData("abc", "", 1f, 1f)]
    [InlineData("1.5", "0.5", 1.5f, 0.5f)]
    [InlineData("2", "", 2f, 1f)]
    public void Width_and_height_factors_are_read_with_a_point_whatever_the_culture(string width, string height, float x, float y)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The picture gets the same proportions as the factors, so fitting its aspect shrinks
            // neither side: 1.5 and 0.5 go with 150 by 50 pixels. Read by German rules, "1.5"
            // would be 15. The starting z of 5 must end as 1.
            var card = NewCard(new Vector3(1, 1, 5), (int)(x * 100), (int)(y * 100), width, height);
            card.Load(Url, null);
            Assert.True(Vector3.Distance(new Vector3(x, y, 1), Scale(card)) < 1e-4f, $"{Scale(card)}");
            Assert.Equal(width == "abc", Logs.Messages.Any(m => m.Contains("Bad image width 'abc'", StringComparison.Ordinal)));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Reloading_sizes_from_the_templates_scale_so_card_and_frame_never_compound()
    {
        var frame = new SceneObject("Frame", Placement.imageTemplate!.Transform);
        frame.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        var card = NewCard(Vector3.One, 200, 100, width: "2", frame: frame);
        var cardFrame = card.stickerFrame!;
        Assert.NotSame(frame, cardFrame);
        for (int i = 0; i < 3; i++)
        {
            card.Load(Url, null);
            Assert.True(Vector3.Distance(new Vector3(2, 1, 1), Scale(card)) < 1e-5f, $"{Scale(card)}");
            // The frame's x is 1.1 / 2 = 0.55. If a load started from the frame's last scale, the
            // second pass would halve it again to 0.275.
            Assert.True(Vector3.Distance(new Vector3(0.55f, 1.1f, 1), cardFrame.Transform.LocalScale) < 1e-5f);
        }
        Assert.Equal(3, completed.Count);
    }

    [Fact]
    public void A_picture_that_cannot_be_had_leaves_the_card_in_place_with_the_error_in_its_label()
    {
        var card = NewCard(Vector3.One, 10, 10);
        card.Transform.Position = new Vector3(0, 1, 4);
        card.Load("http://127.0.0.1:9/missing.png", null);
        // This address is not in the cache, so the load really goes out and needs wall-clock time
        // to fail.
        Assert.True(Loop.StepUntil(() => card.LastError is not null, maxSeconds: 10, realTime: true));
        Assert.Empty(completed);
        Assert.Equal(new Vector3(0, 1, 4), card.Transform.Position);
        Assert.StartsWith("ERROR\nNo image from http://127.0.0.1:9/missing.png", card.preloader!.loading!.Text, StringComparison.Ordinal);
        Assert.True(SceneObject.IsAlive(card.preloader.SceneObject));
    }

    [Fact]
    public void A_picture_replaced_in_the_cache_stays_on_the_cards_that_show_it_until_the_last_one_goes()
    {
        var a = NewCard(Vector3.One, 10, 10);
        var b = NewCard(Vector3.One, 10, 10);
        a.Load(Url, null);
        b.Load(Url, null);
        Loop.StepFrames(3, 0.02);
        var picture = a.ButtonImage!.Texture!;
        Assert.Same(picture, b.ButtonImage!.Texture);

        // A newer version of the picture takes its place in the cache.
        Assert.True(cache.TryUpdate(TextureLoader.CacheFileName(Url, null), new Texture2D(4, 4)));
        Assert.False(picture.IsDisposed);

        // Only the two cards still hold the old texture now. Destroying the first must not dispose
        // it, because the second still shows it.
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.False(picture.IsDisposed);
        SceneObject.DestroyImmediate(b.SceneObject);
        Assert.True(picture.IsDisposed);
    }
}
