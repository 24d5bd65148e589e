namespace Ovarek.Engine;

/// <summary>A model file read into memory: its root nodes (by name, the assets of a bundle) and the textures
/// they use.</summary>
public sealed class ModelData
{
    public ModelData(IReadOnlyList<ModelNode> roots, IReadOnlyList<Texture2D> textures)
    {
        Roots = roots;
        Textures = textures;
    }

    public IReadOnlyList<ModelNode> Roots { get; }
    public IReadOnlyList<Texture2D> Textures { get; }

    public IEnumerable<string> RootNames => Roots.Select(r => r.Name);

    /// <summary>The first root of that name (ordinal), or null.</summary>
    public ModelNode? FindRoot(string name) => Roots.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>Releases the textures' uploads.</summary>
    public void DisposeTextures()
    {
        foreach (var t in Textures) t.Dispose();
    }
}
