using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Draws the meshes of one model node (children have their own objects and renderers). Each mesh
/// keeps its own colour and texture; <see cref="Renderer.Color"/> tints them all and a
/// <see cref="Renderer.Texture"/> set here replaces theirs.</summary>
public sealed class ModelRenderer : Renderer
{
    public ModelNode? Node { get; set; }

    public IReadOnlyList<ModelMesh> Meshes => Node?.Meshes ?? [];

    public override Bounds LocalBounds
    {
        get
        {
            var meshes = Meshes;
            if (meshes.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var bounds = Bounds.FromMinMax(meshes[0].Min, meshes[0].Max);
            for (int i = 1; i < meshes.Count; i++) bounds.Encapsulate(Bounds.FromMinMax(meshes[i].Min, meshes[i].Max));
            return bounds;
        }
    }
}
