using System.Numerics;

namespace Ovarek.Engine;

/// <summary>How well the simulated camera tracks a picture on the street. A picture's pose has its y axis out of
/// the picture towards the viewer and its z axis towards the picture's top.</summary>
public static class PosterTrackingRules
{
    /// <summary>Farthest distance, in metres, at which a picture is fully tracked.</summary>
    public const float TrackingDistance = 8f;
    /// <summary>Largest angle, in degrees, between the picture's normal and the line to the camera for full tracking.</summary>
    public const float TrackingAngle = 60f;

    /// <summary>None when the picture's centre is out of view or it is seen from behind; Limited when it is far or
    /// seen at a grazing angle; Tracking otherwise.</summary>
    public static ArTrackingState Evaluate(in ViewFrustum view, Pose picture)
    {
        if (!view.Contains(picture.Position)) return ArTrackingState.None;
        var toCamera = view.Camera.Position - picture.Position;
        float distance = toCamera.Length();
        if (distance < 1e-4f) return ArTrackingState.None;
        float cos = Vector3.Dot(Vector3.Normalize(picture.Up), toCamera / distance);
        if (cos <= 0f) return ArTrackingState.None;
        float angle = MathF.Acos(MathF.Min(cos, 1f)) * 180f / MathF.PI;
        return distance <= TrackingDistance && angle < TrackingAngle ? ArTrackingState.Tracking : ArTrackingState.Limited;
    }
}
