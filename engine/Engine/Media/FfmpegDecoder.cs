using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ovarek.Engine;

/// <summary>One run of ffmpeg from a start time: raw RGBA frames on its standard output, read on a background
/// thread into a small queue. The queue is the pacing: when it is full the reader stops reading and ffmpeg
/// blocks on the pipe, so it decodes no further ahead than the player presents.</summary>
sealed class FfmpegDecoder : IDisposable
{
    public const int QueueCapacity = 3;

    readonly Process process;
    readonly object gate = new();
    readonly Queue<(double Time, byte[] Pixels)> frames = new();
    readonly Stack<byte[]> spare = new();
    readonly SemaphoreSlim freeSlots = new(QueueCapacity, QueueCapacity);
    readonly CancellationTokenSource stopping = new();
    readonly StringBuilder errorText = new();
    readonly int frameBytes;
    readonly double start, frameRate;
    string? failure;
    bool finished, failureTaken;

    FfmpegDecoder(Process process, int width, int height, double start, double frameRate)
    {
        this.process = process;
        frameBytes = width * height * 4;
        this.start = start;
        this.frameRate = frameRate;
        ProcessId = process.Id;
    }

    /// <summary>The child's process id, so that its end can be followed.</summary>
    public int ProcessId { get; }

    /// <summary>How long disposing waits for the killed child to be gone, so a new run never overlaps it.</summary>
    public static TimeSpan ExitWait { get; set; } = TimeSpan.FromSeconds(2);

    public static FfmpegDecoder Start(string ffmpeg, FfmpegSource source, double start, VideoInfo info)
    {
        string Number(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
        string[] arguments =
        [
            "-hide_banner", "-nostdin", "-loglevel", "error",
            "-protocol_whitelist", source.Protocols,
            "-ss", Number(start),
            "-i", source.Input,
            "-map", "0:v:0", "-an", "-sn", "-dn",
            "-s", $"{info.Width}x{info.Height}",
            "-r", Number(info.FrameRate),
            "-f", "rawvideo", "-pix_fmt", "rgba",
            "pipe:1",
        ];
        var process = ChildProcess.Start(ChildProcess.StartInfo(ffmpeg, arguments));
        var decoder = new FfmpegDecoder(process, info.Width, info.Height, start, info.FrameRate);
        process.ErrorDataReceived += (_, e) => decoder.AddErrorLine(e.Data);
        process.BeginErrorReadLine();
        new Thread(decoder.ReadFrames) { IsBackground = true, Name = "video frames" }.Start();
        return decoder;
    }

    /// <summary>All frames were read (or the run failed).</summary>
    public bool Finished
    {
        get { lock (gate) return finished && frames.Count == 0; }
    }

    /// <summary>Takes the newest frame that is due at <paramref name="seconds"/> (frames within half a frame
    /// count as due), dropping older ones; false when none is due yet.</summary>
    public bool TryTakeFrame(double seconds, out byte[] pixels)
    {
        pixels = null!;
        double due = seconds + 0.5 / frameRate;
        lock (gate)
        {
            while (frames.Count > 0 && frames.Peek().Time <= due)
            {
                if (pixels is not null) spare.Push(pixels);
                pixels = frames.Dequeue().Pixels;
                freeSlots.Release();
            }
        }
        return pixels is not null;
    }

    /// <summary>Gives a buffer from <see cref="TryTakeFrame"/> back for reuse.</summary>
    public void Recycle(byte[] pixels)
    {
        if (pixels.Length != frameBytes) return;
        lock (gate) spare.Push(pixels);
    }

    /// <summary>The run's error once, when ffmpeg ended with a failure before it was stopped.</summary>
    public bool TryTakeFailure(out string message)
    {
        lock (gate)
        {
            message = failure ?? "";
            if (failure is null || failureTaken) return false;
            failureTaken = true;
            return true;
        }
    }

    void ReadFrames()
    {
        int count = 0;
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (!stopping.IsCancellationRequested)
            {
                freeSlots.Wait(stopping.Token);
                byte[]? buffer;
                lock (gate) spare.TryPop(out buffer);
                buffer ??= new byte[frameBytes];
                if (output.ReadAtLeast(buffer, frameBytes, throwOnEndOfStream: false) < frameBytes)
                {
                    freeSlots.Release();
                    break;
                }
                lock (gate) frames.Enqueue((start + count / frameRate, buffer));
                count++;
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!stopping.IsCancellationRequested) SetFailure($"Reading the decoded video failed: {e.Message}");
        }
        Finish(count);
    }

    void Finish(int frameCount)
    {
        int exitCode = 0;
        try
        {
            if (!stopping.IsCancellationRequested && process.WaitForExit(5000)) exitCode = process.ExitCode;
        }
        catch (InvalidOperationException) { }
        if (!stopping.IsCancellationRequested && exitCode != 0)
        {
            string detail;
            lock (errorText) detail = errorText.ToString().Trim();
            SetFailure(detail.Length > 0 ? detail : $"ffmpeg failed with exit code {exitCode}.");
        }
        else if (!stopping.IsCancellationRequested && frameCount == 0 && start == 0)
        {
            SetFailure("The video has no frames.");
        }
        lock (gate) finished = true;
        lock (process) process.Dispose();
    }

    void SetFailure(string message)
    {
        lock (gate) failure ??= message;
    }

    void AddErrorLine(string? line)
    {
        if (line is null) return;
        lock (errorText) if (errorText.Length < 4000) errorText.AppendLine(line);
    }

    /// <summary>Kills the child and waits briefly for it to exit; the reader thread winds down by itself.</summary>
    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        lock (process)
        {
            try
            {
                ChildProcess.Kill(process);
                process.WaitForExit(ExitWait);
            }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
        }
    }
}
