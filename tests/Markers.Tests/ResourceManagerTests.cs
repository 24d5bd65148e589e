/*
 * Runs ResourceManager against a local ContentServer and checks which lists, pictures and models
 * it ends up with, what it logs and how often it asks the server. Each test starts the server
 * before it makes a manager, since the downloads go to that server. NewManager adds the component,
 * and the Initialise helper starts a run and steps frames until the static Initialised flag rises.
 * Faults are set up through a changed catalog or the server's options. The lists and flags read
 * through the class name are static, so the later tests can check that they outlive a manager and
 * its scene.
 */
using Ovarek.Devstack.Markers;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

public sealed class ResourceManagerTests : MarkersTest
{
    /// <summary>
    /// The four list documents of one run, used to check that a run asks for each of them exactly
    /// once.
    /// </summary>
    static readonly string[] ListPaths =
    [
        ResourcesServerManager.ImagesPath, ResourcesServerManager.ModelsPath,
        ResourcesServerManager.VideosPath, ResourcesServerManager.TrackingPath,
    ];

    ResourceManager NewManager() => new SceneObject("Resources").AddComponent<ResourceManager>();

    /// <summary>
    /// Waits for success only. A run that fails leaves Initialised false, so a test of a failing
    /// download has to wait for Initialising to fall instead.
    /// </summary>
    void Initialise(ResourceManager manager)
    {
        // This returns while the downloads are still going; frames must be stepped before there is
        // a result to check.
        manager.Initialise();
        RunUntil(() => ResourceManager.Initialised);
    }

    [Fact]
    public void Downloads_the_lists_pictures_models_and_previews()
    {
        using var server = new ContentServer();
        var manager = NewManager();
        Initialise(manager);

        var tracked = manager.ImageTrackingInfos;
        // The comparison covers order as well as content, and the check of tracked[0] below relies
        // on the video marker coming first.
        Assert.Equal([MarkersCatalog.PosterVideoId, MarkersCatalog.PosterModelId, MarkersCatalog.PosterGroundId], tracked.Select(i => i.ImageId));
        Assert.All(tracked, i => Assert.Equal((480, 640), (i.Texture!.Width, i.Texture.Height)));
        var video = tracked[0].ContentParams!;
        Assert.Equal(server.BaseUrl + "/media/markers/clip.mp4", video.VideoUrl);
        Assert.NotNull(video.VideoPreview);
        Assert.NotNull(manager.GetModelTemplate("model-duck"));
        Assert.NotNull(manager.GetModelTemplate("model-tower"));
        Assert.Null(manager.GetModelTemplate("model-cube")); // listed but bound to no marker
        // The filter lets through errors that mention model-cube and fails on any other; it also
        // passes when there is no error at all.
        Assert.DoesNotContain(Errors, e => !e.Contains("model-cube", StringComparison.Ordinal));
        Assert.True(Logs.Contains("JSON text downloaded for url " + server.BaseUrl + ResourcesServerManager.TrackingPath));
        Assert.True(Logs.Contains($"Successfully loaded texture for the image with id {MarkersCatalog.PosterVideoId} from {server.BaseUrl}/media/markers/poster1.png"));
        Assert.True(Logs.Contains("Successfully loaded texture for the video preview for video id video-clip from preview URL "));
        Assert.All(ListPaths, p => Assert.Equal(1, server.Requests(p)));
    }

    /// <summary>
    /// Each row holds a case name, a catalog with one part spoilt, a text the log must contain
    /// (empty means no log check) and an outcome. The outcome must be one of the three labels
    /// handled by the switch in the test below.
    /// </summary>
    public static TheoryData<string, MarkersCatalog, string, string> MissingParts()
    {
        var s = MarkersCatalog.Sample;
        // Puts the changed model marker first and the untouched video marker second, and drops the
        // ground marker. A run that stopped at the changed entry would therefore never reach the
        // video.
        MarkersCatalog With(Func<MarkerEntry, MarkerEntry> entry) => s with { Tracking = [entry(s.Tracking[1]), s.Tracking[0]] };
        // The second picture (the model poster's) replaced.
        MarkersCatalog Picture(MarkerResource picture) => s with { Images = [s.Images[0], picture, s.Images[2]] };
        return new()
        {
            { "no refs", Picture(new MarkerResource(MarkersCatalog.PosterModelId, "p", "image", [])),
                "No image file link found for the image id " + MarkersCatalog.PosterModelId, "untracked" },
            { "only an ios ref", s with { Models = [new MarkerResource("model-duck", "duck", "3d", [new("ios", "duck.glb")]), s.Models[1]] },
                "", "no template" },
            { "a missing model", With(e => e with { Content = e.Content! with { Id = "model-gone" } }), "", "no template" },
            { "an unknown content type", With(e => e with { Content = e.Content! with { Type = "audio" } }), "", "tracked" },
            { "no content parameters", With(e => e with { Content = null }),
                "No content parameters for the image id " + MarkersCatalog.PosterModelId, "untracked" },
            { "a missing picture file", Picture(MarkersCatalog.Picture(MarkersCatalog.PosterModelId, "gone.png")),
                "404", "untracked" },
        };
    }

