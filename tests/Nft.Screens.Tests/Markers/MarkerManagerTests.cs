/*
 * Tests which token labels MarkerManager shows, which one it picks as nearest, and how they are
 * sized, drawn and filled. The constructor sets up the screen, a camera and a manager, Placed adds
 * an object with its label, and At then puts the label at the distance a test needs.
 * PreferenceUtils.PublicKey holds the viewer's address and has to be set before visibility
 * matters. Tests that need the periodic update step the loop by 0.6 s, just over the 0.5 s
 * interval set here, and then read ClosestMarker and the active flags.
 */
using System.Numerics;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Markers;

/// <summary>The token labels over objects in front of a camera at the origin looking along +z, on a 540x960 screen.</summary>
public class MarkerManagerTests : ScreensTest
{
    /// <summary>
    /// The mixed case matters: one visibility case gives the owner in lower case and still expects
    /// a match.
    /// </summary>
    const string Alice = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";
    readonly MarkerManager markers;
    readonly Camera camera;

    public MarkerManagerTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var eye = NewObject("AR Camera");
        eye.Tag = "MainCamera";
        camera = eye.AddComponent<Camera>();
        // No cache answers, so the label data is only what a test sets itself.
        BuildSettings.Override(NftSdkApi.Scripts.NftAppParameters.CachedUrlSetting, DeadPort.Url);
        markers = NewObject("Markers").AddComponent<MarkerManager>();
        markers._updateInterval = 0.5f;
        Loop.Step(0);
    }

    public override void Dispose()
    {
        SceneObject.DestroyImmediate(markers.SceneObject);
        base.Dispose();
    }

    /// <summary>
    /// The defaults describe a token that may be seen: published, on the "eth" network and owned by
    /// Alice. Each test changes just the value it is about. A null owner leaves Owner unset.
    /// </summary>
    static ArObject Token(int id, string network = "eth", bool published = true, string? owner = Alice, string contract = "Simple") => new()
    {
        ArId = id,
        Published = published,
        Nft = new NftObject
        {
            NftId = id,
            Name = "Token " + id,
            Price = 3,
            TotalAmount = 1,
            Owner = owner is null ? null : new User { Address = owner, Name = "Alice" },
            Author = new User { Address = "0x1", Name = "Bob" },
            Contract = new Contract { Name = contract, Network = network, Currency = "Eth" },
        },
    };

    /// <summary>An object with one unit cube at <paramref name="at"/> and a label built over it.</summary>
    (SceneObject Parent, SceneObject? Label) Placed(int id, ArObject? data, Vector3 at)
    {
        // With null data the id has no record at all, and the label returned below is then null.
        if (data is not null) markers.SetMarkerData(id, data);
        var parent = NewObject("Object " + id);
        parent.Transform.Position = at;
        var shape = new SceneObject("Shape", parent.Transform);
        shape.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        var label = markers.AddMarkerToObject3D(id, parent, [shape.GetComponent<MeshRenderer>()!]);
        return (parent, label);
    }

    /// <summary>Moves a label by its root, as the manager keeps each label at its root's origin.</summary>
    static void At(SceneObject? label, Vector3 position) => label!.Transform.Parent!.Position = position;

    /// <summary>
    /// The rows fix the order of the rule. Another network hides the object even from its owner and
    /// even for a gallery token. On the right network a published object shows to any stored
    /// address, an unpublished one only to its owner. With no stored address the object is hidden,
    /// except that a gallery token is left as it was, whatever the case of "gallery".
    /// </summary>
    public static TheoryData<string?, string, bool, string?, string, bool?> VisibilityCases => new()
    {
        // stored address, token network, published, owner, contract → object shown (null: left as it was)
        { Alice, "eth", true, "0x2", "Simple", true },
        { Alice, "eth", false, Alice.ToLowerInvariant(), "Simple", true },
        { Alice, "eth", false, "0x2", "Simple", false },
        { Alice, "polygon", true, Alice, "Simple", false },
        { null, "eth", true, Alice, "Simple", false },
        { null, "eth", false, "0x2", "gallery", null },
        { null, "polygon", true, "0x2", "Gallery", false },
    };

    [Theory]
    [MemberData(nameof(VisibilityCases))]
    public void The_visibility_rule_shows_an_object_and_its_label_only_when_they_may_be_seen(
        string? address, string network, bool published, string? owner, string contract, bool? shown)
    {
        PreferenceUtils.PublicKey = address;
        var (parent, label) = Placed(1, Token(1, network, published, owner, contract), new Vector3(0, 0, 5));
        Assert.NotNull(label);

        // Set both the other way first, so that "left alone" shows as unchanged.
        parent.SetActive(false);
        label!.SetActive(true);
        markers.UpdateVisibility();
        if (shown is { } expected) Assert.Equal((expected, expected), (parent.ActiveSelf, label.ActiveSelf));
        else Assert.Equal((false, true), (parent.ActiveSelf, label.ActiveSelf));
    }

    [Fact]
    public void The_nearest_label_is_found_at_centimetres_so_the_first_of_a_tie_stays()
    {
        PreferenceUtils.PublicKey = Alice;
        var (_, first) = Placed(1, Token(1), Vector3.Zero);
        var (_, second) = Placed(2, Token(2), Vector3.Zero);
        var (_, far) = Placed(3, Token(3), Vector3.Zero);
        // The labels sit in their own roots; put the labels themselves at the distances wanted.
        At(first!, new Vector3(0, 0, 2.004f));
        // At centimetres both 2.004 and 2.001 are 2.00 m, so the second label is not nearer and
        // the first one stays. Without this, two labels at almost the same distance could keep
        // swapping as the camera trembles.
        At(second!, new Vector3(0, 0, 2.001f));
        At(far!, new Vector3(0, 0, 6f));

        Loop.Step(0.6);
        Assert.Same(first, markers.ClosestMarker);

        // Clearly nearer now: the nearest changes and the old one is hidden.
        At(second, new Vector3(0, 0, 1.5f));
        Loop.Step(0.6);
        Assert.Same(second, markers.ClosestMarker);
        Assert.Equal((false, true), (first!.ActiveSelf, second!.ActiveSelf));
    }

    /// <summary>
    /// The border applies at the left and bottom only: with a border of 20, x = 20 counts and 19.99
    /// does not, while x = 540 and y = 960, the screen's own size, still count. A negative depth is
    /// behind the camera and fails even at a good x and y.
    /// </summary>
    [Theory]
    [InlineData(540f, 480f, 5f, true)]
    [InlineData(540.01f, 480f, 5f, false)]
    [InlineData(19.99f, 480f, 5f, false)]
    [InlineData(20f, 480f, 5f, true)]
    [InlineData(270f, 960f, 5f, true)]
    [InlineData(270f, 19f, 5f, false)]
    [InlineData(270f, 480f, -1f, false)]
    public void A_label_counts_as_on_screen_from_the_border_up_to_the_screen_edge(float x, float y, float depth, bool onScreen)
    {
        markers._screenBorder = 20;
        Assert.Equal(onScreen, markers.IsOnScreen(camera, new Vector3(x, y, depth)));
    }

    [Fact]
    public void A_label_beside_the_view_is_not_the_nearest_however_close()
    {
        PreferenceUtils.PublicKey = Alice;
        var (_, beside) = Placed(1, Token(1), Vector3.Zero);
        var (_, ahead) = Placed(2, Token(2), Vector3.Zero);
        // About 3.2 m away, so nearer than the other at 6 m, but some 72 degrees off the camera's
        // axis and thus outside the view.
        At(beside!, new Vector3(3, 0, 1));
        At(ahead!, new Vector3(0, 0, 6));
        // Calls the search directly, so no loop step is needed.
        Assert.Same(ahead, markers.FindClosest(camera));
    }

    [Fact]
    public void Hidden_and_destroyed_labels_are_skipped_for_a_farther_one()
    {
        PreferenceUtils.PublicKey = Alice;
        var (hiddenParent, hidden) = Placed(1, Token(1), Vector3.Zero);
        var (goneParent, gone) = Placed(2, Token(2), Vector3.Zero);
        var (_, far) = Placed(3, Token(3), Vector3.Zero);
        At(hidden!, new Vector3(0, 0, 2));
        At(gone!, new Vector3(0, 0, 3));
        At(far!, new Vector3(0, 0, 8));

        Loop.Step(0.6);
        Assert.Same(hidden, markers.ClosestMarker);
        // The rule hides the nearest object, and the next one is destroyed with its label.
        markers.UpdateSingleMarkerVisibility(Token(1, network: "polygon"), hiddenParent, hidden!);
        SceneObject.Destroy(goneParent);
        // Destroy takes effect only when the loop steps, so the label is checked after one short
        // frame. It goes with its object although it sits under a root of its own.
        Loop.Step(0.02);
        Assert.True(gone!.IsDestroyed);
        Loop.Step(0.6);
        Assert.Same(far, markers.ClosestMarker);
        Assert.True(far!.ActiveSelf);
    }

    [Fact]
    public void A_record_without_a_token_gets_no_label_and_a_label_whose_token_went_is_skipped()
    {
        PreferenceUtils.PublicKey = Alice;
        var (parent, none) = Placed(1, new ArObject { ArId = 1, Published = true }, Vector3.Zero);
        Assert.Null(none);
        // The video and plain object variants follow the same rule as the 3D one: no token, no
        // label.
        Assert.Null(markers.AddMarkerToObject(1, parent));
        Assert.Null(markers.AddMarkerToVideo(1, parent));
        // An id with no record at all is treated like a record without a token.
        Assert.Null(Placed(2, null, Vector3.Zero).Label);

        var (other, label) = Placed(3, Token(3), Vector3.Zero);
        At(label!, new Vector3(0, 0, 4));
        // Replaces the data after the label was built, so a label is left without a token. It must
        // be hidden and never picked as nearest, while the object itself stays visible.
        markers.SetMarkerData(3, new ArObject { ArId = 3, Published = true });
        markers.UpdateVisibility();
        Loop.Step(0.6);
        Assert.Null(markers.ClosestMarker);
        Assert.True(other.ActiveSelf);
        Assert.False(label!.ActiveSelf);
    }

    /// <summary>
    /// A label hangs under its own root, and the world canvas is on that root, not on the label.
    /// </summary>
    static Canvas RootCanvas(SceneObject label) => label.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;

    [Fact]
    public void A_nearer_label_covers_a_farther_one_behind_it_whole()
    {
        PreferenceUtils.PublicKey = Alice;
        // The nearer one is made first, so list order alone would draw it under the other.
        var near = Placed(5, Token(5), Vector3.Zero).Label!;
        var far = Placed(4, Token(4), Vector3.Zero).Label!;
        At(near, new Vector3(0, 0, 2));
        // The small sideways shift keeps the farther card partly behind the nearer one, where a
        // wrong draw order would show.
        At(far, new Vector3(0.3f, 0.1f, 4));
        Loop.Step(0.6);

        var drawn = new List<Renderer> { RootCanvas(near), RootCanvas(far) };
        DrawOrder.Sort(drawn, camera.Transform.Position);
        var commands = drawn.SelectMany(r => UiDrawListBuilder.Build((Canvas)r).Commands.Select(c => (Canvas: (Canvas)r, Command: c))).ToList();
        // Taking the farther label's last text and the nearer label's first rectangle is enough:
        // if these are in order, the whole nearer card comes after all the farther texts.
        int lastFarText = commands.FindLastIndex(c => c.Canvas == RootCanvas(far) && c.Command.Kind == UiDrawKind.Text);
        int nearCard = commands.FindIndex(c => c.Canvas == RootCanvas(near) && c.Command.Kind == UiDrawKind.Rect);

        // Needed because a search that finds nothing gives -1, and any card index would then pass
        // the next check.
        Assert.Contains(commands, c => c.Canvas == RootCanvas(far) && c.Command.Text == "Token 4");
        Assert.True(nearCard > lastFarText, $"the nearer card is drawn at {nearCard}, before the farther text at {lastFarText}");
        // The card hides what lies behind it rather than letting the farther texts through.
        Assert.Equal(1f, commands[nearCard].Command.Color.A);
    }

    /// <summary>The label's height on screen, as a share of the screen's height.</summary>
    static float ScreenShare(SceneObject label)
    {
        var canvas = RootCanvas(label);
        var r = canvas.RectTransform.Rect;
        // Projects the middle of the top and bottom edges, so the result includes any shrinking
        // done when the canvas is drawn. Taking the absolute difference makes the direction of the
        // screen's y axis irrelevant.
        float top = canvas.CanvasToScreen(new Vector2(r.Center.X, r.YMax)).Y, bottom = canvas.CanvasToScreen(new Vector2(r.Center.X, r.YMin)).Y;
        return MathF.Abs(top - bottom) / Screen.Height;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_label_close_to_the_camera_covers_at_most_a_fifth_of_the_screen_and_stays_readable(float metres)
    {
        PreferenceUtils.PublicKey = Alice;
        var label = Placed(1, Token(1), Vector3.Zero).Label!;
        At(label, new Vector3(0, -0.1f, metres));
        Loop.Step(0.6);

        float share = ScreenShare(label);
        // The lower bound matters as much as the upper one: a close label is held at the limit,
        // not shrunk far below it, or its text could not be read.
        Assert.InRange(share, MarkerManager.MaxScreenHeight * 0.95f, MarkerManager.MaxScreenHeight * 1.01f);

        // Where it is drawn it is also hit: the middle of the drawn card is inside the card.
        var canvas = RootCanvas(label);
        var r = canvas.RectTransform.Rect;
        // Goes from canvas to screen and back. If drawing scaled the label down and hit testing
        // did not, the point would come back somewhere else, perhaps outside the card.
        Assert.True(canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(r.Center.X, r.YMin + r.Height * 0.9f)), out var back));
        Assert.True(r.Contains(back), $"{back} is outside {r}");
    }

    [Fact]
    public void A_far_label_keeps_its_own_size()
    {
        PreferenceUtils.PublicKey = Alice;
        var label = Placed(1, Token(1), Vector3.Zero).Label!;
        At(label, new Vector3(0, 0, 10));
        Loop.Step(0.6);

        float metresHigh = MarkerLoader.Size.Y * markers._scale3DMultiplier;
        // The view at distance d is 2 * d * tan(fov / 2) metres high, and the label's share is its
        // own height divided by that. With a field of view of 60 degrees, for example, the view at
        // 10 m is about 11.5 m high.
        float natural = metresHigh / (2 * 10 * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180));
        Assert.Equal(natural, ScreenShare(label), 3);
    }

    [Fact]
    public void The_label_shows_the_token_texts_as_typed_and_dashes_for_a_gallery_token()
    {
        PreferenceUtils.PublicKey = Alice;
        var marked = Token(1);
        marked.Nft!.Name = "<b>Bold</b> claim";
        var label = Placed(1, marked, Vector3.Zero).Label!;
        // Keyed by object name, so two texts with the same name in a label would throw here.
        // Inactive ones are included because a label may be hidden.
        var texts = label.GetComponentsInChildren<UiText>(includeInactive: true).ToDictionary(t => t.SceneObject.Name);
        Assert.Equal("<b>Bold</b> claim", texts["Name"].Text);
        // With rich text off, tags in a token's name appear as plain characters and cannot restyle
        // the label.
        Assert.All(texts.Values, t => Assert.False(t.RichText));
        Assert.Equal(("Bob", "Alice", "3 Eth"), (texts["Author"].Text, texts["Owner"].Text, texts["Price"].Text));

        var gallery = Placed(2, Token(2, contract: "Gallery"), Vector3.Zero).Label!;
        var galleryTexts = gallery.GetComponentsInChildren<UiText>(includeInactive: true).ToDictionary(t => t.SceneObject.Name);
        // This token does have an owner and a price of 3, so the dashes come from its contract
        // name, not from missing data.
        Assert.Equal((MarkerLoader.Absent, MarkerLoader.Absent), (galleryTexts["Owner"].Text, galleryTexts["Price"].Text));
    }

    [Fact]
    public void A_label_over_a_model_sits_above_its_highest_part()
    {
        PreferenceUtils.PublicKey = Alice;
        markers.SetMarkerData(1, Token(1));
        var parent = NewObject("Model");
        var low = new SceneObject("Low", parent.Transform);
        low.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        var high = new SceneObject("High", parent.Transform);
        // Moved sideways as well as up, so the test can tell whether the label follows the highest
        // part or the model's origin.
        high.Transform.LocalPosition = new Vector3(1, 2, 0);
        high.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        var label = markers.AddMarkerToObject3D(1, parent, [low.GetComponent<MeshRenderer>()!, high.GetComponent<MeshRenderer>()!])!;
        var root = label.Transform.Parent!;
        // The x of 1 comes from the high cube. In y, 2 is that cube's centre, 0.5 leads to its top
        // and the offset is added above it: an offset of 0.25 would give 2.75.
        Assert.Equal(new Vector3(1, 2 + 1 * (markers._y3DOffset + 0.5f), 0), root.Position);
        Assert.Same(parent, markers.GetMarkerParent(1));
        Assert.Same(label, markers.GetMarkerObject(1));
    }
}
