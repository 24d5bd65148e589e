namespace Ovarek.Engine;

/// <summary>A downloaded model bundle: a binary glTF file whose named root nodes are its assets.</summary>
public sealed class ModelBundle
{
    readonly ModelBundleCache? owner;
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    internal ModelBundle(string id, ModelData data, ModelBundleCache? owner)
    {
        Id = id;
        Data = data;
        this.owner = owner;
    }

    /// <summary>The bundle id it was loaded under (the content id), or the URL for an uncached download.</summary>
    public string Id { get; }
    public string Name => Id;
    public ModelData Data { get; }
    public bool IsUnloaded { get; private set; }

    public IEnumerable<string> AssetNames => Data.RootNames;

    public bool Contains(string assetName) => !IsUnloaded && Data.FindRoot(assetName) is not null;

    /// <summary>The asset's model data, or null when the bundle has none or is unloaded.</summary>
    public ModelNode? FindNode(string assetName) => IsUnloaded ? null : Data.FindRoot(assetName);

    /// <summary>The asset of that name as a scene-object template to instantiate (made once, then the same
    /// object), or null when the bundle has none or is unloaded. Call on the loop's thread.</summary>
    public SceneObject? LoadAsset(string assetName)
    {
        if (FindNode(assetName) is not { } node) return null;
        if (templates.TryGetValue(assetName, out var template) && SceneObject.IsAlive(template)) return template;
        template = ModelObjects.CreateTemplate(node);
        templates[assetName] = template;
        return template;
    }

    /// <summary>The first asset as a template, or null for an empty bundle.</summary>
    public SceneObject? LoadFirstAsset() => IsUnloaded || Data.Roots.Count == 0 ? null : LoadAsset(Data.Roots[0].Name);

    /// <summary>Forgets the bundle. With <paramref name="unloadAllLoadedObjects"/> its templates are destroyed and
    /// its textures released, so objects made from it lose them; without, templates already taken stay usable.
    /// Call on the loop's thread.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        owner?.Forget(this);
        if (!unloadAllLoadedObjects) return;
        foreach (var template in templates.Values) SceneObject.Destroy(template);
        templates.Clear();
        Data.DisposeTextures();
    }
}
