using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>An AR session for tests: the test sets the state, the camera pose and image, the planes and the tracked
/// pictures, and says when the change events go out. Reset forgets the trackables and leaves the state as set.</summary>
public sealed class ScriptedArSession : ArSessionBase
{
    CameraFrame? image;

    public ScriptedArSession(ArReferenceImageLibrary? library = null)
        : base(library ?? new ArReferenceImageLibrary { CompleteJobsAtOnce = true })
    {
    }

    public int ResetCount { get; private set; }
    /// <summary>How many camera images were handed out.</summary>
    public int AcquireCount { get; private set; }
    /// <summary>How many fresh images were asked for; the set image serves them at once.</summary>
    public int RequestCount { get; private set; }

    public override void RequestCameraImage() => RequestCount++;

    public override void Reset()
    {
        ResetCount++;
        DropAllTrackables();
    }

    public new void SetState(ArSessionState state) => base.SetState(state);

    public void SetCameraPose(Pose pose) => MoveCamera(pose);
    public void SetCameraPose(Vector3 position, Quaternion rotation) => MoveCamera(new Pose(position, rotation));

    /// <summary>The image every later acquire gives (rows top to bottom, RGBA), or none.</summary>
    public void SetCameraImage(int width, int height, byte[] rgba) =>
        image = new CameraFrame(width, height, rgba, CameraPose, FrameLoop.HasCurrent ? Time.TimeSinceStartPrecise : 0);

    public void ClearCameraImage() => image = null;

    public override bool TryAcquireLatestCpuImage([NotNullWhen(true)] out ArCpuImage? cpuImage)
    {
        cpuImage = image is { } f ? new ArCpuImage(f.Width, f.Height, f.Rgba, f.CameraPose, f.Timestamp) : null;
        if (cpuImage is not null) AcquireCount++;
        return cpuImage is not null;
    }

    public void SetCameraConfigurations(IEnumerable<ArCameraConfiguration> list, ArCameraConfiguration? current = null) =>
        SetConfigurations(list, current);

    public void SetReferenceLibrary(ArReferenceImageLibrary library) => ReferenceLibrary = library;

    /// <summary>Ends the add-image jobs still pending (when the library does not end them at once).</summary>
    public void CompleteImageJobs() => ReferenceLibrary.CompletePendingJobs();

    public ArPlane SetPlane(string id, Pose pose, Vector2 size) => PutPlane(id, pose, size);
    public bool RemovePlane(string id) => DropPlane(id);
    public new void RaisePlanesChanged() => base.RaisePlanesChanged();

    public ArTrackedImage SetTrackedImage(string name, Pose pose, ArTrackingState state, Vector2? size = null) =>
        PutTrackedImage(name, pose, state, size);

    public bool RemoveTrackedImage(string name) => DropTrackedImage(name);
    public new void RaiseTrackedImagesChanged() => base.RaiseTrackedImagesChanged();
}
