namespace Ovarek.Engine;

/// <summary>A video player for tests: no decoding, a source that prepares after <see cref="PrepareDelay"/>
/// seconds of ticks, and errors on demand. Each presented frame fills the texture with a colour that
/// encodes the frame number (frame n gives n mod 256 in red), so a test can read which frame is shown.</summary>
public sealed class ScriptedVideoPlayer : VideoPlayerBase
{
    double prepareLeft = -1;
    int preparingGeneration;

    /// <summary>Seconds of ticks before <see cref="IVideoPlayer.Prepared"/>.</summary>
    public double PrepareDelay { get; set; }

    /// <summary>When set, preparation fails with this message instead of completing.</summary>
    public string? PrepareError { get; set; }

    public VideoInfo Info { get; set; } = new(64, 36, 10, 25);

    /// <summary>The frame number last drawn into the texture, -1 before the first.</summary>
    public int PresentedFrame { get; private set; } = -1;

    public int SeekCount { get; private set; }

    /// <summary>Fails the current source at the next tick, as a broken stream would mid-playback.</summary>
    public void InjectError(string message)
    {
        int current = Generation;
        Post(() => Fail(current, message));
    }

    protected override void BeginPrepare(string sourceUrl, int sourceGeneration)
    {
        preparingGeneration = sourceGeneration;
        // Even a zero delay completes at the next tick, as a real source would.
        prepareLeft = Math.Max(0, PrepareDelay);
    }

    /// <summary>Counts the preparation down with the loop's clock.</summary>
    protected override void OnTick(double deltaSeconds)
    {
        if (prepareLeft < 0) return;
        prepareLeft -= Math.Max(0, deltaSeconds);
        if (prepareLeft > 1e-9) return;
        prepareLeft = -1;
        if (PrepareError is { } error) Fail(preparingGeneration, error);
        else CompletePrepare(preparingGeneration, Info);
    }

    protected override void PresentFrame(double seconds)
    {
        int frame = (int)Math.Floor(seconds * Info.FrameRate + 1e-9);
        if (frame == PresentedFrame) return;
        PresentedFrame = frame;
        Texture.Fill(Color.FromBytes((byte)(frame % 256), 0, 0));
    }

    protected override void OnPositionChanged(double seconds) => SeekCount++;

    protected override void OnStopped() => PresentedFrame = -1;

    protected override void OnSourceReset()
    {
        prepareLeft = -1;
        PresentedFrame = -1;
    }
}
