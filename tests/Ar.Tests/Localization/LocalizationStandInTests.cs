/*
 * Tests the localization server over HTTP without the AR client: requests are built through
 * LocalizationWire or by hand, and answers are read by LocalizationAnswerParser or compared as
 * text. InitializeAsync starts a new server for each test, with its own bundle folder and a clock
 * that stands still. The server asks for the camera pose through a callback that reads the pose
 * field, so a test sets that field before it posts. A parser remembers the reconstructions it has
 * seen, so tests of relocalization keep one parser for all their answers.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using Ovarek.Devstack.Localization;

namespace Ovarek.Ar.Tests.Localization;

public sealed class LocalizationStandInTests : IAsyncLifetime
{
    static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0xFF, 0xD9];
    /// <summary>
    /// Shared by all tests of the class, while each test has its own server; hence every request
    /// spells out BaseUrl instead of relying on a base address.
    /// </summary>
    static readonly HttpClient Http = new();

    CameraPoseSample pose = new(new Vector3(0, 1.6f, 0), Quaternion.Identity);
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    RunningLocalizationStandIn server = null!;
    string bundles = null!;

    public async Task InitializeAsync()
    {
        bundles = Directory.CreateTempSubdirectory("bundles").FullName;
        // Port 0 lets the system pick a free port, so servers do not collide; the actual one is
        // read back from BaseUrl.
        server = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions
        {
            Port = 0,
            BundleFolder = bundles,
            CameraPose = () => pose,
            Clock = () => 1234567.25,
        });
    }

    public async Task DisposeAsync()
    {
        // The server is stopped first, so it no longer serves from the folder when that is
        // deleted.
        await server.DisposeAsync();
        Directory.Delete(bundles, true);
    }

    /// <summary>
    /// Takes degrees and converts them to the radians System.Numerics expects: a yaw of 180 becomes
    /// π.
    /// </summary>
    static Quaternion Turn(float yaw, float pitch, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);

    /// <summary>
    /// A null description or hint leaves that form part out altogether. Status 200 is asserted for
    /// every call, so this helper suits answers that report a failed localization, but not refused
    /// requests.
    /// </summary>
    async Task<string> PostMultipart(string? description, bool withImage = true, string? hint = null)
    {
        using var form = new MultipartFormDataContent();
        if (withImage)
        {
            var image = new ByteArrayContent(Jpeg);
            image.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
            form.Add(image, "image", "test.jpg");
        }
        if (description is not null) form.Add(new StringContent(description), "description");
        if (hint is not null) form.Add(new StringContent(hint), "hint");
        using var response = await Http.PostAsync(server.BaseUrl + "/api/localizer/localize", form);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    async Task<string> PostGeoPose(float lat = 55.7512436f, float lon = 37.6184f)
    {
        var body = LocalizationWire.GeoPoseBody("270", Jpeg, new GpsReading(lat, lon, 5));
        using var response = await Http.PostAsync(server.BaseUrl + "/scrs/geopose_objs_local",
            new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    string StreetDescription => LocalizationWire.Description(new GpsReading(55.7512436f, 37.6184f, 5), "270");

    /// <summary>
    /// The two geodetic modes set the parser up alike and differ only in the GeoPose version the
    /// server writes, so the parser has to tell the versions apart from the answer.
    /// </summary>
    public static TheoryData<string, float> Modes => new()
    {
        { "legacy", 1e-3f },
        { "local", 1e-3f },
        { "ecef", 2e-3f },
        { "geodetic 1.0", 5e-3f },
        { "geodetic 0.1", 5e-3f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task Answers_for_the_true_camera_pose_keep_content_at_its_world_position(string mode, float tolerance)
    {
        // One parser serves the whole walk, because the later answers are placed against what it
        // built from the first one.
        var parser = new LocalizationAnswerParser { ecef = mode == "ecef", useGeopose = mode.StartsWith("geodetic") };
        server.StandIn.GeoPoseVersion10 = mode != "geodetic 0.1";
        bool geopose = mode != "legacy";
        var street = server.StandIn.Reconstructions[0];

        // First answer builds the reconstruction, later ones move it; objects must not move in the world.
        CameraPoseSample[] walk =
        [
            new(new Vector3(0.5f, 1.6f, -1), Turn(10, -5, 2)),
            new(new Vector3(3, 1.5f, 9), Turn(200, 15, -3)),
            new(new Vector3(-6, 1.7f, 25), Turn(95, 0, 0)),
        ];
        for (int i = 0; i < walk.Length; i++)
        {
            // The same pose goes to the server, through the callback, and to the parser as the
            // capture pose. With both in agreement, the camera's movement cancels out and the
            // corners must stay put.
            pose = walk[i];
            var answer = geopose ? await PostGeoPose() : await PostMultipart(StreetDescription);
            var result = parser.Parse(answer, geopose, new RigidPose(pose.Position, pose.Rotation));

            Assert.True(result.Success, mode + " answer " + i);
            Assert.Equal(geopose ? "1" : street.Id, result.RecoId);
            var stickers = result.Stickers!;
            Assert.Equal(street.Objects.Count, stickers.Length);
            for (int k = 0; k < stickers.Length; k++)
            {
                var corners = street.Objects[k].Corners();
                for (int j = 0; j < 4; j++)
                {
                    Assert.True(Vector3.Distance(corners[j], stickers[k].positions[j]) <= tolerance,
                        $"{mode} answer {i} object {k} corner {j}: {stickers[k].positions[j]} instead of {corners[j]}");
                }

                // Centres and rotations are checked for the first answer alone, which builds the
                // reconstruction; the later ones are judged by their corners.
                if (i > 0) continue;
                // The first answer's centres and rotations sit under the origin exactly where the objects stand.
                var world = result.Origin.Compose(new RigidPose(stickers[k].mainPositions, stickers[k].orientations));
                Assert.True(Vector3.Distance(street.Objects[k].Position, world.Position) <= tolerance, $"{mode} centre {k}");
                GeodesyTests.SameRotation(street.Objects[k].Rotation, world.Rotation, 1e-4f);
            }
        }
    }

    [Fact]
    public async Task Multipart_answer_carries_every_kind_of_object()
    {
        var parser = new LocalizationAnswerParser();
        // The identity pose does not match the server's camera, so positions would be off here;
        // the test looks only at paths, types and ids.
        var result = parser.Parse(await PostMultipart(StreetDescription), false, RigidPose.Identity);
        var stickers = result.Stickers!;

        Assert.Contains(stickers, s => s.sPath.EndsWith("/content/clip.mp4") && s.type == "VIDEO");
        Assert.Contains(stickers, s => s.type == "IMAGE" && s.sPath == "http://127.0.0.1:14350/content/poster1.png");
        Assert.Contains(stickers, s => s.type == "3D" && s.bundleName == "cube");
        Assert.Contains(stickers, s => s.bundleName == "duck" && s.sTrajectoryPath.Length > 2);
        foreach (var category in new[] { "food", "place", "shop", "info" })
            Assert.Contains(stickers, s => s.sType == category);
        Assert.Contains(stickers, s => s.sDescription.Contains("transfer"));
        // Objects from "nft-api" must carry the same value in objectId and sId. The comparison
        // also fixes their order, 9001 to 9003.
        var tokenBound = stickers.Where(s => s.source == "nft-api").Select(s => (s.objectId, s.sId)).ToArray();
        Assert.Equal([("9001", "9001"), ("9002", "9002"), ("9003", "9003")], tokenBound);
    }

    [Fact]
    public async Task Fix_or_hint_chooses_the_reconstruction()
    {
        var parser = new LocalizationAnswerParser();
        // This latitude is 0.00054 degrees north of the street fix, about 60 m, which is enough
        // for the server to choose 1002.
        var nearSquare = LocalizationWire.Description(new GpsReading(55.7517836f, 37.6184f, 5), "270");
        Assert.Equal("1002", parser.Parse(await PostMultipart(nearSquare), false, RigidPose.Identity).RecoId);

        var hint = LocalizationWire.ReconstructionHint("1002");
        // The fix is the street's, so getting 1002 shows that the hint outweighs the position.
        Assert.Equal("1002", parser.Parse(await PostMultipart(StreetDescription, hint: hint), false, RigidPose.Identity).RecoId);

        var far = LocalizationWire.Description(new GpsReading(-33.86882f, 151.2093f, 5), "270");
        // Finding no reconstruction is still answered with status 200; the failure shows only in
        // the parsed result.
        Assert.False(parser.Parse(await PostMultipart(far), false, RigidPose.Identity).Success);

        // Index 1 is the second post, the one with the hint; a request added before it would shift
        // the index.
        var got = server.Received[1];
        Assert.Equal((hint, "test.jpg", "image/jpeg", Jpeg.Length), (got.Hint, got.ImageFileName, got.ImageContentType, got.ImageLength));
        Assert.Equal(StreetDescription, got.Description);
    }

    public static TheoryData<string, string, string> BadRequests => new()
    {
        { "multipart without image", "/api/localizer/localize", "no image" },
        { "multipart without fix", "/api/localizer/localize", "no fix" },
        { "geopose without image", "/scrs/geopose_objs_local", "no image" },
        { "geopose without fix", "/scrs/geopose_objs_local", "no fix" },
        { "geopose not json", "/scrs/geopose_objs_local", "garbage" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Request_without_image_or_fix_is_refused(string name, string path, string fault)
    {
        HttpContent content;
        // Only the multipart path contains "localize"; the GeoPose path ends in "local" and takes
        // the other branch.
        if (path.Contains("localize"))
        {
            var form = new MultipartFormDataContent();
            if (fault != "no image") form.Add(new ByteArrayContent(Jpeg), "image", "test.jpg");
            form.Add(new StringContent(fault == "no fix" ? "{\"rotation\": 270,\"mirrored\": false}" : StreetDescription), "description");
            content = form;
        }
        else
        {
            var body = LocalizationWire.GeoPoseBody("270", fault == "no image" ? [] : Jpeg, new GpsReading(55.75f, 37.61f, 5));
            // The cut works only while the body holds exactly this text. If the number format
            // changed, nothing would be removed, the request would count as valid and the test
            // would fail.
            if (fault == "no fix") body = body.Replace("\"latitude\":55.75,", "");
            if (fault == "garbage") body = "<html>";
            content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        using var response = await Http.PostAsync(server.BaseUrl + path, content);
        Assert.True(HttpStatusCode.BadRequest == response.StatusCode, name);
        // A refused request must not be recorded, so Received holds only those the server
        // accepted.
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task Prepare_and_timestamp_answer()
    {
        // The street fix lists both reconstructions, since preparing covers the surroundings and
        // not just the best match.
        var prepare = await Http.GetStringAsync(server.BaseUrl + LocalizationWire.PrepareQuery(55.7512436f, 37.6184f));
        Assert.Equal("{\"status\":\"prepared\",\"reconstructions\":[\"1001\",\"1002\"]}", prepare);
        using var bad = await Http.GetAsync(server.BaseUrl + "/api/localizer/prepare?lat=abc");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        // The fixed clock value can be held exactly in binary, so the answer can be compared as
        // text.
        Assert.Equal("1234567.25", await Http.GetStringAsync(server.BaseUrl + "/api/v2/server_timestamp"));
    }

    [Fact]
    public async Task Bundles_come_from_the_folder_and_nothing_else()
    {
        // Asked before the file exists and again after it is written, which shows that the folder
        // is looked up on each request and not just at start.
        using (var missing = await Http.GetAsync(server.BaseUrl + "/media/3d/cube/android/bundle"))
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        byte[] glb = [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(bundles, "cube.glb"), glb);
        // This file sits beside the bundle folder, where an id that climbs one level up would find
        // it.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(bundles)!, "secret.glb"), glb);
        Assert.Equal(glb, await Http.GetByteArrayAsync(server.BaseUrl + "/media/3d/cube/android/bundle"));

        // The slashes are percent-encoded so that each id travels as a single path segment;
        // "%2E%2E%2F" stands for "../". The last id names an existing file with its extension and
        // must fail too, since an id is given without it.
        foreach (var id in new[] { "..%2Fsecret", "%2E%2E%2Fsecret", "cube.glb" })
        {
            using var response = await Http.GetAsync(server.BaseUrl + "/media/3d/" + id + "/android/bundle");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        // The file lies outside the bundle folder, so DisposeAsync would not remove it.
        File.Delete(Path.Combine(Path.GetDirectoryName(bundles)!, "secret.glb"));
    }
}
