namespace Ovarek.Engine;

/// <summary>How the desktop session is set up; the defaults suit a person walking the simulated street.</summary>
public sealed record DesktopArSessionOptions
{
    /// <summary>The pictures hanging on the street (the marker pictures among them).</summary>
    public IReadOnlyList<StreetPoster> Posters { get; init; } = [];
    /// <summary>A still picture or a folder of frames that replaces the street ("--camera-image").</summary>
    public string? CameraImagePath { get; init; }
    public double CameraImageFramesPerSecond { get; init; } = 10;
    public StreetLayout Layout { get; init; } = StreetLayout.Default;
    /// <summary>How long the session stays initializing; none by default, since a desktop has no camera to warm up
    /// and the first localization waits for tracking.</summary>
    public double InitializingSeconds { get; init; }
    /// <summary>How long after tracking starts the ground is reported as a plane.</summary>
    public double PlaneDelaySeconds { get; init; } = 1.5;
    /// <summary>Walking speed in metres a second; a held shift key triples it.</summary>
    public float MoveSpeed { get; init; } = 1.5f;
    /// <summary>Degrees the view turns per pixel of a drag with the right mouse button.</summary>
    public float TurnDegreesPerPixel { get; init; } = 0.25f;
    /// <summary>Degrees a second the arrow keys turn the view.</summary>
    public float KeyTurnDegreesPerSecond { get; init; } = 90f;
    /// <summary>The camera's resolutions; the last one is current and sizes the camera image.</summary>
    public IReadOnlyList<ArCameraConfiguration> Configurations { get; init; } =
        [new(640, 480, 30), new(1280, 720, 30), new(1920, 1080, 30)];
    /// <summary>0: the street is read back into the camera image only when an image is asked for; N: also once
    /// every N frames.</summary>
    public int CaptureEveryFrames { get; init; }
    /// <summary>False: the street is never read back and a localization gets no camera image (measurements).</summary>
    public bool CameraCapture { get; init; } = true;
    /// <summary>Draw outlines round tracked pictures.</summary>
    public bool ShowTrackables { get; init; } = true;
    /// <summary>Draw the detected planes; off by default, since the ground plane covers much of the view when
    /// turning. <see cref="DesktopArSession.ShowPlanes"/> switches it while running.</summary>
    public bool ShowPlanes { get; init; }
}
