/*
 * Checks how LocalizationAnswerParser turns a server's JSON answer and the camera's capture pose
 * into stickers placed in the scene. Each test passes an answer to Parse with a flag that picks
 * the legacy or the GeoPose format, then compares the origin, corners and texts of the result. A
 * parser keeps state between calls: an answer with stickers adds its reconstruction to recoList,
 * and a later answer with the same id is served from there. Tests of that behaviour therefore call
 * Parse twice on one parser, and the order of the two fixtures matters.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Localization;

public class AnswerParserTests
{
    const float Mm = 1e-3f;

    /// <summary>
    /// A positive angle turns +z towards +x, so Yaw(90) takes (x, y, z) to (z, y, −x). The worked
    /// positions in these tests rely on that.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = Mm)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Order counts as well as position: corner j must match expected[j], so a list that starts at
    /// another corner fails.
    /// </summary>
    static void Corners(StickerInfo s, params Vector3[] expected)
    {
        Assert.Equal(4, s.positions.Length);
        for (int j = 0; j < 4; j++) Near(expected[j], s.positions[j]);
    }

    // Capture: camera at (10, 0, 5) turned 180° about y. The answer puts the camera at (1, 2, 3) turned 90°,
    // so the reconstruction's origin lands at (7, −2, 6) turned 90°, and a point (x, y, z) of the
    // reconstruction at (7 + z, −2 + y, 6 − x).
    static readonly RigidPose Capture = new(new Vector3(10, 0, 5), Yaw(180));

    [Fact]
    public void Legacy_answer_places_corners_under_the_capture_pose()
    {
        var parser = new LocalizationAnswerParser();
        var result = parser.Parse(Fixtures.Read("legacy_new.json"), false, Capture);

        Assert.Equal("123", result.RecoId);
        Near(new Vector3(7, -2, 6), result.Origin.Position);
        GeodesyTests.SameRotation(Yaw(90), result.Origin.Rotation);

        var stickers = result.Stickers!;
        Assert.Equal(2, stickers.Length);

        var duck = stickers[0];
        // mainPositions stays in the reconstruction's frame, while the corners are in the scene.
        // The point (2, 1, 4) maps to (7 + 4, −2 + 1, 6 − 2) = (11, −1, 4), which is the centre of
        // the corners below.
        Near(new Vector3(2, 1, 4), duck.mainPositions);
        GeodesyTests.SameRotation(Quaternion.Identity, duck.orientations);
        Corners(duck, new(11, -1.5f, 3.5f), new(11, -1.5f, 4.5f), new(11, -0.5f, 4.5f), new(11, -0.5f, 3.5f));
        Assert.Equal(("12", "12", "Duck", "3D", "OBJECT", "duck"), (duck.sId, duck.objectId, duck.sText, duck.type, duck.subType, duck.bundleName));
        Assert.Equal(("food", "3dobject", "0.5", "8", "open_url"), (duck.sType, duck.sSubType, duck.SModel_scale, duck.sTrajectoryPeriod, duck.sOnTap));
        Assert.Equal(("1 Main Street", "http://example.org/duck", "duck.png", "1.2", "0.8"), (duck.sAddress, duck.sUrl_ta, duck.sImage, duck.height, duck.width));
        Assert.Equal("\"points\": [[0, 0, 0], [2, 0, 0]]", duck.sTrajectoryPath);
        Assert.True(duck.grounded);
        Assert.False(duck.vertical);

        var clip = stickers[1];
        Near(new Vector3(0, 0, 10), clip.mainPositions);
        GeodesyTests.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 6), clip.orientations);
        // Mapped back, the corners lie at offsets of ±1 in x and y and ±0.1 in z around (0, 0,
        // 10). The −30° orientation does not turn them: it is handed over separately.
        Corners(clip, new(17.1f, -3, 5), new(17.1f, -3, 7), new(16.9f, -1, 7), new(16.9f, -1, 5));
        Assert.Equal(("VIDEO", "http://127.0.0.1:14350/content/clip.mp4", "12", "4.5", ""), (clip.type, clip.sPath, clip.sFeedbackAmount, clip.sRating, clip.source));
        Assert.True(clip.vertical);

        // The cache keeps the corners in the reconstruction's own frame, and neither object id nor review count.
        var entry = Assert.Single(parser.recoList);
        Assert.Equal(1f, entry.scale3dcloud);
        // The stored camera has y −2, although the origin above is worked out with the camera at y
        // 2. The sign differs between the stored coordinate and the pose.
        Assert.Equal(new Vector3(1, -2, 3), entry.lastCamCoordinate);
        var cachedDuck = entry.stickerArray![0];
        // This is the corner before placement: (2.5, 0.5, 4) maps to (7 + 4, −2 + 0.5, 6 − 2.5) =
        // (11, −1.5, 3.5), the first corner checked above.
        Near(new Vector3(2.5f, 0.5f, 4), cachedDuck.positions[0]);
        Assert.Equal(("", "Duck", "duck"), (cachedDuck.objectId, cachedDuck.sText, cachedDuck.bundleName));
        Assert.Equal("", entry.stickerArray[1].sFeedbackAmount);
    }

    [Fact]
    public void Known_legacy_reconstruction_serves_the_cache_at_the_new_pose()
    {
        var parser = new LocalizationAnswerParser();
        parser.Parse(Fixtures.Read("legacy_new.json"), false, Capture);

        // Camera now at (1, 2, 5) unturned and the capture at the world origin: the origin is at (−1, −2, −5).
        var result = parser.Parse(Fixtures.Read("legacy_known.json"), false, RigidPose.Identity);

        Assert.Equal("123", result.RecoId);
        Near(new Vector3(-1, -2, -5), result.Origin.Position);
        // The distance runs from the camera stored by the first answer, (1, −2, 3), to the new
        // one, (1, −2, 5).
        Assert.Equal(2f, parser.cameraDistance, 1e-5f);
        Assert.Single(parser.recoList);

        var stickers = result.Stickers!;
        Assert.Equal(2, stickers.Length);
        var duck = stickers[0];
        // The cached corner plus the new origin gives the place: (2.5, 0.5, 4) + (−1, −2, −5) =
        // (1.5, −1.5, −1). The capture pose of the first answer no longer has any part in it.
        Corners(duck, new(1.5f, -1.5f, -1), new(0.5f, -1.5f, -1), new(0.5f, -0.5f, -1), new(1.5f, -0.5f, -1));
        Assert.Equal(("Duck", "food", "3dobject", "open_url", "1 Main Street"), (duck.sText, duck.sType, duck.sSubType, duck.sOnTap, duck.sAddress));
        // Only the texts travel: the placement moves a known reconstruction and builds nothing.
        Assert.Equal(("", "", "", "", ""), (duck.objectId, duck.type, duck.source, duck.bundleName, duck.SModel_scale));
        Assert.Equal(Vector3.Zero, duck.mainPositions);
        Assert.Equal("Clip", stickers[1].sText);
        // The entry now holds the latest camera, so the next distance is measured from here and
        // not from the first answer.
        Assert.Equal(new Vector3(1, -2, 5), parser.recoList[0].lastCamCoordinate);
    }

    [Fact]
    public void An_exact_sticker_id_wins_and_reconstruction_ids_are_compared_whole()
    {
        var parser = new LocalizationAnswerParser();
        var result = parser.Parse(Fixtures.Read("legacy_ids.json"), false, RigidPose.Identity);

        // Three leading placeholders with ids; the scan of objects stops at the third. "12" is an exact match
        // though "123" contains it; "1" has none, so the last sticker containing it serves.
        var texts = result.Stickers!.Select(s => s.sText).ToArray();
        Assert.Equal(["twelve", "one-two-three", "seventeen"], texts);

        // The parsed answer is cached under "12". With "123" beside it, a search by containment
        // could return the wrong entry for "12" and would find something for "2", which must give
        // null.
        parser.recoList.Add(new RecoInfo { id = "123" });
        Assert.Equal("12", parser.checkRecoID("12")!.id);
        Assert.Equal("123", parser.checkRecoID("123")!.id);
        Assert.Null(parser.checkRecoID("2"));
        Assert.Null(parser.checkRecoID(null));
    }

    /// <summary>
    /// Both A17 and B1 contain "1", so the later one serves, while "7" occurs only in A17. For "8"
    /// nothing matches, yet the placeholder still yields a sticker at index 0, with an empty text.
    /// </summary>
    [Theory]
    [InlineData("17", "A17")]
    [InlineData("1", "B1 last")]
    [InlineData("7", "A17")]
    [InlineData("8", "")]
    [InlineData("B1", "B1 last")]
    public void Without_an_exact_match_the_last_sticker_whose_id_contains_the_placeholder_id_serves(string placeholder, string text)
    {
        var answer = """
            {"camera":{"pose":{"position":{"x":0,"y":0,"z":0}}},"reconstruction_id":"9",
             "placeholders":[{"placeholder_id":"PLACEHOLDER","pose":{"position":{"x":0,"y":0,"z":1}}},{"placeholder_id":"none"}],
             "objects":[{"sticker":{"sticker_id":"A17","sticker_text":"A17"}},{"sticker":{"sticker_id":"B1","sticker_text":"B1 last"}}]}
            """;
        var result = new LocalizationAnswerParser().Parse(answer.Replace("PLACEHOLDER", placeholder, StringComparison.Ordinal), false, RigidPose.Identity);
        Assert.Equal(text, result.Stickers![0].sText);
    }

    /// <summary>
    /// The pose alone would be enough to place an origin, but the id is what a reconstruction is
    /// cached and looked up by, so its absence fails the whole answer.
    /// </summary>
    [Fact]
    public void Answer_with_a_pose_but_no_reconstruction_id_fails_and_caches_nothing()
    {
        var parser = new LocalizationAnswerParser();
        using var log = Log.Capture();
        var result = parser.Parse(Fixtures.Read("legacy_no_reco_id.json"), false, RigidPose.Identity);
        Assert.False(result.Success);
        Assert.Null(result.Stickers);
        Assert.Empty(parser.recoList);
        Assert.True(log.Contains("Can't localize"));
    }

    /// <summary>
    /// This differs from a failure: the id and the origin are still returned, and only Stickers is
    /// null. With the capture at identity, a camera at (1, 0, 0) puts the origin at (−1, 0, 0).
    /// </summary>
    [Fact]
    public void Legacy_answer_without_placeholders_gives_no_array_and_no_cache_entry()
    {
        var parser = new LocalizationAnswerParser();
        var result = parser.Parse("{\"camera\":{\"pose\":{\"position\":{\"x\":1,\"y\":0,\"z\":0}}},\"reconstruction_id\":\"8\"}", false, RigidPose.Identity);
        Assert.Equal("8", result.RecoId);
        Assert.Null(result.Stickers);
        Assert.Empty(parser.recoList);
        Near(new Vector3(-1, 0, 0), result.Origin.Position);
    }

    /// <summary>
    /// The spelling of the message tells which format the parser was asked to read: "Can't" for
    /// legacy, "Cant" for GeoPose. 1e39 is a valid JSON number but lies beyond the largest float,
    /// about 3.4e38, so it is not finite as a coordinate. The Replace calls depend on the exact
    /// text and spacing of the fixtures: if those change, nothing is replaced, the answer stays
    /// usable and the row fails.
    /// </summary>
    public static TheoryData<string, bool, string> Failures => new()
    {
        { "", false, "Can't localize" },
        { "", true, "Cant localize" },
        { Fixtures.Read("html_error.html"), false, "Can't localize" },
        { Fixtures.Read("html_error.html"), true, "Cant localize" },
        { "null", false, "Can't localize" },
        { "null", true, "Cant localize" },
        { "{\"status\":\"no match\",\"reconstruction_id\":5}", false, "Can't localize" },
        // A legacy answer is not a GeoPose answer, and the reverse.
        { Fixtures.Read("legacy_new.json"), true, "Cant localize" },
        { Fixtures.Read("geopose_local.json"), false, "Can't localize" },
        { "{\"camera\":{},\"camera\":{},\"reconstruction_id\":1}", false, "Can't localize" },
        // A pose that is not finite places nothing, and is not cached.
        { Fixtures.Read("legacy_new.json").Replace("\"x\": 1,", "\"x\": \"NaN\",", StringComparison.Ordinal), false, "Can't localize" },
        { Fixtures.Read("legacy_new.json").Replace("\"x\": 1,", "\"x\": 1e39,", StringComparison.Ordinal), false, "Can't localize" },
        { Fixtures.Read("legacy_new.json").Replace("\"x\": 2,", "\"x\": \"-Infinity\",", StringComparison.Ordinal), false, "Can't localize" },
        { Fixtures.Read("legacy_new.json").Replace("{ \"x\": 1, \"y\": 1, \"z\": 0.1 }", "{ \"x\": \"NaN\", \"y\": 1, \"z\": 0.1 }", StringComparison.Ordinal), false, "Can't localize" },
        { Fixtures.Read("geopose_local.json").Replace("\"y\": -1.5,", "\"y\": \"Infinity\",", StringComparison.Ordinal), true, "Cant localize" },
        { Fixtures.Read("geopose_local.json").Replace("\"x\": 2,", "\"x\": 1e39,", StringComparison.Ordinal), true, "Cant localize" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Unusable_answers_fail_with_their_message(string body, bool geopose, string message)
    {
        var parser = new LocalizationAnswerParser();
        var panel = new RecordingDebugPanel();
        parser.Debug = panel;
        using var log = Log.Capture();
        var result = parser.Parse(body, geopose, Capture);
        // Failures share one instance, so the check is by reference. The panel is told in two
        // calls: the message through statusDebug, and "cant loc" in place of the id through
        // setDebugPose.
        Assert.Same(LocalizationResult.Failed, result);
        Assert.Empty(parser.recoList);
        Assert.True(log.Contains(message));
        Assert.Equal(message, panel.Status);
        Assert.Equal("cant loc", panel.RecoId);
    }

    [Fact]
    public void GeoPose_local_mode_reads_the_local_poses()
    {
        var parser = new LocalizationAnswerParser();
        // Camera reported at (0, 1.5, 0); captured at (5, 1.5, −2) turned 90°: a point (x, y, z) of the
        // reconstruction lands at (5 + z, y, −2 − x).
        var result = parser.Parse(Fixtures.Read("geopose_local.json"), true, new RigidPose(new Vector3(5, 1.5f, -2), Yaw(90)));

        Assert.Equal("1", result.RecoId);
        Near(new Vector3(5, 0, -2), result.Origin.Position);
        var stickers = result.Stickers!;
        Assert.Equal(2, stickers.Length);

        var card = stickers[0];
        Near(new Vector3(2, 1, 4), card.mainPositions);
        GeodesyTests.SameRotation(Yaw(45), card.orientations);
        // Mapped back, the corners are ±0.5 in x and y around (2, 1, 4), all at z 4. As in the
        // legacy format, the card's own turn of 45° does not move them.
        Corners(card, new(9, 0.5f, -4.5f), new(9, 0.5f, -3.5f), new(9, 1.5f, -3.5f), new(9, 1.5f, -4.5f));
        Assert.Equal(("9002", "9002", "IMAGE", "nft-api", "1.5", "1"), (card.objectId, card.sId, card.type, card.source, card.width, card.height));
        Assert.True(card.vertical);

        var bakery = stickers[1];
        Assert.Equal(("Bakery", "food", "31"), (bakery.sText, bakery.sType, bakery.objectId));
        // The four corners fall on one point: (−3, 0, 6) in the reconstruction maps to (5 + 6, 0,
        // −2 + 3) = (11, 0, 1).
        Corners(bakery, new(11, 0, 1), new(11, 0, 1), new(11, 0, 1), new(11, 0, 1));
        Assert.Equal("1", Assert.Single(parser.recoList).id);
    }

    [Fact]
    public void GeoPose_earth_centred_mode_works_relative_to_the_first_camera()
    {
        var parser = new LocalizationAnswerParser { ecef = true };
        var capture = new RigidPose(new Vector3(0, 1.6f, 0), Quaternion.Identity);
        var panel = new RecordingDebugPanel();
        parser.Debug = panel;

        // The camera's quaternion and the turn for Earth-frame cameras cancel out: the camera sits unturned at
        // its own zero, so the origin is the capture pose.
        var first = parser.Parse(Fixtures.Read("geopose_ecef.json"), true, capture);
        Assert.Equal("1", first.RecoId);
        Near(capture.Position, first.Origin.Position);
        GeodesyTests.SameRotation(Quaternion.Identity, first.Origin.Rotation);
        Assert.Equal(0.001f, panel.Xc);

        var cube = Assert.Single(first.Stickers!);
        Near(new Vector3(1, -2, 3), cube.mainPositions);
        GeodesyTests.SameRotation(Quaternion.Identity, cube.orientations);
        // The cube's centre at y −2 plus the capture height of 1.6 gives −0.4, and the corners lie
        // 0.5 below and above it: −0.9 and 0.1.
        Corners(cube, new(1.5f, -0.9f, 3), new(0.5f, -0.9f, 3), new(0.5f, 0.1f, 3), new(1.5f, 0.1f, 3));
        Assert.Equal(("cube", "3D", "41"), (cube.bundleName, cube.type, cube.objectId));
        var entry = Assert.Single(parser.recoList);
        // The zero pose has to keep double precision. Floats of this size step by 0.5, so the .75
        // would be lost, and with it the accuracy of every offset taken from this pose.
        Assert.Equal(5249000.75, entry.zeroCamEcefPose.z);

        // Two metres further along the Earth-centred z: the reconstruction moves back by as much.
        var again = parser.Parse(Fixtures.Read("geopose_ecef_again.json"), true, capture);
        Near(new Vector3(0, 1.6f, -2), again.Origin.Position);
        Assert.Equal(2f, parser.cameraDistance, 1e-5f);
        Corners(again.Stickers![0], new(1.5f, -0.9f, 1), new(0.5f, -0.9f, 1), new(0.5f, 0.1f, 1), new(1.5f, 0.1f, 1));
        // The panel's first value is 0.001 after the answer that adds the reconstruction and 0
        // after the one that finds it cached.
        Assert.Equal(0f, panel.Xc);
        Assert.StartsWith("DbGL: 2", panel.Texts[18]);
    }

    [Theory]
    [InlineData("geopose_v10.json", "Up high", "place")]
    [InlineData("geopose_v01.json", "Up high, old form", "shop")]
    public void GeoPose_geodetic_mode_reads_either_version(string fixture, string text, string category)
    {
        var parser = new LocalizationAnswerParser { useGeopose = true };
        var result = parser.Parse(Fixtures.Read(fixture), true, RigidPose.Identity);

        Assert.Equal("1", result.RecoId);
        // The first camera is its own zero, so the origin equals the capture pose, here the
        // identity, despite the large geodetic coordinates.
        Near(Vector3.Zero, result.Origin.Position);
        var label = Assert.Single(result.Stickers!);
        // Ten metres up the normal: east, north, up (0, 0, 10), mirrored into the scene as (0, −0, 10).
        Near(new Vector3(0, 0, 10), label.mainPositions);
        GeodesyTests.SameRotation(Quaternion.Identity, label.orientations);
        Corners(label, new(0.5f, -0.5f, 10), new(-0.5f, -0.5f, 10), new(-0.5f, 0.5f, 10), new(0.5f, 0.5f, 10));
        Assert.Equal((text, category), (label.sText, label.sType));
        Assert.Equal(55.7512436, parser.recoList[0].zeroCamGeoPose.lat);
    }

    [Fact]
    public void GeoPose_answer_without_objects_keeps_no_zero_pose()
    {
        var parser = new LocalizationAnswerParser { ecef = true };
        var empty = parser.Parse(Fixtures.Read("geopose_ecef_again.json"), true, RigidPose.Identity);
        Assert.Equal("1", empty.RecoId);
        Assert.Null(empty.Stickers);
        Assert.Empty(parser.recoList);

        // The next answer takes its own camera as the zero pose again.
        var next = parser.Parse(Fixtures.Read("geopose_ecef.json"), true, RigidPose.Identity);
        // The empty answer came from a camera 2 m further along z. Had it stayed as the zero pose,
        // this origin would be at (0, 0, 2) and the z below would be 5249002.75.
        Near(Vector3.Zero, next.Origin.Position);
        Assert.Equal(5249000.75, parser.recoList[0].zeroCamEcefPose.z);
    }

    internal sealed class RecordingDebugPanel : ILocalizationDebugPanel
    {
        public string? Status;
        public string? RecoId;
        /// <summary>
        /// Starts as NaN because 0 is a value that a test expects; an untouched panel must not pass
        /// for one that was set.
        /// </summary>
        public float Xc = float.NaN;
        /// <summary>
        /// Keeps the last text for each index, so a second Parse overwrites what the first one
        /// showed.
        /// </summary>
        public readonly Dictionary<int, string> Texts = [];
        public (float, float, float)? Gps;
        public string? Method;

        public void statusDebug(string text) => Status = text;

        public void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId)
        {
            Xc = xc;
            RecoId = recoId;
        }

        public void gpsDebug(float lat, float lon, float hdop) => Gps = (lat, lon, hdop);
        public void localizationMethodDebug(bool oscp, bool ecef, bool geo) => Method = $"{oscp} {ecef} {geo}";
        public void SetDebugText(int index, string text) => Texts[index] = text;
    }
}
