/*
 * Drives the OvarekAPIDev client against a local test server, and the server list against stored
 * preferences. The loop moves only when a test steps it: the first step runs the client's start
 * step, and ARLocation then waits for a GPS fix on loop time before it sends the camera frame.
 * HTTP exchanges run on the wall clock, so tests wait for them with realTime. Results are read
 * from the callback, the client's status, the log, the preferences and the requests the server
 * received. The list tests set preferences first, since loading reads them.
 */
using System.Numerics;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;
using ServerUrlsNs;

namespace Ovarek.Ar.Tests.Localization;

public sealed class LocalizationClientTests : LocalizationLoopTest
{
    readonly RunningLocalizationStandIn server;

    public LocalizationClientTests()
    {
        // Port 0 lets the system choose a free port, so the address has to be taken from
        // server.BaseUrl after the start.
        server = LocalizationStandIn.Start(new LocalizationStandInOptions { Port = 0 });
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each row waits just past its own outcome: the refusal comes at once, the failure after 2 s,
    /// and the time-out after 20 s. Null in the last column means that "LocLoaded" must not have
    /// been written at all. A disabled service also leaves the status at GetGPSData and does not
    /// move it to NoGPSData.
    /// </summary>
    public static TheoryData<string, double, LocalizationStatus, string, int?> GpsOutcomes => new()
    {
        // behaviour, seconds to wait, status after, log line, "LocLoaded"
        { "disabled", 1, LocalizationStatus.GetGPSData, "geo not enabled", -1 },
        { "initializing", 25, LocalizationStatus.NoGPSData, "Timed out", null },
        { "fails", 3, LocalizationStatus.NoGPSData, "Unable to determine device location", -2 },
    };

    [Theory]
    [MemberData(nameof(GpsOutcomes))]
    public void Gps_wait_without_a_fix_sends_nothing(string behaviour, double seconds, LocalizationStatus status, string line, int? locLoaded)
    {
        Location.IsEnabledByUser = behaviour != "disabled";
        Location.Behaviour = behaviour == "initializing" ? ScriptedLocationService.Outcome.StaysInitializing : ScriptedLocationService.Outcome.Fails;
        Location.AfterSeconds = 2;
        var client = AddClient(server.BaseUrl);
        int calls = 0;
        Loop.Step(0.02);
        client.ARLocation((_, _, _) => calls++);

        Loop.StepSeconds(seconds, 0.1);

        Assert.Equal(status, client.getLocalizationStatus());
        Assert.True(Logs.Contains(line), line);
        // HasKey is asked first, because GetInt alone could not tell a missing key from a stored
        // default.
        Assert.Equal(locLoaded, Preferences.HasKey("LocLoaded") ? Preferences.GetInt("LocLoaded") : null);
        Assert.Equal(0, calls);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Gps_wait_gives_up_after_twenty_waits_of_a_second()
    {
        Location.Behaviour = ScriptedLocationService.Outcome.StaysInitializing;
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        client.ARLocation((_, _, _) => { });

        // At 19.9 s the twentieth wait is still running; the next 0.2 s carries the loop past 20
        // s.
        Loop.StepSeconds(19.9, 0.05);
        Assert.False(Logs.Contains("Timed out"));
        Assert.Equal(LocalizationStatus.GetGPSData, client.getLocalizationStatus());
        Loop.StepSeconds(0.2, 0.05);
        Assert.True(Logs.Contains("Timed out"));
        Assert.Equal(LocalizationStatus.NoGPSData, client.getLocalizationStatus());
    }

    /// <summary>
    /// A fix at 19.95 s comes within the twentieth wait, after the last full second. It must still
    /// count, so the client has to look at the service's state once more before it gives up.
    /// </summary>
    [Theory]
    [InlineData(3.0)]
    [InlineData(19.95)] // arrives during the last wait
    public void Gps_fix_starts_the_request(double deliverAfter)
    {
        Location.AfterSeconds = deliverAfter;
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        // The callback may pass a null id, so a marker text shows whether it has been called at
        // all.
        string? id = "unset";
        client.ARLocation((i, _, _) => id = i);

        // The wait runs on loop time, the request on the wall clock.
        Assert.True(Loop.StepUntil(() => client.getLocalizationStatus() == LocalizationStatus.WaitForAPIAnswer, 30, 0.01));
        Assert.True(Loop.StepUntil(() => id != "unset", 10, 0.02, realTime: true));
        Assert.Equal("1001", id);
        Assert.True(client.GPSlocation);
        Assert.Equal(55.75124f, client.latitude, 1e-4f);
        Assert.True(Logs.Contains("Location: 55.7512436 37.6184 150 5 1700000000"));
        Assert.Equal(LocalizationStatus.Ready, client.getLocalizationStatus());
        Assert.Contains("Located GPS", client.SceneObject.GetComponent<RecordingPanel>()!.StatusLines);
    }

    [Fact]
    public void Start_step_asks_for_location_and_shows_reachability()
    {
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        Assert.Equal(["android.permission.ACCESS_FINE_LOCATION"], Permissions.Requested);
        Assert.Equal(1, Location.StartCount);
        Assert.Contains("Wifi", client.SceneObject.GetComponent<RecordingPanel>()!.StatusLines);
        Assert.True(Loop.StepUntil(() => Logs.Contains("timer loaded"), 10, 0.02, realTime: true));
    }

    [Fact]
    public void Second_client_is_not_registered_and_loads_no_server_list()
    {
        var first = AddClient(server.BaseUrl);
        var other = Track(new SceneObject("Second"));
        var second = other.AddComponent<OvarekAPIDev>();

        Assert.Same(first, OvarekAPIDev.Instance);
        // No step has run since the second component was added: the check, the error and the
        // skipped server list belong to adding it. Its start step still runs later, which gives
        // the second location start below.
        Assert.True(Logs.Contains(LogLevel.Error, " Second: Pseudo-singletone is already assigned at Manager "));
        Assert.Null(second.URLs);
        Loop.Step(0.02);
        Assert.Equal(2, Location.StartCount); // the second one's start step ran as well
    }

    [Fact]
    public void Server_clock_counts_from_the_moment_the_time_arrived()
    {
        var client = AddClient("http://127.0.0.1:9");
        Loop.StepSeconds(30, 0.02);
        // Without a server time the clock counts seconds since the scene loaded.
        Assert.Equal((float)Loop.TimeSinceSceneLoad, client.globalTimer, 0.05f);

        client.SetTimer(1234567.5);
        // The clock keeps the remainder of a division by 100000: 1234567.5 becomes 34567.5. A
        // float near 1.7 billion moves in steps of 128, so a full Unix time would lose its
        // seconds.
        Assert.Equal(34567.5f, client.serverTimer);
        Loop.StepSeconds(2, 0.02);
        Assert.Equal(34569.5f, client.globalTimer, 0.05f);
        Assert.True(Logs.Contains("(float)timer  % 100000= 34567.5"));
    }

    [Fact]
    public void Server_time_request_sets_the_clock()
    {
        using var timed = LocalizationStandIn.Start(new LocalizationStandInOptions { Port = 0, Clock = () => 1_700_000_123.25 });
        var client = AddClient(timed.BaseUrl);
        Assert.True(Loop.StepUntil(() => Logs.Contains("serverTimer = "), 10, 0.02, realTime: true));
        // 1700000123.25 % 100000 = 123.25, which a float holds exactly, so no tolerance is needed
        // here.
        Assert.Equal(123.25f, client.serverTimer);
        Loop.StepSeconds(1, 0.02);
        Assert.Equal(124.25f, client.globalTimer, 0.05f);
    }

    [Theory]
    [InlineData("it-IT")] // a decimal comma
    [InlineData("de-CH")]
    public void A_localization_leaves_the_loop_in_the_users_culture(string culture)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            using var timed = LocalizationStandIn.Start(new LocalizationStandInOptions { Port = 0, Clock = () => 1_700_000_123.25 });
            var client = AddClient(timed.BaseUrl);
            Loop.Step(0.02);
            string? id = "unset";
            client.ARLocation((i, _, _) => id = i);

            // The clock's answer and the localization's come back in either order.
            Assert.True(Loop.StepUntil(() => id != "unset" && client.serverTimer != 0, 20, 0.02, realTime: true));

            Assert.Equal("1001", id);
            Assert.Equal(123.25f, client.serverTimer);
            // Checked only after both answers are in, because the handling of either one could
            // leave another culture on the loop's thread.
            Assert.Equal(culture, System.Globalization.CultureInfo.CurrentCulture.Name);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Every_new_reconstruction_adds_its_token_ids_once_and_removed_ids_stay_removed()
    {
        var client = AddClient(server.BaseUrl);
        Assert.Empty(client.GetLoadedNFTStickersIds());

        // Only the first sticker counts: "abc" is not a number and is passed over without an
        // error, and 77 has no "nft-api" source.
        client.recoList.Add(new RecoInfo
        {
            id = "5",
            stickerArray =
            [
                new StickerInfo { source = "nft-api", sId = "9001" },
                new StickerInfo { source = "nft-api", sId = "abc" },
                new StickerInfo { source = "", sId = "77" },
            ],
        });
        Assert.Equal([9001], client.GetLoadedNFTStickersIds().Order());

        // Reconstruction 5 stays in recoList, yet 9001 must not come back, so a reconstruction is
        // read for ids only once. Removing 4, which was never there, has no effect.
        client.RemoveFromLoadedNftIds(9001);
        client.RemoveFromLoadedNftIds(4);
        client.AddToLoadedNftIds("42");
        // A second reconstruction arrives while the set is not empty: its objects join it.
        client.recoList.Add(new RecoInfo { id = "6", stickerArray = [new StickerInfo { source = "nft-api", sId = "9003" }] });
        Assert.Equal([42, 9003], client.GetLoadedNFTStickersIds().Order());
        Assert.Equal([42, 9003], client.GetLoadedNFTStickersIds().Order());
        // An id given by the caller must be a number and throws otherwise, unlike the id of a
        // sticker, which is skipped.
        Assert.Throws<FormatException>(() => client.AddToLoadedNftIds("12a"));
    }

    [Fact]
    public void Camera_frame_is_mirrored_and_encoded_at_full_quality()
    {
        var client = AddClient(server.BaseUrl);
        Session.SetCameraImage(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        (byte[] Rgba, int W, int H, int Q)? encoded = null;
        OvarekAPIDev.JpegEncoder = (rgba, w, h, q) =>
        {
            encoded = (rgba, w, h, q);
            return PooledBytes.Copy(Jpeg);
        };
        Assert.Equal(Jpeg, client.CamGetFrame());
        // The row is mirrored by whole pixels of four bytes: the second pixel, 5 to 8, comes
        // first, and the channels keep their order inside each pixel.
        Assert.Equal([5, 6, 7, 8, 1, 2, 3, 4], encoded!.Value.Rgba);
        Assert.Equal((2, 1, 100), (encoded.Value.W, encoded.Value.H, encoded.Value.Q));
        Assert.True(Logs.Contains("CamGetFrame: buf.len=8") && Logs.Contains("Frame: X = 2, Y = 1"));

        // Without an encoder, or without a camera image, there is no frame and the result is null.
        OvarekAPIDev.JpegEncoder = null;
        Assert.Null(client.CamGetFrame());
        Session.ClearCameraImage();
        OvarekAPIDev.JpegEncoder = (_, _, _, _) => PooledBytes.Copy(Jpeg);
        Assert.Null(client.CamGetFrame());
    }

    [Fact]
    public void The_frame_is_encoded_off_the_loop_and_the_request_leaves_once_the_bytes_are_ready()
    {
        using var gate = new ManualResetEventSlim();
        int loopThread = Environment.CurrentManagedThreadId;
        // Starts as the loop's own thread, so the NotEqual check below also fails if the encoder
        // is never called.
        int encodedOn = loopThread;
        PooledBytes? frame = null;
        OvarekAPIDev.JpegEncoder = (_, _, _, _) =>
        {
            encodedOn = Environment.CurrentManagedThreadId;
            // The wait has a limit, so a test that fails before it opens the gate does not hold
            // the worker for good.
            gate.Wait(TimeSpan.FromSeconds(20));
            return frame = PooledBytes.Copy(Jpeg);
        };
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        string? id = "unset";
        client.ARLocation((i, _, _) => id = i);

        // The loop runs on while the worker is held; nothing is sent yet.
        Loop.StepFrames(30, 0.02);
        Assert.Equal(1, Session.RequestCount);
        Assert.Equal(LocalizationStatus.WaitForAPIAnswer, client.getLocalizationStatus());
        Assert.False(Logs.Contains("bytes length = "));
        Assert.Empty(server.Received);

        gate.Set();
        Assert.True(Loop.StepUntil(() => id != "unset", 10, 0.02, realTime: true));
        Assert.Equal("1001", id);
        Assert.NotEqual(loopThread, encodedOn);
        Assert.True(Logs.Contains("bytes length = " + Jpeg.Length));
        // The JPEG's pooled array goes back once the exchange has ended, so the next frame reuses it.
        Loop.StepFrames(3, 0.02);
        // The encoder kept a reference to the very buffer it returned. Reading it must throw now,
        // which shows that the client disposed it.
        Assert.Throws<ObjectDisposedException>(() => frame!.Span.Length);
    }

    [Fact]
    public void The_geopose_request_logs_the_image_size_not_its_bytes()
    {
        var client = AddClient(server.BaseUrl);
        var jpeg = new byte[3000];
        Array.Fill(jpeg, (byte)0xAB);
        string? answer = null;
        client.StartRoutine(client.UploadJPGwithGPSOSCP(jpeg, server.BaseUrl, 55.75f, 37.61f, 5, (text, _) => answer = text));
        Assert.True(Loop.StepUntil(() => answer is not null, 10, 0.02, realTime: true));

        var line = Assert.Single(Logs.Messages, m => m.StartsWith("finalJson OSCP = ", StringComparison.Ordinal));
        Assert.Contains("\"imageBytes\":\"(3000 bytes of JPEG)\"", line);
        Assert.Contains("\"latitude\":55.75", line);
        // Forty Base64 characters stand for the first 30 bytes of the image. All messages are
        // joined, so the image is looked for in the whole log and not just in the line checked
        // above.
        Assert.DoesNotContain(Convert.ToBase64String(jpeg)[..40], string.Concat(Logs.Messages));
        // The server still gets the image itself.
        Assert.Equal(jpeg.Length, server.Received[^1].ImageLength);
    }

    [Fact]
    public void Mode_switches_show_the_method()
    {
        var client = AddClient(server.BaseUrl);
        Loop.Step(0.02);
        client.SetOSCPusage(true);
        client.SetGEOusage(true);
        // The order is OSCP, Earth-centred, geodetic. Switching the last one on leaves the first
        // one on.
        Assert.Equal("True False True", client.SceneObject.GetComponent<RecordingPanel>()!.Method);
    }

    [Fact]
    public void Camera_configuration_records_the_first_1080_line_one()
    {
        Session.SetCameraConfigurations([new(640, 480, 30), new(1920, 1080, 30), new(1440, 1080, 60), new(3840, 2160, null)]);
        var client = AddClient(server.BaseUrl);
        client.SetCameraConfiguration();
        // The stored number is the index in the list. Entry 1 is the first with a height of 1080;
        // the 60 fps entry after it and the taller one are passed over.
        Assert.Equal(1, Preferences.GetInt("config"));
        Assert.True(client.configurationSetted);

        // The key is removed because the expected index is 1 again, and the value from the first
        // half would satisfy the check by itself.
        Preferences.DeleteKey("config");
        Session.SetCameraConfigurations([new(640, 480, 30), new(1280, 720, 30)]);
        client.SetCameraConfiguration();
        Assert.Equal(1, Preferences.GetInt("config"));
        Assert.True(Logs.Contains("Conf: h=720 w=1280 fr=30"));
    }

    [Fact]
    public void Prepare_request_reports_its_answer()
    {
        var client = AddClient(server.BaseUrl);
        (bool ok, string body)? answer = null;
        // Longitude comes first here, while the query string below puts lat first.
        client.StartRoutine(client.prepareC(37.6184f, 55.7512436f, (ok, body) => answer = (ok, body)));
        Assert.True(Loop.StepUntil(() => answer is not null, 10, 0.02, realTime: true));
        Assert.True(answer!.Value.ok);
        Assert.Contains("1001", answer.Value.body);
        Assert.True(Logs.Contains(server.BaseUrl + "/api/localizer/prepare?lat=55.75124f&lon=37.6184f"));

        var broken = AddClient("http://127.0.0.1:9");
        // Reset so that the next wait does not end at once on the first client's answer.
        answer = null;
        broken.StartRoutine(broken.prepareC(1, 2, (ok, body) => answer = (ok, body)));
        Assert.True(Loop.StepUntil(() => answer is not null, 10, 0.02, realTime: true));
        Assert.False(answer!.Value.ok);
        Assert.Equal(LocalizationStatus.ServerError, broken.getLocalizationStatus());
    }
}

public sealed class ServerListTests : LocalizationLoopTest
{
    /// <summary>
    /// Ids count from 1 and array indexes from 0, so the custom entry has id 12 and index 11. An id
    /// outside 1..12 falls back to 1, and a stored custom address is then ignored. Id 12 without a
    /// stored address keeps its id but uses the first preset's address.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, "http://127.0.0.1:14348")]
    [InlineData(4, null, 4, "http://127.0.0.1:35000")]
    [InlineData(12, "http://my.server:8000", 12, "http://my.server:8000")]
    [InlineData(12, null, 12, "http://127.0.0.1:14348")]
    [InlineData(0, null, 1, "http://127.0.0.1:14348")]
    [InlineData(13, null, 1, "http://127.0.0.1:14348")]
    [InlineData(-2, "http://x", 1, "http://127.0.0.1:14348")]
    public void Load_picks_the_stored_choice(int? storedId, string? customUrl, int id, string url)
    {
        if (storedId is int s) Preferences.SetInt("Tnumber", s);
        if (customUrl is not null) Preferences.SetString("ApiUrl", customUrl);
        var urls = new ServerURLs();
        Assert.Equal(12, urls.Count);
        Assert.Equal(11, urls.CustomUrlIndex);
        Assert.Equal("custom url", urls.URLsArr[11]);

        urls.Load();
        Assert.Equal(id, urls.CurUrlId);
        Assert.Equal(url, urls.CurrentUrl);
        // A null storedId matches neither side of the pattern, so a first start with nothing
        // stored must not warn.
        Assert.Equal(storedId is < 1 or > 12, Logs.Contains(LogLevel.Warning, "outside 1..12"));
    }

    [Fact]
    public void Presets_come_from_the_build_settings()
    {
        // The override has to come before the constructor, which reads the presets. The custom
        // entry is added after them, so two presets make it number 3, and the closing slash of an
        // address is dropped so that paths can be joined to it.
        BuildSettings.Override("Localization.Presets", new System.Text.Json.Nodes.JsonArray("https://a.example/", "http://b.example:25000"));
        var urls = new ServerURLs();
        Assert.Equal(["https://a.example", "http://b.example:25000", "custom url"], urls.URLsArr);
        Assert.Equal(3, urls.CustomUrlId);
        urls.SetCurUrlIndex(1);
        Assert.True(Logs.Contains("Assigned CurUrlId= 2 "));
        Assert.Equal("http://b.example:25000/media/3d/abc/android/bundle", urls.GetMediaURL("abc"));
        Assert.Equal("http://b.example:25000/api/localizer/localize", urls.LocalizerURL);
    }

    [Fact]
    public void Save_keeps_the_custom_url_only_for_the_custom_entry()
    {
        var urls = new ServerURLs();
        urls.SetCurUrlId(3);
        // The id is written for a preset as well; the address is written only when the custom
        // entry is the chosen one.
        urls.Save();
        Assert.Equal(3, Preferences.GetInt("Tnumber"));
        Assert.False(Preferences.HasKey("ApiUrl"));

        urls.SetCustomUrl("http://10.0.0.5:9000");
        urls.SetCurUrlId(urls.CustomUrlId);
        urls.Save();
        Assert.Equal("http://10.0.0.5:9000", Preferences.GetString("ApiUrl"));
        Assert.True(Logs.Contains("Saving Custom URL"));
    }

    [Fact]
    public void Panel_list_loads_even_when_a_second_holder_exists()
    {
        // Stored before the components are added, because adding them loads the list without any
        // loop step. A second holder logs the error and leaves Instance alone, but unlike a second
        // client it still gets a list of its own.
        Preferences.SetInt("Tnumber", 2);
        var first = Track(new SceneObject("Panel A")).AddComponent<URLSData>();
        var second = Track(new SceneObject("Panel B")).AddComponent<URLSData>();
        Assert.Same(first, URLSData.Instance);
        Assert.True(Logs.Contains(LogLevel.Error, "Pseudo-singletone already initialized"));
        Assert.Equal(2, second.URLs.CurUrlId);
    }
}