    /// <summary>
    /// The first parameter only names the case in the test list. The tests separate two levels: an
    /// entry can be known in AllTrackingInfos and still be left out of ImageTrackingInfos.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_missing_part_leaves_its_entry_without_it_and_the_rest_loads(string _, MarkersCatalog catalog, string logged, string outcome)
    {
        using var server = new ContentServer(catalog);
        var manager = NewManager();
        Initialise(manager);

        // Single also fails if the spoilt entry was dropped or listed twice; it has to stay in the
        // full list whatever the outcome.
        var entry = ResourceManager.AllTrackingInfos.Single(i => i.ImageId == MarkersCatalog.PosterModelId);
        bool tracked = manager.ImageTrackingInfos.Contains(entry);
        switch (outcome)
        {
            case "untracked": Assert.False(tracked); break;
            case "tracked": Assert.True(tracked); break;
            case "no template":
                // A marker without a usable model is still tracked; only the lookup of its
                // template gives null.
                Assert.True(tracked);
                Assert.Null(manager.GetModelTemplate(entry.ContentParams!.Id));
                break;
        }
        if (logged.Length > 0) Assert.True(Logs.Contains(logged), $"no line with \"{logged}\"");
        // The video marker after it is whole.
        var video = manager.ImageTrackingInfos.Single(i => i.ImageId == MarkersCatalog.PosterVideoId);
        Assert.NotNull(video.ContentParams!.VideoPreview);
    }

    /// <summary>
    /// An HTTP failure of any one list fails the whole run, unlike a list that arrives with bad
    /// content, which is only logged. The same manager may then be initialised again.
    /// </summary>
    [Theory]
    [InlineData(ResourcesServerManager.ImagesPath)]
    [InlineData(ResourcesServerManager.ModelsPath)]
    [InlineData(ResourcesServerManager.VideosPath)]
    [InlineData(ResourcesServerManager.TrackingPath)]
    public void A_failed_list_fails_the_run_and_the_next_run_downloads_again_listing_nothing_twice(string path)
    {
        using var server = new ContentServer(configure: o => o.FailingPaths.Add(path));
        var manager = NewManager();
        manager.Initialise();
        // Initialised would never rise here, so the end of the run is seen by Initialising
        // falling.
        RunUntil(() => !ResourceManager.Initialising);

        Assert.False(ResourceManager.Initialised);
        Assert.Contains("HTTP/1.1 500", ResourceManager.InitialisationError);
        Assert.Contains(Errors, e => e.Contains("HTTP/1.1 500", StringComparison.Ordinal));

        // The server is back: a new run starts over from empty lists.
        server.Options.FailingPaths.Remove(path);
        Initialise(manager);
        Assert.Null(ResourceManager.InitialisationError);
        // One request from the failed run and one from the repeat.
        Assert.Equal(2, server.Requests(path));
        // Lists loaded before the failure must not be added to: a list of three kept from the
        // first run would show six here.
        Assert.Equal(3, ResourceManager.ImageResources.Count);
        Assert.Equal(3, ResourceManager.ModelResources.Count);
        Assert.Equal(3, ResourceManager.AllTrackingInfos.Count);
        Assert.Equal(3, manager.ImageTrackingInfos.Count);
    }

    /// <summary>
    /// Each row gives the list's path, the name the log uses for it and the JSON member to blank
    /// out. The members are matched as plain text, so they must be written just as the server
    /// writes them, without a space after the colon.
    /// </summary>
    public static TheoryData<string, string, string> EntriesWithoutIds => new()
    {
        { ResourcesServerManager.ImagesPath, "image", "\"id\":\"" + MarkersCatalog.PosterGroundId + "\"" },
        { ResourcesServerManager.ModelsPath, "model", "\"id\":\"model-tower\"" },
        { ResourcesServerManager.VideosPath, "video", "\"id\":\"video-clip\"" },
        { ResourcesServerManager.TrackingPath, "image tracking", "\"image_id\":\"" + MarkersCatalog.PosterGroundId + "\"" },
        { ResourcesServerManager.TrackingPath, "content", "\"id\":\"model-tower\"" },
    };

    /// <summary>
    /// Works on the server's own document, so that only the one id differs from a run that loads
    /// fully.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntriesWithoutIds))]
    public async Task An_entry_without_an_id_is_skipped_with_a_log_line_and_the_rest_loads(string path, string list, string member)
    {
        using var server = new ContentServer();
        string document;
        using (var http = new HttpClient())
            document = await http.GetStringAsync(server.BaseUrl + path);
        // Without this check a member that no longer matches would leave the document unchanged,
        // and the replacement below would do nothing.
        Assert.Contains(member, document);
        // The slice keeps the quoted key up to the colon: "id":"model-tower" becomes "id":null.
        server.Options.Documents[path] = document.Replace(member, member[..member.IndexOf(':')] + ":null", StringComparison.Ordinal);
        var manager = NewManager();
        Initialise(manager);

        // Content parameters without an id have a message of their own, which does not name a
        // list.
        Assert.Contains(Logs.At(LogLevel.Warning), e => e.Message.Contains(list == "content" ? "has no id; the entry is skipped" : $"An entry of the {list} list has no id", StringComparison.Ordinal));
        // The first two markers do not depend on the entry that lost its id.
        var tracked = manager.ImageTrackingInfos.Select(i => i.ImageId).ToList();
        Assert.Contains(MarkersCatalog.PosterVideoId, tracked);
        Assert.Contains(MarkersCatalog.PosterModelId, tracked);
        Assert.NotNull(manager.GetModelTemplate("model-duck"));
    }

