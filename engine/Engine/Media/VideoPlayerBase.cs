using System.Collections.Concurrent;

namespace Ovarek.Engine;

/// <summary>What a prepared source reports about itself.</summary>
public readonly record struct VideoInfo(int Width, int Height, double Length, double FrameRate);

/// <summary>The play, pause, seek and loop state shared by every player. Subclasses prepare the source and
/// present frames; results from worker threads are handed over with <see cref="Post"/> and applied in
/// <see cref="Tick"/>, so all state changes and events happen on the loop's thread.</summary>
public abstract class VideoPlayerBase : IVideoPlayer
{
    readonly ConcurrentQueue<Action> posted = new();
    string? url;
    double time;
    int generation;
    bool preparing, playWhenPrepared, pauseWhenPrepared, ended;

    protected VideoPlayerBase()
    {
        Texture = new Texture2D(1, 1) { Name = "video" };
        Texture.Fill(Color.Black);
    }

    public string? Url
    {
        get => url;
        set
        {
            if (url == value) return;
            ResetSource();
            url = value;
        }
    }

    public bool IsPrepared { get; private set; }
    public bool IsPreparing => preparing;
    public bool CanSetTime => IsPrepared && Length > 0;
    public double Length { get; private set; }
    public double FrameRate { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsLooping { get; set; }
    public bool IsDisposed { get; private set; }
    public Texture2D Texture { get; }

    public event Action<IVideoPlayer>? Prepared;
    public event Action<IVideoPlayer, string>? ErrorReceived;

    public double Time
    {
        get => time;
        set
        {
            if (IsDisposed) return;
            if (IsPrepared && !CanSetTime)
            {
                Log.Warning($"Video {url}: the time cannot be set, the length is unknown.");
                return;
            }
            if (double.IsNaN(value) || value < 0) value = 0;
            if (Length > 0 && value > Length) value = Length;
            time = value;
            ended = false;
            if (IsPrepared) OnPositionChanged(time);
        }
    }

    public void Prepare()
    {
        if (IsDisposed || IsPrepared || preparing) return;
        preparing = true;
        if (string.IsNullOrWhiteSpace(url))
        {
            int current = generation;
            Post(() => Fail(current, "No video URL is set."));
            return;
        }
        BeginPrepare(url, generation);
    }

    public void Play()
    {
        if (IsDisposed) return;
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            pauseWhenPrepared = false;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        if (ended)
        {
            // Playing again after the end starts over, as a finished video does.
            ended = false;
            time = 0;
            OnPositionChanged(0);
        }
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsDisposed) return;
        if (!IsPrepared)
        {
            pauseWhenPrepared = true;
            playWhenPrepared = false;
            Prepare();
            return;
        }
        IsPlaying = false;
        IsPaused = true;
    }

    public void Stop()
    {
        if (IsDisposed) return;
        playWhenPrepared = pauseWhenPrepared = false;
        IsPlaying = IsPaused = ended = false;
        time = 0;
        OnStopped();
    }

    public void Tick(double deltaSeconds)
    {
        if (IsDisposed) return;
        // Playback that starts inside this tick (a play request waiting for the preparation) starts now,
        // not a frame's time ago.
        bool wasPlaying = IsPlaying;
        OnTick(deltaSeconds);
        while (posted.TryDequeue(out var action)) action();
        if (IsDisposed) return;

        if (wasPlaying && IsPlaying && deltaSeconds > 0)
        {
            time += deltaSeconds;
            if (Length > 0 && time >= Length)
            {
                if (IsLooping)
                {
                    time %= Length;
                    OnPositionChanged(time);
                }
                else
                {
                    time = Length;
                    IsPlaying = false;
                    ended = true;
                }
            }
        }
        if (IsPrepared) PresentFrame(time);
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next <see cref="Tick"/>; safe from any thread.</summary>
    protected void Post(Action action) => posted.Enqueue(action);

    /// <summary>The generation of the current source; results of an older one (before a URL change) are dropped.</summary>
    protected int Generation => generation;

    /// <summary>Completes a preparation started by <see cref="BeginPrepare"/>. Call on the loop's thread
    /// (through <see cref="Post"/> from a worker).</summary>
    protected void CompletePrepare(int sourceGeneration, VideoInfo info)
    {
        if (IsDisposed || sourceGeneration != generation || !preparing) return;
        preparing = false;
        IsPrepared = true;
        Width = info.Width;
        Height = info.Height;
        Length = info.Length;
        FrameRate = info.FrameRate;
        Texture.Reinitialize(info.Width, info.Height);
        Texture.Fill(Color.Black);
        if (time > Length && Length > 0) time = Length;
        Prepared?.Invoke(this);
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
        else if (pauseWhenPrepared)
        {
            pauseWhenPrepared = false;
            Pause();
        }
    }

    /// <summary>Reports a failure of the current source: logged as an error, playback ends and
    /// <see cref="ErrorReceived"/> is raised. Call on the loop's thread.</summary>
    protected void Fail(int sourceGeneration, string message)
    {
        if (IsDisposed || sourceGeneration != generation) return;
        preparing = playWhenPrepared = pauseWhenPrepared = false;
        IsPlaying = IsPaused = false;
        Log.Error($"Video {url}: {message}");
        ErrorReceived?.Invoke(this, message);
    }

    /// <summary>Starts reading the source; ends with <see cref="CompletePrepare"/> or <see cref="Fail(int, string)"/>.</summary>
    protected abstract void BeginPrepare(string sourceUrl, int sourceGeneration);

    /// <summary>Shows the frame due at <paramref name="seconds"/>; called every tick once prepared.</summary>
    protected abstract void PresentFrame(double seconds);

    /// <summary>The position jumped (a seek, a loop back to the start or a replay after the end).</summary>
    protected virtual void OnPositionChanged(double seconds) { }

    protected virtual void OnStopped() { }

    /// <summary>Called first in every tick, before the posted results are applied.</summary>
    protected virtual void OnTick(double deltaSeconds) { }

    /// <summary>The source changed or the player is disposed: drop everything that belongs to the old one.</summary>
    protected virtual void OnSourceReset() { }

    void ResetSource()
    {
        generation++;
        preparing = playWhenPrepared = pauseWhenPrepared = ended = false;
        IsPrepared = IsPlaying = IsPaused = false;
        time = Length = FrameRate = 0;
        Width = Height = 0;
        OnSourceReset();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        ResetSource();
        IsDisposed = true;
        Texture.Dispose();
        GC.SuppressFinalize(this);
    }
}
