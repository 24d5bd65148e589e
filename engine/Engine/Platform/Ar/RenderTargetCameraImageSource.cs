using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>Camera images drawn by a camera of its own into a render target: every few frames the camera is switched
/// on and a read-back is asked for; the backend draws it, fills <see cref="RenderTarget.Texture"/> (rows top to
/// bottom) and sets <see cref="RenderTarget.LastRenderedFrame"/> to the loop frame it drew in. The frame then
/// carries the pose the camera had in that frame.</summary>
public sealed class RenderTargetCameraImageSource : ICameraImageSource
{
    readonly Camera camera;
    readonly Dictionary<long, Pose> poses = [];
    long frame;
    long taken = -1;
    CameraFrame? latest;

    public RenderTargetCameraImageSource(Camera camera, int everyFrames = 5)
    {
        if (camera.TargetTexture is null) throw new ArgumentException("The camera draws to the screen, not into a render target.", nameof(camera));
        if (everyFrames < 1) throw new ArgumentOutOfRangeException(nameof(everyFrames));
        this.camera = camera;
        EveryFrames = everyFrames;
        camera.Enabled = false;
    }

    public Camera Camera => camera;
    public int EveryFrames { get; }

    public void Tick(double deltaSeconds, Pose cameraPose)
    {
        if (!Component.IsAlive(camera)) return;
        frame = FrameLoop.Current.FrameCount;
        camera.Transform.SetPositionAndRotation(cameraPose.Position, cameraPose.Rotation);
        poses[frame] = cameraPose;
        if (poses.Count > 4 * EveryFrames + 8)
            foreach (var old in poses.Keys.Where(k => k < frame - 4 * EveryFrames).ToArray()) poses.Remove(old);

        TakeReadBack();

        bool capture = frame % EveryFrames == 0;
        camera.Enabled = capture;
        if (capture) camera.TargetTexture!.ReadBackRequested = true;
    }

    void TakeReadBack()
    {
        var target = camera.TargetTexture!;
        if (target.Texture is not { IsDisposed: false } texture || target.LastRenderedFrame <= 0 || target.LastRenderedFrame == taken) return;
        taken = target.LastRenderedFrame;
        if (!poses.TryGetValue(taken, out var pose)) pose = poses.GetValueOrDefault(frame);
        latest = new CameraFrame(texture.Width, texture.Height, (byte[])texture.Pixels.Clone(), pose, FrameLoop.Current.TimeSinceStart);
    }

    public bool TryGetLatestFrame([NotNullWhen(true)] out CameraFrame? frame)
    {
        frame = latest;
        return frame is not null;
    }
}
