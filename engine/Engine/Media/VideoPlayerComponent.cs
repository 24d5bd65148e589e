namespace Ovarek.Engine;

/// <summary>A video player on a scene object: the player runs on the loop's clock (ticked every frame), its
/// frames go into <see cref="Texture"/>, which is shown on a quad or a UI image (the <see cref="TargetRenderer"/>
/// or <see cref="TargetImage"/>, else the object's own <see cref="MeshRenderer"/>, renderer or UI image), and the
/// player ends with the object.</summary>
public sealed class VideoPlayerComponent : Component
{
    /// <summary>Makes the player behind each component; tests install the scripted one.</summary>
    public static Func<IVideoPlayer> PlayerFactory { get; set; } = () => new FfmpegVideoPlayer();

    IVideoPlayer? player;
    string? url;
    bool looping;

    /// <summary>Plays the <see cref="Url"/> at the object's start step.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The renderer that shows the video; found on the object when neither target is set.</summary>
    public Renderer? TargetRenderer { get; set; }

    /// <summary>The UI image that shows the video.</summary>
    public Ui.Image? TargetImage { get; set; }

    public event Action<VideoPlayerComponent>? Prepared;
    public event Action<VideoPlayerComponent, string>? ErrorReceived;

    /// <summary>The player, made on first use.</summary>
    public IVideoPlayer Player => player ??= CreatePlayer();

    public string? Url
    {
        get => url;
        set
        {
            url = value;
            if (player is not null) player.Url = value;
        }
    }

    public bool IsLooping
    {
        get => looping;
        set
        {
            looping = value;
            if (player is not null) player.IsLooping = value;
        }
    }

    public bool IsPrepared => player?.IsPrepared ?? false;
    public bool CanSetTime => player?.CanSetTime ?? false;
    public bool IsPlaying => player?.IsPlaying ?? false;
    public bool IsPaused => player?.IsPaused ?? false;
    public double Length => player?.Length ?? 0;
    public int Width => player?.Width ?? 0;
    public int Height => player?.Height ?? 0;
    public Texture2D Texture => Player.Texture;

    public double Time
    {
        get => player?.Time ?? 0;
        set => Player.Time = value;
    }

    public void Prepare() => Player.Prepare();
    public void Play() => Player.Play();
    public void Pause() => Player.Pause();
    public void Stop() => player?.Stop();

    IVideoPlayer CreatePlayer()
    {
        var created = PlayerFactory();
        created.Url = url;
        created.IsLooping = looping;
        created.Prepared += _ =>
        {
            ShowOn(created.Texture);
            Prepared?.Invoke(this);
        };
        created.ErrorReceived += (_, message) => ErrorReceived?.Invoke(this, message);
        ShowOn(created.Texture);
        return created;
    }

    // Again once prepared: the texture then has the video's size, and a UI image's sprite must be made anew for it.
    void ShowOn(Texture2D texture)
    {
        if (TargetRenderer is null && TargetImage is null)
        {
            if ((GetComponent<MeshRenderer>() ?? (Renderer?)GetComponent<Renderer>()) is { } renderer) renderer.Texture = texture;
            else if (GetComponent<Ui.Image>() is { } image) image.Texture = texture;
            return;
        }
        if (TargetRenderer is not null) TargetRenderer.Texture = texture;
        if (TargetImage is not null) TargetImage.Texture = texture;
    }

    public override void Start()
    {
        if (PlayOnAwake && !string.IsNullOrEmpty(url)) Play();
    }

    public override void Update() => player?.Tick(Engine.Time.DeltaTime);

    // A copy gets a player of its own; the template's must not be shared.
    public override void OnCloned(Component template) => player = null;

    public override void OnDestroy()
    {
        player?.Dispose();
        player = null;
    }
}
