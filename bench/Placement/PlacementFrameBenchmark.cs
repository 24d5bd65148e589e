using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovarek.Ar;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Bench.Placement;

/// <summary>One headless frame of the main scene with 200 anchored objects of mixed kinds (videos, image cards,
/// 3D models, place labels) in view: the frame's updates and the list of what the renderer would draw.</summary>
[MemoryDiagnoser]
public class PlacementFrameBenchmark
{
    const int Objects = 200;
    FrameLoop loop = null!;
    Camera camera = null!;
    readonly List<(Renderer renderer, Matrix4x4 world)> drawList = new(4096);

    [GlobalSetup]
    public void Setup()
    {
        (loop, camera, var placement, var client) = PlacementScene.Open();
        var zero = new SceneObject("Zero");
        client.Pending!("bench", zero.Transform, PlacementScene.Stickers(Objects));
        SceneObject.Destroy(zero);
        placement.turnOffPlaceHolders(true);
        for (int i = 0; i < 120; i++) loop.Step(1.0 / 60);

        // Measure the scene meant, not a half-built one.
        int cards = placement.recos[0].GetComponentsInChildren<ButtonImageLoader>().Count(c => c.ButtonImage?.Texture is not null);
        int loaded = placement.models.Count(m => m.Transform.Find(AssetLoader.DefaultInstantiatedObjectName) is not null);
        if (cards != Objects / 4 || loaded != Objects / 4 || placement.stickerObjects.Count != Objects / 4 || placement.videoURLs.Count != Objects / 4)
            throw new InvalidOperationException($"scene not as meant: {cards} cards, {loaded} models, {placement.stickerObjects.Count} labels, {placement.videoURLs.Count} videos");
        Console.WriteLine($"draw list: {BuildDrawList()} renderers");
    }

    /// <summary>A 60 fps frame: most frames run one fixed step, some none.</summary>
    [Benchmark]
    public int Frame()
    {
        loop.Step(1.0 / 60);
        return BuildDrawList();
    }

    /// <summary>What the renderer collects before it draws: enabled renderers the camera sees, with their matrices.</summary>
    int BuildDrawList()
    {
        drawList.Clear();
        var renderers = Renderer.All(loop);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            drawList.Add((r, r.Transform.LocalToWorldMatrix));
        }
        return drawList.Count;
    }
}
