namespace Ovarek.Engine;

/// <summary>A downloaded model bundle: a binary glTF file whose named root nodes are its assets.</summary>
public sealed class ModelBundle
{
    readonly ModelBundleCache? owner;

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

    /// <summary>The asset of that name as a template to instantiate, or null when the bundle has none or is
    /// unloaded.</summary>
    public ModelNode? LoadAsset(string assetName) => IsUnloaded ? null : Data.FindRoot(assetName);

    /// <summary>The first asset, or null for an empty bundle.</summary>
    public ModelNode? LoadFirstAsset() => IsUnloaded || Data.Roots.Count == 0 ? null : Data.Roots[0];

    /// <summary>Forgets the bundle. With <paramref name="unloadAllLoadedObjects"/> its textures are released as
    /// well, so objects made from it lose them; without, templates already taken stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        owner?.Forget(this);
        if (unloadAllLoadedObjects) Data.DisposeTextures();
    }
}
