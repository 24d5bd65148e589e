using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Loader of a video screen: the screen's own player plays the video from its URL, so loading is done at
/// once. The progress label goes when the video is ready, or shows why it cannot play.</summary>
public sealed class VideoLoader : Loader
{
    /// <summary>The URL the screen plays.</summary>
    public string url = "";
    public VideoPlayerComponent? player;
    bool listening;

    public override void Awake() => player ??= GetComponentInChildren<VideoPlayerComponent>(includeInactive: true);

    public override void Load(string? assetPath, string? imageTimestamp)
    {
        if (!string.IsNullOrEmpty(assetPath)) AssetPath = assetPath;
        OnLoadingCompleted();
    }

    /// <summary>Starts the screen's player on the URL, looping.</summary>
    public void PlayUrl(string videoUrl)
    {
        url = videoUrl;
        AssetPath = videoUrl;
        if (player is null) return;
        if (!listening)
        {
            listening = true;
            player.Prepared += OnPrepared;
            player.ErrorReceived += OnError;
        }
        player.Url = videoUrl;
        player.IsLooping = true;
        player.Play();
    }

    void OnPrepared(VideoPlayerComponent _)
    {
        if (Component.IsAlive(preloader)) preloader!.Loaded();
    }

    void OnError(VideoPlayerComponent _, string message) => ReportFailure(message);

    public override void OnDestroy()
    {
        if (player is null || !listening) return;
        player.Prepared -= OnPrepared;
        player.ErrorReceived -= OnError;
    }
}