    /// <summary>
    /// The duplicate costs the whole video list but not the run: Initialise still sees Initialised
    /// rise, and the video marker is tracked without a URL.
    /// </summary>
    [Fact]
    public void A_repeated_video_id_fails_the_video_list()
    {
        var s = MarkersCatalog.Sample;
        using var server = new ContentServer(s with { Videos = [s.Videos[0], s.Videos[0]] });
        var manager = NewManager();
        Initialise(manager);

        Assert.True(Logs.Contains(LogLevel.Error, "Couldn't load video resource info list: the id video-clip is repeated"));
        Assert.Null(manager.ImageTrackingInfos[0].ContentParams!.VideoUrl);
    }

    /// <summary>
    /// Covers lists that arrive but are empty, hold only null, are cut short or have the wrong JSON
    /// shape. Each is logged as an error, and the wait in Initialise proves that the run still
    /// completes.
    /// </summary>
    [Theory]
    [InlineData(ResourcesServerManager.TrackingPath, "[]", "Couldn't load image tracking info list")]
    [InlineData(ResourcesServerManager.TrackingPath, "[null]", "Couldn't load image tracking info list")]
    [InlineData(ResourcesServerManager.TrackingPath, "{\"image_id\": 1", "JsonException")]
    [InlineData(ResourcesServerManager.ImagesPath, "{}", "JsonException")]
    [InlineData(ResourcesServerManager.ModelsPath, "[]", "Couldn't load model resource info list")]
    public void An_empty_or_broken_list_is_logged_and_the_initialisation_completes(string path, string document, string error)
    {
        using var server = new ContentServer(configure: o => o.Documents[path] = document);
        var manager = NewManager();
        Initialise(manager);

        Assert.True(Logs.Contains(LogLevel.Error, error), $"no error with \"{error}\"");
    }

    [Fact]
    public void A_second_initialisation_downloads_nothing()
    {
        using var server = new ContentServer();
        Initialise(NewManager());
        // Taken after the first run, so any later request shows up as a difference. The log is
        // cleared so that the message below can only come from the second manager.
        int before = server.TotalRequests;
        Logs.Clear();

        // The second manager is made by loading a scene, which shows that the finished state is
        // not tied to the first manager.
        Loop.Scenes.Register("Again", 7, _ => NewManager().Initialise());
        Loop.Scenes.LoadNow("Again");
        // Gives a download started by mistake a few frames to reach the server before the count is
        // compared.
        Loop.StepFrames(5, 1.0 / 60);

        Assert.True(Logs.Contains("Already initialised"));
        Assert.Equal(before, server.TotalRequests);
        Assert.Equal(3, ResourceManager.AllTrackingInfos.Count);
    }

    [Fact]
    public void A_reload_during_the_downloads_neither_stops_nor_repeats_them()
    {
        // The delay keeps the list requests open over the two frames below, so the reload falls in
        // the middle of the run.
        using var server = new ContentServer(configure: o => o.ListDelay = TimeSpan.FromMilliseconds(150));
        Loop.Scenes.Register("Markers", 7, _ => NewManager().Initialise());
        Loop.Scenes.LoadNow("Markers");
        Loop.StepFrames(2, 1.0 / 60);
        Assert.True(ResourceManager.Initialising);

        // Builds a second manager while the first run is still going; its Initialise only logs and
        // joins the wait.
        Loop.Scenes.LoadNow("Markers");
        RunUntil(() => ResourceManager.Initialised);

        Assert.True(Logs.Contains("Initialisation already running"));
        Assert.All(ListPaths, p => Assert.Equal(1, server.Requests(p)));
        Assert.Equal(3, ResourceManager.AllTrackingInfos.Count);
        Assert.Equal(3, ResourceManager.ImageResources.Count);
        Assert.Equal(3, ResourceManager.ModelResources.Count);
    }

    [Fact]
    public void A_manual_width_sizes_every_marker_and_its_content()
    {
        using var server = new ContentServer();
        var manager = NewManager();
        Initialise(manager);

        // Called after the lists are loaded, because it changes the entries that are already
        // there.
        manager.SetManualMarkerWidth(0.2f);

        Assert.True(Logs.Contains("Using manual marker width = 0.2"));
        Assert.All(ResourceManager.AllTrackingInfos, i =>
        {
            Assert.Equal(0.2f, i.Width);
            // Height goes to zero, meaning not given, so that a video's height follows from the
            // new width and an aspect ratio rather than from an old height.
            Assert.Equal((0.2f, 0f, 0.2f), (i.ContentParams!.Width, i.ContentParams.Height, i.ContentParams.Scale));
        });
    }
}
