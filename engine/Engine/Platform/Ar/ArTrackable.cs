namespace Ovarek.Engine;

/// <summary>Something the AR session tracks in the world. Its scene object follows it: read the pose from
/// <see cref="Component.Transform"/>, which the session moves.</summary>
public abstract class ArTrackable : Component
{
    public string TrackableId { get; internal set; } = "";
    public ArTrackingState TrackingState { get; internal set; }
    public Pose Pose => new(Transform.Position, Transform.Rotation);

    internal void MoveTo(Pose pose) => Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
}
