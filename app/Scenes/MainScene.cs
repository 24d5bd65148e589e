using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.App.Scenes;

/// <summary>The main AR scene.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("AR Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.6f, 0);
        cam.Transform.EulerAngles = new Vector3(12, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);

        BuildGroundGrid();
        Ovarek.App.Markers.MarkerSceneBuilder.AddEntryControl();

        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 0.5f, 4);
        cube.Transform.EulerAngles = new Vector3(0, 30, 0);
        cube.AddComponent<MeshRenderer>().Color = new Color(0.95f, 0.45f, 0.2f);
        cube.AddComponent<BoxCollider>();
    }

    static void BuildGroundGrid()
    {
        var ground = new SceneObject("Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Mesh = PrimitiveMesh.Plane;
        plane.Color = new Color(0.3f, 0.33f, 0.36f);
        ground.Transform.LocalScale = new Vector3(4, 1, 4);

        var grid = new SceneObject("Grid");
        const int half = 20;
        for (int i = -half; i <= half; i++)
        {
            var lineX = new SceneObject($"Grid x{i}", grid.Transform).AddComponent<LineRenderer>();
            lineX.SetPositions([new Vector3(i, 0.002f, -half), new Vector3(i, 0.002f, half)]);
            lineX.Color = new Color(0.82f, 0.85f, 0.88f, 1f);
            var lineZ = new SceneObject($"Grid z{i}", grid.Transform).AddComponent<LineRenderer>();
            lineZ.SetPositions([new Vector3(-half, 0.002f, i), new Vector3(half, 0.002f, i)]);
            lineZ.Color = lineX.Color;
        }
    }
}
