using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>One camera image as 8-bit RGBA rows, top to bottom, with the camera pose it was taken at.</summary>
public sealed record CameraFrame(int Width, int Height, byte[] Rgba, Pose CameraPose, double Timestamp);

/// <summary>Where the desktop session's camera image comes from: the street rendered without the AR content,
/// or pictures from files.</summary>
public interface ICameraImageSource
{
    /// <summary>Called by the session once a frame with the AR camera's current pose, before it reads a frame.</summary>
    void Tick(double deltaSeconds, Pose cameraPose);

    /// <summary>The latest frame, or false while there is none yet.</summary>
    bool TryGetLatestFrame([NotNullWhen(true)] out CameraFrame? frame);
}
