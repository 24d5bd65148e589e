/*
 * Measures how long 1,000 image cards take to show their pictures when they share ten picture
 * addresses. Setup encodes the pictures once and serves them from a local server that counts
 * requests; each iteration opens a fresh scene with an empty data folder. LoadCards answers the
 * pending localization with the card stickers, then steps frames until every card has its
 * full-size texture. Close destroys the scene before it deletes the folder.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Ar;
using Ovarek.Devstack;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;

namespace Ovarek.Bench.Placement;

/// <summary>A localization answer with 1,000 image cards over 10 pictures (1024x768 PNG from a local server), from
/// the answer until every card shows its picture. Prints the downloads, the distinct textures (decodes) and the
/// process's peak working set: one download and one decode per picture should serve all cards.</summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ImageCardsBenchmark
{
    const int Cards = 1000, Pictures = 10;
    RunningStandIn server = null!;
    /// <summary>
    /// Raised on the server's request threads, hence the interlocked increment, and set back to
    /// zero for each iteration.
    /// </summary>
    int downloads;
    byte[][] pngs = [];
    FrameLoop loop = null!;
    GetPlaceHoldersDev placement = null!;
    PlacementScene.Client client = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        pngs = Enumerable.Range(0, Pictures).Select(i => DemoImage.Png("picture " + i, 1024, 768)).ToArray();
        server = StandInHost.StartAsync(0, app => app.MapGet("/img/{n:int}.png", (int n) =>
        {
            Interlocked.Increment(ref downloads);
            return Results.Bytes(pngs[n % Pictures], "image/png");
        })).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The memory cache has to be cleared before PlacementScene.Open, which puts the default
    /// picture into it; clearing afterwards would remove that one too.
    /// </summary>
    [IterationSetup]
    public void Open()
    {
        folder = Directory.CreateTempSubdirectory("ovarek-bench-cards").FullName;
        AppPaths.OverrideDataFolder(folder);
        // Every iteration starts without the pictures in memory.
        ButtonImageLoader.FallbackCache.Clear();
        (loop, _, placement, client) = PlacementScene.Open();
        downloads = 0;
    }

    [Benchmark]
    public int LoadCards()
    {
        var stickers = new StickerInfo[Cards];
        for (int i = 0; i < Cards; i++)
        {
            // Stickers(1) makes a new object on each call, so the cards can be changed separately.
            // It is the video kind at grid place 0, so type, id and path are replaced and all
            // cards stand at the same spot.
            var s = PlacementScene.Stickers(1)[0];
            s.type = "IMAGE";
            s.objectId = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Cards 3, 13, 23 and so on up to 993 ask for picture 3: 100 cards for each address.
            s.sPath = $"{server.BaseUrl}/img/{i % Pictures}.png";
            stickers[i] = s;
        }
        var zero = new SceneObject("Zero");
        client.Pending!("bench", zero.Transform, stickers);
        SceneObject.Destroy(zero);
        var cards = placement.recos[0].GetComponentsInChildren<ButtonImageLoader>().ToList();
        // The width tells the served 1024-pixel pictures from the 64-pixel default picture, which
        // a card may show first.
        if (!loop.StepUntil(() => cards.All(c => c.ButtonImage?.Texture is { Width: 1024 }), 120, 1.0 / 60, realTime: true))
            throw new InvalidOperationException("the cards did not all get their picture");
        int textures = cards.Select(c => c.ButtonImage!.Texture).Distinct().Count();
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"// cards {cards.Count}, downloads {downloads}, textures {textures}, peak working set {self.PeakWorkingSet64 / (1 << 20)} MB");
        return textures;
    }

    [IterationCleanup]
    public void Close()
    {
        foreach (var o in loop.Scenes.ActiveScene.GetRootObjects()) SceneObject.DestroyImmediate(o);
        AppPaths.OverrideDataFolder(null);
        Directory.Delete(folder, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
