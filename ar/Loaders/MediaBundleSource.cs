using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Model bundles from the engine's bundle cache, which downloads each id once and keeps it on disk
/// under a name of its own making.</summary>
public sealed class MediaBundleSource(ModelBundleCache cache) : IModelBundleSource
{
    public IModelBundleDownload Download(string url, string cacheKey) => new Request(cache.Load(cacheKey, url));

    sealed class Request(ModelBundleRequest request) : IModelBundleDownload
    {
        IModelBundle? bundle;

        public float Progress => request.Progress;
        public string? Error => request.Error;
        public IModelBundle? Bundle => request.Bundle is { } b ? bundle ??= new Bundle(b) : null;
        public bool KeepWaiting => request.KeepWaiting;
        public void Dispose() { }
    }

    sealed class Bundle(ModelBundle bundle) : IModelBundle
    {
        public string Name => bundle.Name;
        public bool Contains(string assetName) => bundle.Contains(assetName);

        public SceneObject Instantiate(string assetName, Transform parent)
        {
            var template = bundle.LoadAsset(assetName) ?? throw new InvalidOperationException("No asset " + assetName + " in bundle " + bundle.Name);
            return SceneObject.Instantiate(template, parent);
        }
    }
}
