namespace Ovarek.Engine;

/// <summary>A video player on a scene object: the player runs on the loop's clock (ticked every frame), its
/// frames go into <see cref="Texture"/>, which is put on the object's renderer (the <see cref="TargetRenderer"/>,
/// else its <see cref="MeshRenderer"/>, else any renderer), and the player ends with the object.</summary>
public sealed class VideoPlayerComponent : Component
{
    /// <summary>Makes the player behind each component; tests install the scripted one.</summary>
    public static Func<IVideoPlayer> PlayerFactory { get; set; } = () => new FfmpegVideoPlayer();

    IVideoPlayer? player;
    string? url;
    bool looping;

    /// <summary>Plays the <see cref="Url"/> at the object's start step.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The renderer that shows the video; found on the object when not set.</summary>
    public Renderer? TargetRenderer { get; set; }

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
        created.Prepared += _ => Prepared?.Invoke(this);
        created.ErrorReceived += (_, message) => ErrorReceived?.Invoke(this, message);
        var target = TargetRenderer ?? GetComponent<MeshRenderer>() ?? (Renderer?)GetComponent<Renderer>();
        if (target is not null) target.Texture = created.Texture;
        return created;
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
