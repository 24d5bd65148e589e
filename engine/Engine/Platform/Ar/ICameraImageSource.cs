using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>One camera image as 8-bit RGBA rows, top to bottom, with the camera pose it was taken at. A source that
/// reuses its buffer gives a <see cref="Hold"/>: while an image holds it, the buffer is not written again.</summary>
public sealed record CameraFrame(int Width, int Height, byte[] Rgba, Pose CameraPose, double Timestamp)
{
    public FrameHold? Hold { get; init; }
}

/// <summary>Counts the images that still read a frame's buffer; they may be released on any thread.</summary>
public sealed class FrameHold
{
    int count;

    public bool IsHeld => Volatile.Read(ref count) > 0;

    public IDisposable Acquire()
    {
        Interlocked.Increment(ref count);
        return new Release(this);
    }

    sealed class Release(FrameHold hold) : IDisposable
    {
        int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref hold.count);
        }
    }
}

/// <summary>Where the desktop session's camera image comes from: the street rendered without the AR content,
/// or pictures from files.</summary>
public interface ICameraImageSource
{
    /// <summary>Called by the session once a frame with the AR camera's current pose, before it reads a frame.</summary>
    void Tick(double deltaSeconds, Pose cameraPose);

    /// <summary>The latest frame, or false while there is none yet.</summary>
    bool TryGetLatestFrame([NotNullWhen(true)] out CameraFrame? frame);

    /// <summary>Asks for a fresh frame; a source that always has one ignores it.</summary>
    void Request() { }

    /// <summary>True from a request until its frame can be read.</summary>
    bool IsPending => false;
}
