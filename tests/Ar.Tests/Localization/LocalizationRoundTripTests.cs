/*
 * Runs the client against a localization server on loopback and checks what comes out at both
 * ends. A test places the camera, creates the client, steps one frame, starts a localization and
 * then steps the loop in real time until Record has collected the expected deliveries. It then
 * checks those deliveries, the requests the server kept in Received, and the log. By default the
 * server answers with the pose of the client's last capture, so content must land exactly where
 * the server's own reconstruction has it.
 */
using System.Numerics;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Localization;

/// <summary>Client, stand-in server, parser and result callback over loopback HTTP.</summary>
public sealed class LocalizationRoundTripTests : LocalizationLoopTest
{
    readonly RunningLocalizationStandIn server;

    sealed record Delivery(string? Id, RigidPose? Zero, StickerInfo[]? Stickers);

    readonly List<Delivery> deliveries = [];

    public LocalizationRoundTripTests()
    {
        server = LocalizationStandIn.Start(new LocalizationStandInOptions
        {
            Port = 0,
            // As the desktop program wires it: the pose at which the client took its last image.
            CameraPose = () => OvarekAPIDev.LastCapturePose is { } p ? new CameraPoseSample(p.Position, p.Rotation) : null,
        });
    }

    /// <summary>
    /// The server stops before the base class resets the static services that its pose callback and
    /// the client work with.
    /// </summary>
    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Copies the origin's position and rotation into a value during the callback, because the
    /// "Zero" object no longer exists a frame later, when the checks run.
    /// </summary>
    void Record(string? id, Transform? zero, StickerInfo[]? stickers) =>
        deliveries.Add(new Delivery(id, zero is null ? null : new RigidPose(zero.Position, zero.Rotation), stickers));

    /// <summary>
    /// Answers come over real sockets, so the loop is paced in real time. It returns false when the
    /// limit runs out, and accepts more deliveries than asked for, so tests that want exactly one
    /// also use Assert.Single.
    /// </summary>
    bool AwaitDeliveries(int count) => Loop.StepUntil(() => deliveries.Count >= count, 15, 0.02, realTime: true);

    /// <summary>
    /// Takes yaw first, while Euler wants pitch first: Turn(15, -5) becomes Euler(-5, 15, 0), in
    /// degrees.
    /// </summary>
    static Quaternion Turn(float yaw, float pitch) => MathUtil.Euler(pitch, yaw, 0);

