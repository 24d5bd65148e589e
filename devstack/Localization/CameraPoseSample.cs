using System.Numerics;

namespace Ovarek.Devstack.Localization;

/// <summary>Where the camera stood, in the scene frame (left-handed, y up), when the last camera image was taken.</summary>
public readonly record struct CameraPoseSample(Vector3 Position, Quaternion Rotation);
