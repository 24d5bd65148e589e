using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovarek.Ar;
using Ovarek.Bench.Placement;
using Ovarek.Engine;

namespace Ovarek.Bench.Labels;

/// <summary>One frame of 200 place labels in view: every label's update (turn, distances, marker and pin) and
/// the label manager's sort of the visible labels that runs every 15th frame.</summary>
[MemoryDiagnoser]
public class PlaceLabelFrameBenchmark
{
    const int Labels = 200;
    FrameLoop loop = null!;
    StickerController[] labels = null!;
    StickerManager manager = null!;
    Transform camera = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        (loop, var cam, var placement, var client) = PlacementScene.Open();
        camera = cam.Transform;
        manager = placement.SceneObject.AddComponent<StickerManager>();
        var zero = new SceneObject("Zero");
        client.Pending!("bench", zero.Transform, Stickers());
        SceneObject.Destroy(zero);
        for (int i = 0; i < 30; i++) loop.Step(1.0 / 60);

        labels = placement.stickerObjects.Select(o => o.GetComponent<StickerController>()!).ToArray();
        int visible = manager.GetVisibleStickers().Length;
        if (labels.Length != Labels || visible != Labels)
            throw new InvalidOperationException($"scene not as meant: {labels.Length} labels, {visible} visible");
    }

    static StickerInfo[] Stickers()
    {
        var list = new StickerInfo[Labels];
        for (int i = 0; i < Labels; i++)
        {
            // A fan in front of the camera, 3 to 28 m away.
            float z = 3 + i / 20 * 2.5f;
            var centre = new Vector3((i % 20 - 9.5f) / 9.5f * 0.25f * (z + 2), 2, z);
            var s = new StickerInfo
            {
                mainPositions = centre,
                objectId = i.ToString(CultureInfo.InvariantCulture),
                sType = (i % 3) switch { 0 => "food", 1 => "shop", _ => "place" },
                sText = "Place " + i,
                sSubType = "Open late",
            };
            s.positions = [centre, centre, centre, centre];
            list[i] = s;
        }
        return list;
    }

    /// <summary>The labels' updates and the manager's sort, as on a 15th frame.</summary>
    [Benchmark]
    public int LabelsAndSort()
    {
        // A small sway keeps the distances changing from frame to frame.
        camera.Position = new Vector3(0.01f * (frame++ % 20), 1.6f, -2);
        for (int i = 0; i < labels.Length; i++) labels[i].Update();
        var visible = manager.GetVisibleStickers();
        manager.SetStickers(visible);
        return visible.Length;
    }
}