    /// <summary>
    /// Each format comes with the largest distance allowed between expected and delivered
    /// positions, in world units. The two formats that pass through earth coordinates get the wider
    /// bounds.
    /// </summary>
    public static TheoryData<string, float> Formats => new()
    {
        { "multipart", 1e-3f },
        { "geopose local", 1e-3f },
        { "geopose ecef", 2e-3f },
        { "geopose geodetic", 5e-3f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Content_lands_at_its_world_position_after_every_relocalization(string format, float tolerance)
    {
        var camera = AddCamera(Vector3.Zero, Quaternion.Identity);
        // The format name is turned into three flags: "multipart" sets none, "geopose local" only
        // useOSCP, and the other two add ecef or useGeopose to it.
        var client = AddClient(server.BaseUrl, c =>
        {
            c.useOSCP = format != "multipart";
            c.ecef = format.EndsWith("ecef");
            c.useGeopose = format.EndsWith("geodetic");
        });
        var street = server.StandIn.Reconstructions[0];
        Loop.Step(0.02);

        (Vector3, Quaternion)[] walk = [(new(0.3f, 1.6f, -0.5f), Turn(15, -5)), (new(2, 1.5f, 8), Turn(170, 10)), (new(-5, 1.6f, 22), Turn(80, 0))];
        for (int i = 0; i < walk.Length; i++)
        {
            // The camera moves before each request, so every answer is given for another pose, and
            // a client that mixed up poses would shift the content.
            camera.Transform.SetPositionAndRotation(walk[i].Item1, walk[i].Item2);
            client.ARLocation(Record);
            Assert.True(AwaitDeliveries(i + 1), $"{format}: answer {i}");

            var delivery = deliveries[i];
            // GeoPose answers are delivered under the id "1", whereas multipart answers carry the
            // reconstruction's own id.
            Assert.Equal(client.useOSCP ? "1" : "1001", delivery.Id);
            Assert.Equal(LocalizationStatus.Ready, client.getLocalizationStatus());
            var stickers = delivery.Stickers!;
            Assert.Equal(street.Objects.Count, stickers.Length);
            for (int k = 0; k < stickers.Length; k++)
            {
                // The expected corners come from the server's scene and stay the same for every
                // answer, so drift between relocalizations shows up here.
                var corners = street.Objects[k].Corners();
                for (int j = 0; j < 4; j++)
                {
                    Assert.True(Vector3.Distance(corners[j], stickers[k].positions[j]) <= tolerance,
                        $"{format} answer {i} object {k} corner {j}: {stickers[k].positions[j]}, expected {corners[j]}");
                }
            }
            if (i == 0)
            {
                // What the placement builds: the objects under the origin at their centres and rotations.
                var zero = delivery.Zero!.Value;
                // Centres and rotations are relative to the origin, unlike the corners, so they
                // are composed with it before being compared in world space.
                for (int k = 0; k < stickers.Length; k++)
                {
                    var world = zero.Compose(new RigidPose(stickers[k].mainPositions, stickers[k].orientations));
                    Assert.True(Vector3.Distance(street.Objects[k].Position, world.Position) <= tolerance, $"{format} centre {k}");
                }
            }
            else
            {
                // A known reconstruction keeps its origin where the first answer put it.
                Assert.True(Vector3.Distance(deliveries[0].Zero!.Value.Position, delivery.Zero!.Value.Position) <= tolerance);
                Assert.Equal("", stickers[0].type);
            }
        }

        // One more frame passes before the lookup, so an origin object removed at the end of a
        // frame is gone by then.
        Loop.Step(0.02);
        Assert.Null(SceneObject.Find("Zero"));
        var sent = server.Received;
        Assert.Equal(walk.Length, sent.Count);
        Assert.All(sent, r => Assert.Equal("application/vnd.tandrel.v2+json", r.Accept));
        if (format == "multipart")
        {
            Assert.Equal("Linux KVO, Device: Test Rig", sent[0].UserAgent);
            // The text is compared character by character, including the space after "rotation":
            // and the coordinates at seven significant digits or fewer.
            Assert.Equal("{\"gps\":{\"latitude\":55.75124,\"longitude\":37.6184,\"hdop\":5},\"rotation\": 270,\"mirrored\": false}", sent[0].Description);
            Assert.Equal(("test.jpg", "image/jpeg", Jpeg.Length), (sent[0].ImageFileName, sent[0].ImageContentType, sent[0].ImageLength));
        }
        else
        {
            Assert.Equal(LocalizationWire.GeoPoseBody("270", Jpeg, new GpsReading(55.7512436f, 37.6184f, 5)), sent[0].Body);
            Assert.StartsWith("application/json", sent[0].ContentType);
        }
    }

    (OvarekAPIDev client, ReceivedLocalization sent) LocalizeWithHints(string hint, string gpsHint)
    {
        // The hints are stored before the client is created, so they are in place whenever it
        // reads them.
        Preferences.SetString("hint", hint);
        Preferences.SetString("gpshint", gpsHint);
        AddCamera(Vector3.Zero, Quaternion.Identity);
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        client.ARLocation(Record);
        Assert.True(AwaitDeliveries(1));
        return (client, Assert.Single(server.Received));
    }

    [Fact]
    public void A_stand_in_run_on_its_own_answers_a_camera_that_counts_as_localized()
    {
        // As the stand-ins run apart from the program: no camera pose to answer with but their own.
        using var alone = LocalizationStandIn.Start(new LocalizationStandInOptions { Port = 0 });
        AddCamera(new Vector3(0.1f, 1.6f, 0), Quaternion.Identity);
        var client = AddClient(alone.BaseUrl);
        Loop.Step(0.02);
        client.ARLocation(Record);
        Assert.True(AwaitDeliveries(1));

        Assert.NotNull(deliveries[0].Stickers);
        // A null LastPose fails the pattern as well, so the check also catches a panel that was
        // never given a pose.
        var shown = client.SceneObject.GetComponent<RecordingPanel>()!.LastPose;
        Assert.True(shown is { Xc: not 0f }, $"the panel took the answer for a failed localization: {shown}");
    }

    [Fact]
    public void Hints_choose_the_reconstruction_and_the_fix()
    {
        // The typed ids keep their order in the request, and the first one, 1002, is answered
        // although the device's fix lies at 1001. The typed fix replaces the device's coordinates:
        // 55.7517826 goes out as 55.75178.
        var (client, sent) = LocalizeWithHints("1002, 1001", "55.7517826, 37.6184, 3");
        Assert.Equal("1002", deliveries[0].Id);
        Assert.Equal("{\"reconstructions\":[1002,1001],\"hint_only\":true}", sent.Hint);
        Assert.Equal("{\"gps\":{\"latitude\":55.75178,\"longitude\":37.6184,\"hdop\":3},\"rotation\": 270,\"mirrored\": false}", sent.Description);
        // The panel gets the typed coordinates with hdop 5, while the request above carries the
        // typed 3.
        Assert.Equal((55.75178f, 37.6184f, 5f), client.SceneObject.GetComponent<RecordingPanel>()!.LastGps);
    }

    [Fact]
    public void Typed_hints_that_do_not_read_are_left_out()
    {
        // The first text is no list of ids. The second uses decimal commas and so has four
        // comma-separated parts, which cannot be read as latitude and longitude; the request falls
        // back to the device's fix.
        var (_, sent) = LocalizeWithHints("12; DROP", "55,75178, 37,6184");
        Assert.Null(sent.Hint);
        Assert.Equal(55.75124, sent.Latitude, 1e-5);
        Assert.True(Logs.Contains(LogLevel.Warning, "hint ignored"));
    }

    [Fact]
    public void Overlapping_localizations_each_use_their_own_capture_pose()
    {
        // The server answers one fixed pose; only the capture pose tells the answers apart.
        var options = new LocalizationStandInOptions { Port = 0 };
        using var fixedServer = LocalizationStandIn.Start(options);
        // The camera starts exactly at the pose the server will answer, so the first origin comes
        // out at (0, 0, 0). The second capture is 5 further along X, which moves its origin to (5,
        // 0, 0). If both answers used the latest capture, both origins would be at 5.
        var camera = AddCamera(options.FixedPose.Position, Quaternion.Identity);
        var client = AddClient(fixedServer.BaseUrl);
        Loop.Step(0.02);
        client.getStickersAction = Record;

        // No frame runs between the two calls, so each has to take its capture pose at the time it
        // is called. The callback argument is null; results arrive through getStickersAction.
        client.firstLocalization(55.7512436f, 37.6184f, 5, null, null);
        camera.Transform.Position = options.FixedPose.Position + new Vector3(5, 0, 0);
        client.firstLocalization(55.7512436f, 37.6184f, 5, null, null);
        Assert.True(AwaitDeliveries(2));

        // The two answers may arrive in either order, so the origins are sorted by X before they
        // are compared.
        var origins = deliveries.Select(d => d.Zero!.Value.Position).OrderBy(p => p.X).ToArray();
        Assert.True(Vector3.Distance(Vector3.Zero, origins[0]) < 1e-4f, origins[0].ToString());
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), origins[1]) < 1e-4f, origins[1].ToString());
    }

    [Fact]
    public void Without_a_camera_image_the_fallback_image_goes_out()
    {
        Session.ClearCameraImage();
        AddCamera(Vector3.Zero, Quaternion.Identity);
        // The fallback has seven bytes and the encoder's image eight, so the length received tells
        // which one was sent.
        var client = AddClient(server.BaseUrl, c => c.bb = [0xFF, 0xD8, 1, 2, 3, 0xFF, 0xD9]);
        Loop.Step(0.02);
        client.ARLocation(Record);
        Assert.True(AwaitDeliveries(1));
        Assert.True(Logs.Contains("Frame has got NULL!!!"));
        Assert.Equal(7, Assert.Single(server.Received).ImageLength);

        // With no fallback either, nothing is sent and nothing is delivered.
        client.bb = [];
        client.firstLocalization(55.75f, 37.61f, 5, null, Record);
        // Half a second of frames leaves time for a request or callback that should not happen;
        // the counts must stay at the one from the first run.
        Loop.StepSeconds(0.5, 0.02);
        Assert.Single(server.Received);
        Assert.Single(deliveries);
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { "unreachable", false },
        { "unreachable", true },
        { "far away", false },
        { "far away", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_localization_calls_back_once_with_nothing(string failure, bool geopose)
    {
        // Only the coordinates change; they lie far from both reconstructions, so the server is
        // reached but has nothing to match.
        if (failure == "far away") Location.Fix = StreetFix with { Latitude = -33.8688, Longitude = 151.2093 };
        AddCamera(Vector3.Zero, Quaternion.Identity);
        var client = AddClient(failure == "unreachable" ? "http://127.0.0.1:9" : server.BaseUrl, c => c.useOSCP = geopose);
        Loop.Step(0.02);
        var statuses = new List<LocalizationStatus>();
        client.ARLocation((id, zero, stickers) =>
        {
            statuses.Add(client.getLocalizationStatus());
            Record(id, zero, stickers);
        });
        Assert.True(AwaitDeliveries(1));
        // Runs on after the first callback so that a second one would be caught by Assert.Single.
        Loop.StepSeconds(0.3, 0.02);

        var delivery = Assert.Single(deliveries);
        // Records compare by value, so this checks in one go that the id, origin and stickers are
        // all null.
        Assert.Equal(new Delivery(null, null, null), delivery);
        // A server out of reach stays a server error, which the placement tells at once.
        Assert.Equal(failure == "unreachable" ? LocalizationStatus.ServerError : LocalizationStatus.CantLocalize, client.getLocalizationStatus());
        // A failed attempt must not leave a reconstruction behind, or a later answer would be
        // treated as a relocalization.
        Assert.Empty(client.recoList);
        if (failure == "unreachable")
            Assert.True(Logs.Contains(geopose ? "Cant localize" : "UploadJPGwithGPS: error on connection to http://127.0.0.1:9/api/localizer/localize error:'"));
    }

    [Fact]
    public void A_failing_result_handler_is_logged_and_the_next_frame_runs()
    {
        AddCamera(Vector3.Zero, Quaternion.Identity);
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        bool called = false;
        client.ARLocation((_, _, _) =>
        {
            // The flag is set before the throw, so the wait below ends when the handler is
            // entered, not when it returns.
            called = true;
            throw new InvalidOperationException("placement broke");
        });
        Assert.True(Loop.StepUntil(() => called, 15, 0.02, realTime: true));
        Loop.Step(0.02);
        Assert.True(Logs.Contains(LogLevel.Error, "Localization result handler failed"));
        // The localization itself succeeded, so the handler's exception must not change the
        // status.
        Assert.Equal(LocalizationStatus.Ready, client.getLocalizationStatus());
    }
}
