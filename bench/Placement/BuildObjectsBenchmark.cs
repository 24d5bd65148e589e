using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovarek.Engine;

namespace Ovarek.Bench.Placement;

/// <summary>A localization answer with N mixed objects (videos, image cards, 3D models, place labels) built into a
/// fresh main scene, up to the end of that frame. Building should grow linearly with N.</summary>
[MemoryDiagnoser]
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

    [IterationCleanup]
    public void Close()
    {
        foreach (var o in loop.Scenes.ActiveScene.GetRootObjects()) SceneObject.DestroyImmediate(o);
    }
}
