using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using NftSdkApi.Scripts;
using Ovarek.Ar.Tests.Localization;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Devstack;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar.Tests.Tokens;

/// <summary>The first answer of a reconstruction with a token-bound object while the NFT cache accepts the
/// request for its records and does not answer: the frame waits only so long, and the object comes with its own
/// media, then gets its label and tap link at the refresh that finds the record.</summary>
public sealed class TokenRecordWaitTests : LocalizationLoopTest
{
    const int VideoId = 9001; // the stand-in's record of it has a token with a video
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    readonly string folder = Directory.CreateTempSubdirectory("token-wait").FullName;
    readonly FakeTimeProvider clock = new();
    readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly RunningStandIn cache;
    readonly FakeLocalizationClient answers = new();
    readonly GetPlaceHoldersDev placement;
    readonly MarkerManager markers;
    readonly OvarekAPIDev client;
    int held;

    public TokenRecordWaitTests()
    {
        var options = new NftCacheOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "nft-cache.db"),
            SeedPath = Path.Combine(folder, "no-seed.json"),
            DeployedConfigPath = Path.Combine(folder, "deployed-config.json"),
            ContentFolder = Path.Combine(folder, "content"),
        };
        cache = Task.Run(() => StandInHost.StartAsync(0, app => { app.Use(HoldRecordLists); NftCacheServer.Map(app, options); }))
            .GetAwaiter().GetResult();
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, cache.BaseUrl);
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();
        AddCamera(Vector3.Zero, Quaternion.Identity);
        client = AddClient(DeadPort.Url);
        var manager = client.SceneObject;
        manager.SetActive(false);
        var models = manager.AddComponent<ModelManager>();
        models.bundleSource = new FakeBundles();
        markers = manager.AddComponent<MarkerManager>();
        placement = manager.AddComponent<GetPlaceHoldersDev>();
        placement.kvapi = answers;
        placement.tokenObjects = new TokenObjects(clock);
        AnchoredObjectTemplates.Build(placement, models);
        manager.SetActive(true);
        Loop.Step(0);
    }

    /// <summary>The list of records is silent until released: the request is in, no answer goes out. Its
    /// arrival moves the fake clock past the wait's bound, since the frame that waits cannot.</summary>
    async Task HoldRecordLists(HttpContext c, RequestDelegate next)
    {
        if (c.Request.Path.StartsWithSegments("/ars/filter"))
        {
            Interlocked.Increment(ref held);
            clock.Advance(TokenObjects.RecordWait);
            // Should the wait have no bound, the request is let go after a while so the test fails, not hangs.
            await Task.WhenAny(release.Task, Task.Delay(Guard, c.RequestAborted));
        }
        await next(c);
    }

    public override void Dispose()
    {
        release.TrySetResult();
        if (NftAppParameters.Instance is { } context) SceneObject.DestroyImmediate(context.SceneObject);
        NftSceneOpener.ResetState();
        VideoPlayerComponent.PlayerFactory = () => new FfmpegVideoPlayer();
        base.Dispose();
        Task.Run(cache.DisposeAsync).GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_silent_cache_during_a_first_answer_leaves_the_object_its_own_media_until_a_refresh_finds_the_record()
    {
        var video = PlacementTest.Sticker(new Vector3(0, 1, 5), type: "VIDEO", path: "http://127.0.0.1:9/own.mp4", source: ObjectKinds.TokenSource);
        video.objectId = VideoId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        client.AddToLoadedNftIds(video.objectId);
        placement.startLocalization();
        var zero = Track(new SceneObject("Zero"));

        answers.Answer("R1", zero.Transform, [video]);
        var frames = Loop.FrameCount;
        Loop.Step(0.02);

        Assert.Equal(1, held);
        Assert.Equal(frames + 1, Loop.FrameCount);
        Assert.True(Logs.Contains(LogLevel.Warning, "The token records did not come within 3 s"), string.Join("\n", Logs.Messages));
        var screen = placement.recos[0].GetComponentsInChildren<VideoLoader>().Single(v => v.url.Length > 0);
        Assert.Equal("http://127.0.0.1:9/own.mp4", screen.url);
        Assert.Null(markers.GetMarkerObject(VideoId));

        // The cache answers again; the refresh finds the record and the object gets its label and its tap link.
        release.TrySetResult();
        Task<MarkerUpdateResult>? refresh = null;
        Loop.Post(() => refresh = markers.UpdateMarkerValues(VideoId));
        Assert.True(Loop.StepUntil(() => refresh is { IsCompleted: true }, 10, realTime: true), "The refresh did not end.");
        Loop.Step(0.02);

        Assert.Equal(MarkerUpdateResult.Updated, CompletedTask.ResultOf(refresh!));
        var label = markers.GetMarkerObject(VideoId);
        Assert.NotNull(label);
        Assert.NotNull(label.GetComponent<ClickEvent>());
        Assert.Equal("http://127.0.0.1:9/own.mp4", screen.url);
    }
}
