using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovarek.Engine;

namespace Ovarek.Bench.Placement;

/// <summary>A localization answer with N mixed objects (videos, image cards, 3D models, place labels) built into a
/// fresh main scene, up to the end of that frame. Building should grow linearly with N.</summary>
[MemoryDiagnoser]
// The collector the program runs with.
[GcConcurrent(false)]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class BuildObjectsBenchmark
{
    FrameLoop loop = null!;
    PlacementScene.Client client = null!;
    Ovarek.Ar.StickerInfo[] stickers = [];

    [Params(1000, 5000)]
    public int Objects { get; set; }

    [IterationSetup]
    public void Open()
    {
        (loop, _, _, client) = PlacementScene.Open();
        stickers = PlacementScene.Stickers(Objects);
    }

    [Benchmark]
    public int Build()
    {
        var zero = new SceneObject("Zero");
        client.Pending!("bench", zero.Transform, stickers);
        SceneObject.Destroy(zero);
        loop.Step(0);
        return Renderer.All(loop).Count;
    }

    /// <summary>The benchmark's rounds without its harness, each timed, so that a profiler can watch them.</summary>
    public static void Loop(int objects, int rounds)
    {
        var bench = new BuildObjectsBenchmark { Objects = objects };
        for (int i = 0; i < rounds; i++)
        {
            bench.Open();
            // As the harness does: the last round's garbage is not this round's cost.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var paused = GC.GetTotalPauseDuration();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            bench.Build();
            double ms = watch.Elapsed.TotalMilliseconds;
            double mb = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1e6;
            double gcMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            string collections = FormattableString.Invariant($"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}");
            bench.Close();
            Console.WriteLine(FormattableString.Invariant($"round {i + 1}: {ms:0.0} ms, {mb:0.0} MB, collections {collections} pausing {gcMs:0.0} ms"));
        }
    }

    [IterationCleanup]
    public void Close()
    {
        foreach (var o in loop.Scenes.ActiveScene.GetRootObjects()) SceneObject.DestroyImmediate(o);
    }
}
