using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Turns a street layout into scene objects on the "Street" layer that survive scene loads. Nothing gets a
/// collider, so the street never stops a ray cast of the system.</summary>
internal static class StreetBuilder
{
    public static SceneObject Build(StreetLayout layout, IEnumerable<StreetPoster> posters)
    {
        var root = DesktopArSession.OnStreetLayer(new SceneObject("Street"));
        SceneObject.DontDestroyOnLoad(root);

        var ground = Part(root, "Ground", PrimitiveMesh.Plane, layout.GroundColor);
        ground.Transform.LocalPosition = layout.GroundCenter;
        ground.Transform.LocalScale = new Vector3(layout.GroundSize.X / 10, 1, layout.GroundSize.Y / 10);

        // Dashes down the middle of the road, so that walking shows.
        float zStart = layout.GroundCenter.Z - layout.GroundSize.Y / 2, zEnd = layout.GroundCenter.Z + layout.GroundSize.Y / 2;
        for (float z = zStart + 2; z < zEnd - 2; z += 5)
        {
            var dash = Part(root, "Marking", PrimitiveMesh.Plane, layout.MarkingColor);
            dash.Transform.LocalPosition = new Vector3(0, layout.GroundCenter.Y + 0.005f, z);
            dash.Transform.LocalScale = new Vector3(0.015f, 1, 0.2f);
            dash.Unlit = true;
        }

        int i = 0;
        foreach (var b in layout.Buildings)
        {
            var block = Part(root, $"Building {++i}", PrimitiveMesh.Cube, b.Color);
            block.Transform.LocalPosition = b.Center;
            block.Transform.LocalScale = b.Size;
        }

        foreach (var p in posters)
        {
            var poster = DesktopArSession.OnStreetLayer(new SceneObject($"Poster {p.Name}", root.Transform));
            poster.Transform.SetPositionAndRotation(p.Pose.Position, p.Pose.Rotation);
            var picture = Part(poster, "Picture", PrimitiveMesh.Quad, Color.White);
            // The quad faces its -z; turned so, it faces the poster's y with its top along the poster's z.
            picture.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
            picture.Transform.LocalScale = new Vector3(p.WidthMetres, p.HeightMetres, 1);
            picture.Texture = p.Texture;
            picture.Unlit = true;
        }
        return root;
    }

    static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Color color)
    {
        var renderer = DesktopArSession.OnStreetLayer(new SceneObject(name, parent.Transform)).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }
}
