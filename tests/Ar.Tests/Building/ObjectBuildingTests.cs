/*
 * Checks what the placement builds in the scene from a localization answer: markers, outlines,
 * demo screens, videos, image cards, models and labels. A test makes stickers with At, hands them
 * to Place, which localizes and runs one loop step, and then inspects the placement's lists or the
 * tree under recos[0]. Sticker corners are given in the world frame, while mainPositions and
 * orientations stay in the reconstruction's own frame, so expected values for the latter go
 * through World or Facing. Bundle requests are answered at once, and the content server is a local
 * address, so models need no real download.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Building;

public sealed class ObjectBuildingTests : PlacementTest
{
    /// <summary>
    /// An origin off zero and a 20 degree turn make a mix-up between local and world coordinates
    /// show in the position checks.
    /// </summary>
    static readonly Vector3 Origin = new(1, 0, 6);
    static readonly Quaternion Facing = MathUtil.Euler(0, 20, 0);

    /// <summary>
    /// Runs before each test, so the server address and the bundle answer are in place before
    /// anything is built.
    /// </summary>
    public ObjectBuildingTests()
    {
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        Bundles.Immediate = key => (new FakeBundle(key, "obj"), null);
    }

    /// <summary>
    /// The "is var s" pattern matches any value, so the null branch is never taken; it only names
    /// the sticker within an expression body. The 90 degree heading is the sticker's own, before
    /// the reconstruction's turn is added to its corners.
    /// </summary>
    static StickerInfo At(Vector3 centre, string type = "", string path = "", string text = "", string source = "", string sType = "") =>
        Sticker(centre, MathUtil.Euler(0, 90, 0), type, path, text, source: source, worldOrigin: Origin) is var s ? With(s, sType) : null!;

    /// <summary>
    /// Changes the given sticker in place and returns it. Only the corners are turned;
    /// mainPositions and orientations remain local, which is why tests convert them separately.
    /// </summary>
    static StickerInfo With(StickerInfo s, string sType)
    {
        s.sType = sType;
        // Corners in the world frame of a reconstruction turned by Facing about its origin.
        for (int j = 0; j < 4; j++) s.positions[j] = Origin + Vector3.Transform(s.positions[j] - Origin, Facing);
        return s;
    }

    /// <summary>
    /// Localization must be started before the answer is given, and the objects are inspected only
    /// after the following step. Null entries are allowed and keep their slot in the answer.
    /// </summary>
    void Place(params StickerInfo?[] stickers)
    {
        Placement.startLocalization();
        Answer("R1", Origin, Facing, stickers!);
        Loop.Step(0.02);
    }

    /// <summary>
    /// Maps a point of the reconstruction's frame to the world the same way With turns the corners,
    /// for comparison with built objects.
    /// </summary>
    Vector3 World(Vector3 local) => Origin + Vector3.Transform(local, Facing);

    [Fact]
    public void Each_object_gets_markers_an_outline_and_a_demo_screen_hidden_by_default_and_no_guides_left()
    {
        Place(At(new Vector3(0, 1, 0), text: "Cafe"), null);
        var reco = Placement.recos[0];
        // The null entry counts as well: two entries with four corner markers and one outline make
        // 10 objects. It also gets a demo screen, but no label, hence two screens and a single
        // sticker object.
        Assert.Equal(2 * 5, Placement.placeHoldersDotsLines.Count);
        Assert.All(Placement.placeHoldersDotsLines, o => Assert.False(o.ActiveSelf));
        Assert.Equal(2, Placement.videoDemos.Count);
        Assert.All(Placement.videoDemos, o => Assert.False(o.ActiveSelf));
        Assert.Single(Placement.stickerObjects);
        Assert.DoesNotContain(reco.Transform.Children, c => c.SceneObject.Name.StartsWith("Guide", StringComparison.Ordinal));

        var s = Placement.recos[0];
        // Markers carry a MeshRenderer and outlines a LineRenderer, so the filter drops the
        // outlines and the first four left are the first object's corners, in corner order.
        var markers = Placement.placeHoldersDotsLines.Where(o => o.GetComponent<MeshRenderer>() is not null).Take(4).ToArray();
        // The same centre yields the same corners, so a new sticker can supply the expected
        // positions.
        var sticker = At(new Vector3(0, 1, 0));
        for (int j = 0; j < 4; j++) Assert.True(Vector3.Distance(markers[j].Transform.Position, sticker.positions[j]) < 1e-4f);
        var line = Placement.placeHoldersDotsLines.Select(o => o.GetComponent<LineRenderer>()).First(l => l is not null)!;
        Assert.False(line.UseWorldSpace);
        // The outline stores local points, so they must pass through its transform before they can
        // be compared with world corners.
        for (int j = 0; j < 4; j++) Assert.True(Vector3.Distance(line.Transform.TransformPoint(line.Positions[j]), sticker.positions[j]) < 1e-4f);

        // Despite the method names, the argument is the new active state: true shows the objects
        // and false hides them.
        Placement.turnOffPlaceHolders(true);
        Placement.turnOffVideoDemos(true);
        Assert.All(Placement.placeHoldersDotsLines, o => Assert.True(o.ActiveSelf));
        Assert.All(Placement.videoDemos, o => Assert.True(o.ActiveSelf));
        Assert.True(s.ActiveSelf);
    }

    [Fact]
    public void Display_switches_and_the_reconstruction_scale_act_on_their_objects()
    {
        var label = At(new Vector3(0, 2, 0), text: "Cafe");
        var video = At(new Vector3(1, 1, 0), path: "http://media/clip.mp4");
        var model = At(new Vector3(2, 0, 0), type: "3D", text: "navgarden");
        Place(label, video, model);

        Placement.turnOffStickers(false);
        Assert.False(Placement.stickerObjects[0].ActiveSelf);
        // Showing the demo screens hides the real video screens, so the two kinds don't show
        // together here; turnOffVideoURL(true) then brings the real one back.
        Placement.turnOffVideoDemos(true);
        Assert.True(Placement.videoDemos[0].ActiveSelf);
        Assert.False(Placement.videoURLs[0].ActiveSelf);
        Placement.turnOffVideoURL(true);
        Assert.True(Placement.videoURLs[0].ActiveSelf);
        Placement.turnOffModels(false);
        Assert.False(Placement.models[0].ActiveSelf);
        Placement.turnOffModels(true);
        // The navgarden model is listed both as a model and as a navigation mesh, so both switches
        // act on the same object.
        Assert.Same(Placement.models[0], Assert.Single(Placement.navigateMesh));
        // This switch works on the renderers and not on the object's active state, so the check
        // reads Enabled.
        Placement.turnOffNavMeshes(false);
        Assert.All(Placement.models[0].GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));

        // The tree scales about the camera position where it was placed.
        var before = Placement.stickerObjects[0].Transform;
        Placement.turnOffStickers(true);
        var cameraAtPlacement = Placement.arCamCoordinates;
        // The transform is live and moves with the scaling, so its position is copied out first. A
        // point at offset d from the camera position must end at 2d.
        var was = before.Position;
        Placement.SetRecoScale(2);
        Assert.True(Vector3.Distance(before.Position, cameraAtPlacement + 2 * (was - cameraAtPlacement)) < 1e-4f);
    }

    [Fact]
    public void The_demo_screen_sits_between_the_corners_and_turns_about_when_the_normal_points_along_z()
    {
        var ahead = At(new Vector3(0, 1, 0));
        var behind = At(new Vector3(0, 1, 2));
        (behind.positions[1], behind.positions[3]) = (behind.positions[3], behind.positions[1]);
        Place(ahead, behind);
        var a = Placement.videoDemos[0].Transform;
        var b = Placement.videoDemos[1].Transform;
        Assert.True(Vector3.Distance(a.Position, (ahead.positions[0] + ahead.positions[2]) / 2) < 1e-4f);
        Assert.Equal(1f, a.LocalScale.X / Placement.videoTemplate!.Transform.LocalScale.X, 4);
        // With no pitch or roll, the screen stands upright and differs only in heading.
        Assert.Equal(0f, a.LocalEulerAngles.X, 3);
        Assert.Equal(0f, a.LocalEulerAngles.Z, 3);
        Assert.Contains("isReversedVideoSticker: False", Logs.Messages);
        Assert.Contains("isReversedVideoSticker: True", Logs.Messages);
        Assert.True(GetPlaceHoldersDev.checkVideoOrientation(behind.positions[0], behind.positions[1], behind.positions[2]));
        // Three points on one line span no area, so their normal is the zero vector and not a NaN
        // from normalizing a zero length.
        Assert.Equal(Vector3.Zero, GetPlaceHoldersDev.GetNormal(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX));
    }

    [Fact]
    public void Videos_play_their_path_in_the_objects_rotation()
    {
        // The .mp4 path outranks the IMAGE type, so this becomes a video screen and not an image
        // card.
        var video = At(new Vector3(0, 1, 0), type: "IMAGE", path: "http://media/clip.mp4");
        Place(video);
        var screen = Assert.Single(Placement.videoURLs);
        Assert.True(screen.ActiveSelf);
        Assert.Equal("http://media/clip.mp4", screen.GetComponent<VideoLoader>()!.url);
        // The rotation is compared in the local frame and the position in the world frame, since
        // orientations are local and the corners are not.
        Assert.True(MathUtil.Angle(screen.Transform.LocalRotation, video.orientations) < 1e-2f);
        Assert.True(Vector3.Distance(screen.Transform.Position, (video.positions[0] + video.positions[2]) / 2) < 1e-4f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("No decoder for clip.mp4")]
    public void A_video_screen_drops_its_label_once_playing_or_keeps_it_with_the_error(string? error)
    {
        // The factory must be set before Place, because the screen's player is created from it
        // during building or the steps after.
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer { PrepareError = error };
        Place(At(new Vector3(0, 1, 0), path: "http://media/clip.mp4"));
        Loop.StepFrames(3, 0.02);
        var loader = Placement.videoURLs[0].GetComponent<VideoLoader>()!;
        Assert.Equal(error, loader.LastError);
        // Success destroys the label object, so an alive check is used; with an error the label
        // stays and shows the message. The player's texture is on the screen in both cases.
        Assert.Equal(error is not null, SceneObject.IsAlive(loader.preloader!.SceneObject));
        if (error is not null) Assert.Equal("ERROR\n" + error, loader.preloader.loading!.Text);
        else Assert.True(loader.player!.IsPlaying);
        Assert.Same(loader.player!.Texture, Placement.videoURLs[0].GetComponentInChildren<MeshRenderer>()!.Texture);
    }

    [Fact]
    public void Image_cards_stand_at_their_pose_with_a_thin_collider_and_the_default_picture_for_an_empty_path()
    {
        var image = At(new Vector3(0.5f, 1.2f, 0), type: "Image");
        image.width = "2";
        image.height = "0.5";
        image.objectId = "31";
        Place(image, At(new Vector3(0, 1, 1), type: "image", path: "http://pics/a.png"));
        var cards = Placement.recos[0].GetComponentsInChildren<ButtonImageLoader>();
        Assert.Equal(2, cards.Length);
        var card = cards[0];
        Assert.True(Vector3.Distance(card.Transform.Position, World(image.mainPositions)) < 1e-4f);
        Assert.True(MathUtil.Angle(card.Transform.Rotation, Facing * image.orientations) < 1e-2f);
        var box = card.GetComponent<BoxCollider>()!;
        // Width and height are handed to the card as text and don't alter the collider, which
        // stays 1 by 1 even for a "2" by "0.5" image.
        Assert.Equal(new Vector3(1, 1, 1e-4f), box.Size);
        Assert.Equal(("2", "0.5", "31"), (card.width, card.height, card.stickerId));
        // The empty path resolves to the default picture on the overridden content server, while a
        // full address is kept unchanged.
        Assert.Equal("http://127.0.0.1:9/media/resources/images/freeNFT.png", card.url);
        Assert.Equal("http://pics/a.png", cards[1].url);
    }

    [Fact]
    public void Models_load_their_reference_with_a_locked_mover_and_their_scale()
    {
        var tree = At(new Vector3(0, 0, 1), type: "3D");
        tree.bundleName = "Tree-01";
        tree.grounded = true;
        tree.SModel_scale = "1.5";
        tree.objectId = "55";
        var rock = At(new Vector3(1, 0, 1), type: "3d", text: "Rock");
        // An unreadable scale is logged and replaced by 1, so the rock is still built at its
        // normal size.
        rock.SModel_scale = "big";
        Place(tree, rock);

        Assert.Equal(2, Placement.models.Count);
        var (t, r) = (Placement.models[0], Placement.models[1]);
        // The bundle name wins over the text, which serves only when no bundle is named; both are
        // lowercased for the request.
        Assert.Equal(["tree-01", "rock"], Bundles.Requests.Select(q => q.Key));
        // Height is left out, so the check covers only where the grounded model stands on the
        // plan, not its level.
        Assert.True(Vector3.Distance(t.Transform.Position with { Y = 0 }, World(tree.mainPositions) with { Y = 0 }) < 1e-4f);
        var mover = t.GetComponent<Mover>()!;
        Assert.True(mover.locked);
        Assert.False(Models.editModeOn);
        Assert.Equal("55", mover.objectId);
        Assert.True(mover.landed);
        Assert.Equal(new Vector3(1.5f), t.Transform.LocalScale);
        Assert.Equal(Vector3.One, r.Transform.LocalScale);
        Assert.Contains(Logs.Messages, m => m.Contains("Bad model scale 'big'", StringComparison.Ordinal));
        Assert.NotNull(t.Transform.Find(AssetLoader.DefaultInstantiatedObjectName));
    }

    [Fact]
    public void Labels_take_their_categorys_template_and_show_the_object()
    {
        // "Fast Food Shop" names two categories, and food wins. Template names are compared by
        // prefix, so a suffix on the copy's name does no harm.
        Place(At(new Vector3(0, 2, 0), text: "Burger Bar", sType: "Fast Food Shop"), At(new Vector3(1, 2, 0), text: "Mall", sType: "Shop"));
        var (food, shop) = (Placement.stickerObjects[0], Placement.stickerObjects[1]);
        Assert.StartsWith(Placement.stickerFood!.Name, food.Name, StringComparison.Ordinal);
        Assert.StartsWith(Placement.stickerShop!.Name, shop.Name, StringComparison.Ordinal);
        Assert.Equal("Burger Bar", food.GetComponent<StickerController>()!.sText!.Text);
        Assert.True(Vector3.Distance(food.Transform.Position, World(new Vector3(0, 2, 0))) < 1e-4f);
    }

    [Fact]
    public void Models_with_a_path_get_their_trajectory()
    {
        var moving = At(new Vector3(0, 0, 1), type: "3D", text: "bird");
        moving.sTrajectoryPath = "\"p\": [[0, 0], [1, 0]]";
        moving.sTrajectoryOffset = "2";
        moving.sTrajectoryPeriod = "10";
        var still = At(new Vector3(1, 0, 1), type: "3D", text: "rock");
        // A path that can't be used still leaves the Trajectory component on the model, but with
        // go false.
        still.sTrajectoryPath = "x";
        Place(moving, still);
        var (given, none) = (Placement.models[0].GetComponent<Trajectory>()!, Placement.models[1].GetComponent<Trajectory>()!);
        Assert.Equal(("\"p\": [[0, 0], [1, 0]]", "2", "10", true), (given.sTrajectory, given.sOffset, given.sTimePeriod, given.go));
        Assert.Same(Client, given.kvapi);
        Assert.False(none.go);
    }

    [Fact]
    public void Token_bound_objects_take_the_tokens_media_or_else_the_defaults_and_are_completed_once_loaded()
    {
        // Three cases: token 8 has a video, token 9 has a record without usable media, and the
        // third object's id is no number, so no record can be looked up.
        var tokens = new FakeTokens { Media = { [8] = new TokenMedia("http://media/token.mp4", null, null, null), [9] = new TokenMedia(null, null, null, "") } };
        Placement.tokenObjects = tokens;
        var video = At(new Vector3(0, 1, 0), path: "own.mp4", source: "nft-api");
        video.objectId = "8";
        var model = At(new Vector3(1, 0, 0), type: "3D", source: "nft-api");
        model.objectId = "9";
        var noRecord = At(new Vector3(2, 0, 0), type: "3D", source: "nft-api");
        noRecord.objectId = "not a number";
        Place(video, model, noRecord);
        Loop.StepSeconds(0.2);

        Assert.Equal(1, tokens.Prepared);
        // Token videos are not entered in videoURLs, so the screen is found through the tree,
        // skipping loaders without an address.
        Assert.Empty(Placement.videoURLs);
        var screen = Placement.recos[0].GetComponentsInChildren<VideoLoader>().Single(v => v.url.Length > 0);
        Assert.Equal("http://media/token.mp4", screen.url);
        // Both models fall back to the default model, the second one from the cache.
        Assert.Equal([AnchoredObjectBuilder.DefaultModelId], Bundles.Requests.Select(r => r.Key));
        Assert.All(Placement.models, m => Assert.Null(m.GetComponent<Mover>()));
        Assert.All(Placement.models, m => Assert.NotNull(m.Transform.Find(AssetLoader.DefaultInstantiatedObjectName)));
        // Completion passes on the object's id as text, so even the one that can't be parsed is
        // reported.
        Assert.Equal(["8", "9", "not a number"], tokens.Completed);
    }

    /// <summary>
    /// Serves media from a dictionary, where an unknown id doesn't throw, and records calls so that
    /// tests can check their count and order.
    /// </summary>
    sealed class FakeTokens : ITokenObjects
    {
        public Dictionary<int, TokenMedia> Media { get; } = [];
        public List<string> Completed { get; } = [];
        public int Prepared;
        public void PrepareTokens() => Prepared++;
        public TokenMedia? GetMedia(int arId) => Media.GetValueOrDefault(arId);
        public void AddMarker(SceneObject model, StickerInfo sticker) => Completed.Add(sticker.objectId);
    }
}
