using System.Diagnostics.CodeAnalysis;

namespace Ovarek.Engine;

/// <summary>The AR framework as the system sees it: the session and its state, the AR camera (the scene object
/// tagged "MainCamera", which the session moves), the camera image, plane detection, image tracking and anchors.
/// Everything runs on the frame loop's thread; the events are raised from the session's frame update.</summary>
public interface IArSession
{
    ArSessionState State { get; }
    event Action<ArSessionState>? StateChanged;
    /// <summary>Starts tracking afresh: every plane and tracked image is removed and found again.</summary>
    void Reset();

    /// <summary>The AR camera's pose in the scene.</summary>
    Pose CameraPose { get; }

    /// <summary>The latest camera image, or false when there is none. Dispose the image when done.</summary>
    bool TryAcquireLatestCpuImage([NotNullWhen(true)] out ArCpuImage? image);
    /// <summary>Asks for a fresh camera image: a camera that is costly to read (the desktop's drawn street) gives
    /// one only when asked.</summary>
    void RequestCameraImage();
    /// <summary>True from <see cref="RequestCameraImage"/> until the fresh image can be acquired.</summary>
    bool IsCameraImagePending { get; }
    IReadOnlyList<ArCameraConfiguration> CameraConfigurations { get; }
    ArCameraConfiguration? CurrentConfiguration { get; set; }

    IReadOnlyCollection<ArPlane> Planes { get; }
    event Action<ArPlanesChangedEventArgs>? PlanesChanged;

    ArReferenceImageLibrary ReferenceLibrary { get; }
    IReadOnlyCollection<ArTrackedImage> TrackedImages { get; }
    event Action<ArTrackedImagesChangedEventArgs>? TrackedImagesChanged;
    /// <summary>Whether the session looks for the library's pictures, as an image tracker in the scene asks it to.
    /// Switching it off removes the tracked pictures and what the session drew for them.</summary>
    bool TrackImages { get; set; }

    IReadOnlyCollection<ArAnchor> Anchors { get; }
    /// <summary>A new scene object in the active scene holding an anchor at the pose.</summary>
    ArAnchor AddAnchor(Pose pose);
    /// <summary>Destroys the anchor's object; false when the anchor is not this session's.</summary>
    bool RemoveAnchor(ArAnchor anchor);
}
