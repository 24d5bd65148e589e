namespace Ovarek.Markers;

/// <summary>What the workflow and the content manager need of image tracking: set up the reference pictures
/// once, then hear which markers moved and how well they are tracked.</summary>
public abstract class ImageTrackerBase : Component
{
    /// <summary>One tracked marker. Content is shown only once a marker has been tracked in two successive updates.</summary>
    public sealed class TrackedImageInfo
    {
        public const int StabilityCounterMax = 2;

        int _stabilityCounter;

        public TrackedImageInfo(string imageId, Transform transform, bool isTracked)
        {
            ImageId = imageId;
            Transform = transform;
            IsTracked = isTracked;
        }

        /// <summary>The reference picture's name, equal to <see cref="ImageTrackingInfo.ImageId"/>.</summary>
        public string ImageId { get; }
        /// <summary>The tracked picture's live pose.</summary>
        public Transform Transform { get; internal set; }
        public bool IsTracked { get; set; }
        public Content? Content { get; set; }

        public int StabilityCounter => _stabilityCounter;
        public bool IsStable => _stabilityCounter == StabilityCounterMax;

        public void UpdateStabilityStatus() =>
            _stabilityCounter = IsTracked ? Math.Min(_stabilityCounter + 1, StabilityCounterMax) : 0;
    }

    public sealed class TrackedImagesChangedEventArgs(List<TrackedImageInfo> images) : EventArgs
    {
        public List<TrackedImageInfo> Images { get; } = images;
    }

    EventHandler<TrackedImagesChangedEventArgs>? trackedImagesChanged;

    public bool Initialised { get; protected set; }

    /// <summary>Why setting up failed (the workflow shows it and offers the way back); null while none did.</summary>
    public string? InitialisationError { get; protected set; }

    public virtual event EventHandler<TrackedImagesChangedEventArgs>? TrackedImagesChangedEvent
    {
        add => trackedImagesChanged += value;
        remove => trackedImagesChanged -= value;
    }

    public abstract void Initialise(IEnumerable<ImageTrackingInfo> images);

    protected virtual void OnTrackedImagesChangedEvent(TrackedImagesChangedEventArgs args) =>
        trackedImagesChanged?.Invoke(this, args);
}
