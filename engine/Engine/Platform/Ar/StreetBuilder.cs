using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Turns a street layout into scene objects on the "Street" layer that survive scene loads. The ground, its
/// markings and the buildings are one merged mesh (one draw); each poster is a quad with its picture. Nothing gets
/// a collider, so the street never stops a ray cast of the system.</summary>
static class StreetBuilder
{
    public static SceneObject Build(StreetLayout layout, IEnumerable<StreetPoster> posters)
    {
        var root = DesktopArSession.OnStreetLayer(new SceneObject("Street"));
        SceneObject.DontDestroyOnLoad(root);

        // Buildings first: the ground behind their facades then fails the depth test instead of being painted over.
        var surfaces = new MeshBatch();
        foreach (var b in layout.Buildings) surfaces.AddBox(Place(b.Center, b.Size), b.Color);
        surfaces.AddPlane(Place(layout.GroundCenter, new Vector3(layout.GroundSize.X / 10, 1, layout.GroundSize.Y / 10)), layout.GroundColor);

        // Dashes down the middle of the road, so that walking shows.
        float zStart = layout.GroundCenter.Z - layout.GroundSize.Y / 2, zEnd = layout.GroundCenter.Z + layout.GroundSize.Y / 2;
        for (float z = zStart + 2; z < zEnd - 2; z += 5)
            surfaces.AddPlane(Place(new Vector3(0, layout.GroundCenter.Y + 0.005f, z), new Vector3(0.015f, 1, 0.2f)), layout.MarkingColor);
        var merged = DesktopArSession.OnStreetLayer(new SceneObject("Surfaces", root.Transform)).AddComponent<ModelRenderer>();
        merged.Node = new ModelNode { Name = "Surfaces", Meshes = [surfaces.ToMesh("Surfaces")] };
        merged.Unlit = true;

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

    static Matrix4x4 Place(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Color color)
    {
        var renderer = DesktopArSession.OnStreetLayer(new SceneObject(name, parent.Transform)).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }
}
