using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Downloads model bundles into the device's bundle cache.</summary>
public interface IModelBundleSource
{
    /// <summary>Starts the download of the bundle at <paramref name="url"/>, cached under <paramref name="cacheKey"/>.</summary>
    IModelBundleDownload Download(string url, string cacheKey);
}

/// <summary>One bundle download; a routine yields it until it ends.</summary>
public interface IModelBundleDownload : IYieldWait, IDisposable
{
    /// <summary>0 to 1.</summary>
    float Progress { get; }
    /// <summary>The error text of a failed download, or null.</summary>
    string? Error { get; }
    /// <summary>The bundle of a successful download.</summary>
    IModelBundle? Bundle { get; }
}

/// <summary>A downloaded bundle of assets.</summary>
public interface IModelBundle
{
    string Name { get; }
    bool Contains(string assetName);
    /// <summary>A new object made from the named asset, under <paramref name="parent"/>.</summary>
    SceneObject Instantiate(string assetName, Transform parent);
}
