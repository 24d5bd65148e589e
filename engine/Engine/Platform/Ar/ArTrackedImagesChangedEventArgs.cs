namespace Ovarek.Engine;

/// <summary>
/// Carries one batch of image changes, including removals when TrackImages turns off.
/// </summary>
public sealed record ArTrackedImagesChangedEventArgs(IReadOnlyList<ArTrackedImage> Added, IReadOnlyList<ArTrackedImage> Updated, IReadOnlyList<ArTrackedImage> Removed);
