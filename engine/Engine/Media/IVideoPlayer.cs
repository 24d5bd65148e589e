namespace Ovarek.Engine;

/// <summary>A video played from a URL into a texture. The player runs on the frame loop's clock: the owner calls
/// <see cref="Tick"/> once a frame, and the events are raised from inside that call, on the loop's thread.</summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>The source: an http or https URL, a file URL or a local path. Changing it stops the player and
    /// forgets the preparation.</summary>
    string? Url { get; set; }

    /// <summary>Starts reading the source's size, length and frame rate; <see cref="Prepared"/> follows, or
    /// <see cref="ErrorReceived"/>.</summary>
    void Prepare();

    bool IsPrepared { get; }

    /// <summary>Whether <see cref="Time"/> may be set: the source is prepared and has a known length.</summary>
    bool CanSetTime { get; }

    /// <summary>Position in seconds; setting it seeks.</summary>
    double Time { get; set; }

    /// <summary>Length in seconds, 0 while unknown.</summary>
    double Length { get; }

    double FrameRate { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>Plays from <see cref="Time"/>, preparing first when needed.</summary>
    void Play();

    /// <summary>Holds the current frame, preparing first when needed.</summary>
    void Pause();

    /// <summary>Ends playback and returns to the start; the source stays prepared.</summary>
    void Stop();

    bool IsPlaying { get; }
    bool IsPaused { get; }
    bool IsLooping { get; set; }

    /// <summary>The texture the frames are drawn into; the same object for the player's life, resized when the
    /// source is prepared.</summary>
    Texture2D Texture { get; }

    event Action<IVideoPlayer>? Prepared;

    /// <summary>The source failed (missing decoder, unreadable or missing source, broken stream); the message
    /// has been written to the log as an error.</summary>
    event Action<IVideoPlayer, string>? ErrorReceived;

    /// <summary>Advances the player by the loop's frame time and presents the frame that is due.</summary>
    void Tick(double deltaSeconds);
}
