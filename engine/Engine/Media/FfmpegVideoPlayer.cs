namespace Ovarek.Engine;

/// <summary>The desktop video player: ffprobe reads the source, ffmpeg decodes it in a child process (started
/// with an argument list, never a shell) into raw RGBA frames, and the loop's clock decides which frame is shown.
/// A seek starts a new child at the new time; stopping, changing the source or disposing kills the child.</summary>
public sealed class FfmpegVideoPlayer : VideoPlayerBase
{
    /// <summary>Larger pictures are refused; a queue of such frames would not fit in memory.</summary>
    public const int MaxFrameSide = 4096;

    readonly string ffmpeg, ffprobe;
    FfmpegSource source;
    VideoInfo info;
    FfmpegDecoder? decoder;

    /// <param name="ffmpegPath">The decoder program; the setting "Video.Ffmpeg", else "ffmpeg" on the PATH.</param>
    /// <param name="ffprobePath">The probe program; the setting "Video.Ffprobe", else "ffprobe" on the PATH.</param>
    public FfmpegVideoPlayer(string? ffmpegPath = null, string? ffprobePath = null)
    {
        ffmpeg = ffmpegPath ?? BuildSettings.GetString("Video.Ffmpeg", "ffmpeg");
        ffprobe = ffprobePath ?? BuildSettings.GetString("Video.Ffprobe", "ffprobe");
    }

    public static TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Whether a decoder child is running (for tests and diagnostics).</summary>
    public bool IsDecoding => decoder is { Finished: false };

    /// <summary>The running decoder child's process id, or null (for tests and diagnostics).</summary>
    public int? DecoderProcessId => decoder?.ProcessId;

    protected override void BeginPrepare(string sourceUrl, int sourceGeneration)
    {
        if (!FfmpegSource.TryCreate(sourceUrl, out var parsed, out var error))
        {
            Post(() => Fail(sourceGeneration, error));
            return;
        }
        var probe = ffprobe;
        Task.Run(() =>
        {
            try
            {
                var probed = FfmpegProbe.Run(probe, parsed, ProbeTimeout);
                if (probed.Width > MaxFrameSide || probed.Height > MaxFrameSide)
                    throw new InvalidDataException($"The video is {probed.Width}x{probed.Height}, larger than {MaxFrameSide} on a side.");
                Post(() =>
                {
                    if (sourceGeneration != Generation) return;
                    source = parsed;
                    info = probed;
                    CompletePrepare(sourceGeneration, probed);
                });
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Post(() => Fail(sourceGeneration, e.Message));
            }
        });
    }

    protected override void PresentFrame(double seconds)
    {
        if (decoder is null)
        {
            if (!IsPlaying && !IsPaused) return;
            if (Length > 0 && seconds >= Length) return;
            try
            {
                decoder = FfmpegDecoder.Start(ffmpeg, source, seconds, info);
            }
            catch (IOException e)
            {
                Fail(Generation, e.Message);
                return;
            }
        }
        if (decoder.TryTakeFrame(seconds, out var pixels))
        {
            Texture.SetPixels(pixels);
            decoder.Recycle(pixels);
        }
        if (decoder.TryTakeFailure(out var failure)) Fail(Generation, failure);
    }

    protected override void OnPositionChanged(double seconds) => EndDecoder();
    protected override void OnStopped() => EndDecoder();
    protected override void OnSourceReset() => EndDecoder();

    void EndDecoder()
    {
        decoder?.Dispose();
        decoder = null;
    }
}
