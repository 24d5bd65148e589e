using System.Runtime.CompilerServices;
using Ovarek.Engine;
using Ovarek.Engine.Raylib;

namespace Ovarek.App.Markers;

/// <summary>Draws the meshes of model renderers (3D contents from model bundles): each mesh is uploaded once, with
/// the backend's fixed light baked into its vertex colours, and drawn with its own colour and texture.</summary>
public sealed class ModelRendererDrawer : IRendererDrawer
{
    public static readonly ModelRendererDrawer Instance = new();

    readonly ConditionalWeakTable<ModelMesh, StrongBox<Raylib_cs.Mesh>> uploaded = new();

    public bool CanDraw(Renderer renderer) => renderer is ModelRenderer;

    public void Draw(Renderer renderer, SceneRenderer scene)
    {
        var model = (ModelRenderer)renderer;
        var world = model.Transform.LocalToWorldMatrix;
        foreach (var mesh in model.Meshes)
        {
            if (mesh.Indices.Length == 0 || mesh.Positions.Length == 0) continue;
            var gpu = uploaded.GetValue(mesh, Upload).Value;
            var tint = model.Color;
            var color = new Color(mesh.Color.R * tint.R, mesh.Color.G * tint.G, mesh.Color.B * tint.B, mesh.Color.A * tint.A);
            scene.DrawMesh(gpu, world, color, model.Texture ?? mesh.Texture);
        }
    }

    static StrongBox<Raylib_cs.Mesh> Upload(ModelMesh mesh)
    {
        var normals = mesh.Normals.Length == mesh.Positions.Length ? mesh.Normals : null;
        var shade = new Color[mesh.Positions.Length];
        for (int i = 0; i < shade.Length; i++) shade[i] = normals is null ? Color.White : MeshBuilder.Shade(normals[i]);
        var uvs = mesh.Uvs.Length == mesh.Positions.Length ? mesh.Uvs : null;
        return new StrongBox<Raylib_cs.Mesh>(MeshBuilder.Build(mesh.Positions, normals, uvs, shade, mesh.Indices));
    }
}
