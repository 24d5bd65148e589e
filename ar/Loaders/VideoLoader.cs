using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Loader of a video screen: the screen's own player plays the video from its URL, so loading is done at once.</summary>
public sealed class VideoLoader : Loader
{
    /// <summary>The URL the screen plays.</summary>
    public string url = "";

    public override void Load(string? assetPath, string? imageTimestamp)
    {
        if (!string.IsNullOrEmpty(assetPath)) AssetPath = assetPath;
        OnLoadingCompleted();
    }

    /// <summary>Starts the screen's player on the URL.</summary>
    public void PlayUrl(string videoUrl)
    {
        url = videoUrl;
        AssetPath = videoUrl;
    }
}
