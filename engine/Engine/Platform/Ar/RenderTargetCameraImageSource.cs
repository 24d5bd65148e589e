using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>Camera images drawn by a camera of its own into a render target, only when asked (or every few frames
/// when a rate is given): the camera is switched on for one frame and a read-back is asked for; the backend draws
/// it, fills <see cref="RenderTarget.Texture"/> (rows top to bottom) and sets <see cref="RenderTarget.LastRenderedFrame"/>
/// to the loop frame it drew in. The frame then carries the pose the camera had in that frame. The frame's buffer is
/// reused by the next read-back unless an acquired image still holds it; a held one is kept aside and reused once
/// released, so that a full frame is not allocated anew at every capture.</summary>
public sealed class RenderTargetCameraImageSource : ICameraImageSource
{
    readonly Camera camera;
    long frame;
    long taken = -1;
    long drawnAt = -1;
    Pose drawnPose;
    bool wanted;
    bool warm;
    CameraFrame? latest;
    /// <summary>Frames replaced while an image still held them, oldest first.</summary>
    readonly List<CameraFrame> retired = [];
    const int MaxRetired = 1;

    /// <param name="everyFrames">0 draws only when <see cref="Request"/> asks; N also draws every Nth frame.</param>
    public RenderTargetCameraImageSource(Camera camera, int everyFrames = 0)
    {
        if (camera.TargetTexture is null) throw new ArgumentException("The camera draws to the screen, not into a render target.", nameof(camera));
        if (everyFrames < 0) throw new ArgumentOutOfRangeException(nameof(everyFrames));
        this.camera = camera;
        EveryFrames = everyFrames;
        camera.Enabled = false;
    }

    public Camera Camera => camera;
    public int EveryFrames { get; }
    /// <summary>Read-backs taken so far.</summary>
    public int Captures { get; private set; }

    public void Request() => wanted = true;

    /// <summary>Draws once on the next frame without reading back, so that the render target exists and has been
    /// drawn into before the first capture: a first use costs tens of milliseconds more than a later one.</summary>
    public void Warm() => warm = true;

    public bool IsPending => wanted || drawnAt > taken;

    public void Tick(double deltaSeconds, Pose cameraPose)
    {
        if (!Component.IsAlive(camera)) return;
        frame = FrameLoop.Current.FrameCount;
        camera.Transform.SetPositionAndRotation(cameraPose.Position, cameraPose.Rotation);

        TakeReadBack();

        bool capture = wanted || (EveryFrames > 0 && frame % EveryFrames == 0);
        camera.Enabled = capture || warm;
        warm = false;
        if (!capture) return;
        wanted = false;
        drawnAt = frame;
        drawnPose = cameraPose;
        camera.TargetTexture!.ReadBackRequested = true;
    }

    void TakeReadBack()
    {
        var target = camera.TargetTexture!;
        if (target.Texture is not { IsDisposed: false } texture || target.LastRenderedFrame <= 0 || target.LastRenderedFrame == taken) return;
        taken = target.LastRenderedFrame;
        var pose = taken == drawnAt ? drawnPose : new Pose(camera.Transform.Position, camera.Transform.Rotation);
        var pixels = texture.Pixels;
        var (buffer, hold) = FreeBuffer(pixels.Length);
        pixels.AsSpan().CopyTo(buffer);
        latest = new CameraFrame(texture.Width, texture.Height, buffer, pose, FrameLoop.Current.TimeSinceStart) { Hold = hold };
        Captures++;
    }

    /// <summary>A buffer no acquired image is reading: the last frame's, else one released since it was put aside.</summary>
    (byte[] buffer, FrameHold hold) FreeBuffer(int length)
    {
        if (latest is { } last && last.Rgba.Length == length && last.Hold is { IsHeld: false } free) return (last.Rgba, free);
        (byte[], FrameHold)? found = null;
        for (int i = 0; i < retired.Count; i++)
        {
            var f = retired[i];
            if (f.Rgba.Length != length || f.Hold is not { IsHeld: false } released) continue;
            retired.RemoveAt(i);
            found = (f.Rgba, released);
            break;
        }
        if (latest is { } held && held.Rgba.Length == length) retired.Add(held);
        if (retired.Count > MaxRetired) retired.RemoveAt(0);
        return found ?? (new byte[length], new FrameHold());
    }

    public bool TryGetLatestFrame([NotNullWhen(true)] out CameraFrame? frame)
    {
        frame = latest;
        return frame is not null;
    }
}
