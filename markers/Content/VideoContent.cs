/*
 * Prepares a video source and swaps a preview picture for the screen once it plays. Setup sizes
 * both quads and starts SetupRoutine, which waits for the player; PlayVideo starts PlayRoutine,
 * which waits for that result. The two routines meet only through the ready flag, the failure text
 * and the cancel flag, so PlayVideo may be called while the source still prepares. Setup has to be
 * called at some point, or the play routine keeps waiting behind the preview.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Ovarek.Markers;

/// <summary>The video screen of a video content: a preview picture shown while the video prepares, and the screen
/// the player draws into. A source that fails or never prepares is logged and keeps its preview.</summary>
public sealed class VideoContent : Component
{
    /// <summary>Scene values. The player sits on an object that stays active, so it prepares while the screen is hidden.</summary>
    public SceneObject? _preview;
    public Renderer? _previewRenderer;
    public SceneObject? _screen;
    /// <summary>
    /// May be left unset; the VideoPlayer property then adds one on first use.
    /// </summary>
    public VideoPlayerComponent? _videoPlayer;
    /// <summary>Seconds a source may take to prepare before it counts as failed.</summary>
    public float _prepareTimeoutSeconds = 30f;

    /// <summary>
    /// True from the end of a successful setup until a failure or the next setup.
    /// </summary>
    bool _isReadyToPlay;
    /// <summary>
    /// Set when a pause comes before the video is ready; cleared by the next PlayVideo.
    /// </summary>
    bool _cancelPlayRequested;
    double _playTime;
    string? _failure;
    Routine? _playRoutine;
    bool _listening;

    public bool IsReadyToPlay => _isReadyToPlay;
    /// <summary>Why the source cannot play; null while nothing went wrong.</summary>
    public string? Failure => _failure;
    public bool PreviewShown => _preview?.ActiveSelf ?? false;
    public bool ScreenShown => _screen?.ActiveSelf ?? false;

    /// <summary>
    /// Reading this hooks the error handler exactly once, so code that starts the player should go
    /// through it and not the field.
    /// </summary>
    VideoPlayerComponent VideoPlayer
    {
        get
        {
            var player = _videoPlayer ??= SceneObject.AddComponent<VideoPlayerComponent>();
            if (!_listening)
            {
                player.ErrorReceived += OnPlayerError;
                _listening = true;
            }
            return player;
        }
    }

    public override void OnDestroy()
    {
        if (_listening && _videoPlayer is not null) _videoPlayer.ErrorReceived -= OnPlayerError;
        _listening = false;
    }

    /// <summary>
    /// A height of 0 asks for one derived from the preview or marker. A player still in use is
    /// stopped before it gets the new address.
    /// </summary>
    public void Setup(string url, Texture2D? preview, float width, float height, float markerAspect = 0)
    {
        this.LogInfo("Setup");
        var player = VideoPlayer;
        if (player.IsPlaying || player.IsPaused) player.Stop();
        if (_previewRenderer is not null) _previewRenderer.Texture = preview;
        this.LogInfo("Set screen size");
        SetScreenSize(width, height, preview, markerAspect);
        StartRoutine(SetupRoutine(url));
    }

    IEnumerator SetupRoutine(string url)
    {
        this.LogInfo("SetupRoutine");
        // Both results of an earlier setup are cleared first; an old failure would end the waits
        // below at once.
        _isReadyToPlay = false;
        _failure = null;
        var player = VideoPlayer;
        player.Url = url;
        player.Prepare();
        this.LogInfo("Prepare");
        // One deadline covers both waits: with 30 s, a source prepared after 12 s has 18 s left to
        // become seekable.
        double deadline = Time.TimeSinceStartPrecise + _prepareTimeoutSeconds;
        bool TimedOut() => Time.TimeSinceStartPrecise >= deadline;

        yield return new WaitUntil(() => player.IsPrepared || _failure is not null || TimedOut());
        // Fail has already logged and restored the preview, so the routine just ends.
        if (_failure is not null) yield break;
        if (!player.IsPrepared)
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "The video {0} did not prepare within {1} s", url, _prepareTimeoutSeconds));
            yield break;
        }
        // Running out of time here is no failure: the video still becomes ready, only without a
        // start time.
        yield return new WaitUntil(() => player.CanSetTime || _failure is not null || TimedOut());
        if (_failure is not null) yield break;
        if (!player.CanSetTime) this.LogWarning("The video " + url + " has no known length; it plays from its start");
        // Holds the prepared video still until PlayVideo asks for it.
        player.Pause();
        _isReadyToPlay = true;
        this.LogInfo("Prepared");
    }

    void SetScreenSize(float width, float height, Texture2D? preview, float markerAspect)
    {
        // A width of 0.2 with a 1920 by 1080 preview gives 0.5625 × 0.2 = 0.1125. The cast to
        // float matters, as integer division would give 0.
        if (height == 0)
        {
            // The preview's aspect; without a usable preview, the marker's.
            float aspect = preview is { Width: > 0, Height: > 0 } ? (float)preview.Height / preview.Width
                : markerAspect > 0 ? markerAspect
                : 1f;
            height = aspect * width;
        }
        this.LogInfo(string.Format(CultureInfo.InvariantCulture, "SetScreenSize w = {0}, h = {1}", width, height));
        var scale = new Vector3(width, height, 1);
        if (_preview is not null) _preview.Transform.LocalScale = scale;
        if (_screen is not null) _screen.Transform.LocalScale = scale;
    }

    public void PlayVideo(double time)
    {
        _playTime = time;
        this.LogInfo("PlayVideo");
        _cancelPlayRequested = false;
        // Two running play routines would both start the player and switch the preview, so the
        // older one is stopped first.
        if (_playRoutine is { IsDone: false }) StopRoutine(_playRoutine);
        _playRoutine = StartRoutine(PlayRoutine());
    }

    IEnumerator PlayRoutine()
    {
        this.LogInfo("PlayRoutine");
        if (!_isReadyToPlay) ShowPreview();
        // Ends on ready, cancel or failure; the check after it lets only the uncancelled ready
        // case play.
        yield return new WaitUntil(() => _isReadyToPlay || _cancelPlayRequested || _failure is not null);
        if (_isReadyToPlay && !_cancelPlayRequested && _failure is null)
        {
            this.LogInfo("_videoPlayer.Play()");
            var player = VideoPlayer;
            if (player.CanSetTime) player.Time = _playTime;
            player.Play();
            // The screen appears only once the player really plays, so the preview covers the gap.
            yield return new WaitUntil(() => player.IsPlaying || _failure is not null);
            if (_failure is null) ShowScreen();
        }
        // A cancelled start hides the preview too; after a failure it stays.
        if (_failure is null) HidePreview();
    }

    /// <summary>
    /// Before the video is ready there is nothing to pause, so the waiting play routine is told to
    /// give up instead.
    /// </summary>
    public void PauseVideo()
    {
        if (!_isReadyToPlay) _cancelPlayRequested = true;
        else if (_videoPlayer is { IsPlaying: true } player) player.Pause();
    }

    /// <summary>
    /// Reads the field, not the property, so stopping does not create a player.
    /// </summary>
    public void StopVideo() => _videoPlayer?.Stop();

    /// <summary>The player's time once it is prepared; before that, the time the video was asked to start from.</summary>
    public double GetPlayTime() => _isReadyToPlay && _videoPlayer is not null ? _videoPlayer.Time : _playTime;

    void OnPlayerError(VideoPlayerComponent player, string message) => Fail("The video " + player.Url + " failed: " + message);

    /// <summary>
    /// Storing the message releases both routines' waits, and each then ends without hiding the
    /// preview. A failure during playback likewise returns from screen to preview.
    /// </summary>
    void Fail(string message)
    {
        _failure = message;
        _isReadyToPlay = false;
        this.LogError(message);
        // The preview stays, so the marker still shows something.
        ShowPreview();
        HideScreen();
    }

    void ShowPreview()
    {
        this.LogInfo("ShowPreview");
        _preview?.SetActive(true);
    }

    /// <summary>
    /// Only deactivates the object, so a later failure or play request can show it again.
    /// </summary>
    void HidePreview()
    {
        this.LogInfo("HidePreview");
        _preview?.SetActive(false);
    }

    void ShowScreen()
    {
        this.LogInfo("ShowScreen");
        _screen?.SetActive(true);
    }

    /// <summary>
    /// Called only on failure; a paused video leaves its screen visible with the last picture.
    /// </summary>
    void HideScreen()
    {
        this.LogInfo("HideScreen");
        _screen?.SetActive(false);
    }
}
