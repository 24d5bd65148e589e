/*
 * Initialise starts a routine that waits for the session to track, adds the missing pictures to
 * its library, waits for the add jobs and only then subscribes to the session. From then on each
 * session update refreshes one lasting record per picture name and is passed on through the base
 * class's event. OnEnable and OnDisable switch picture tracking on and off, and OnDisable also
 * ends the subscription.
 */
using System.Collections;

namespace Ovarek.Markers;

/// <summary>Image tracking on the AR session: adds the marker pictures to the session's reference library and
/// turns the session's tracked-picture updates into <see cref="ImageTrackerBase.TrackedImageInfo"/> records.</summary>
public sealed class ARImageTracker : ImageTrackerBase
{
    public const string ImmutableLibraryError = "The reference image library is not mutable.";

    /// <summary>The AR session (scene value); the platform's session when left unset.</summary>
    public IArSession? _session;

    /// <summary>
    /// Records are kept between updates, because each carries its stability count and the content
    /// attached to it.
    /// </summary>
    readonly Dictionary<string, TrackedImageInfo> _trackedImages = new(StringComparer.Ordinal);
    /// <summary>
    /// The session the handler is attached to, held apart from _session so that unsubscribing
    /// reaches the same object.
    /// </summary>
    IArSession? _trackedImageManager;

    IArSession Session => _session ??= ArPlatform.Session;

    public IReadOnlyDictionary<string, TrackedImageInfo> TrackedImages => _trackedImages;

    public override void Awake() => _trackedImageManager = Session;

    public override void OnEnable()
    {
        this.LogInfo($"AR session state: {Session.State}");
        Session.Reset();
        Session.TrackImages = true;
    }

    // Leaving the scene ends the tracking, and with it what the session drew round the pictures.
    public override void OnDisable()
    {
        if (Initialised) StopListening();
        Session.TrackImages = false;
    }

    /// <summary>
    /// The sequence is copied at the call, since the routine may use it many frames later.
    /// </summary>
    public override void Initialise(IEnumerable<ImageTrackingInfo> images) => StartRoutine(UpdateLibrary([.. images]));

    IEnumerator UpdateLibrary(List<ImageTrackingInfo> images)
    {
        this.LogInfo($"AR session state: {Session.State}, waiting for tracking");
        yield return new WaitUntil(() => Session.State == ArSessionState.Tracking);

        _trackedImageManager = Session;
        var library = Session.ReferenceLibrary;
        if (!library.IsMutable)
        {
            this.LogError(ImmutableLibraryError);
            // Initialised stays false on this path, so the error is how a caller learns that
            // waiting longer is pointless.
            InitialisationError = ImmutableLibraryError;
            yield break;
        }
        this.LogInfo("Library is mutable");

        // Names already in the library are skipped below, so initialising again does not add the
        // same picture twice.
        var present = new HashSet<string>(library.Images.Select(i => i.Name), StringComparer.Ordinal);
        var jobs = new List<ArAddImageJob>();
        foreach (var image in images)
        {
            string id = image.ImageId ?? "";
            this.LogInfo("Trying to add the ImageId: " + id + " to the reference library");
            if (present.Contains(id))
            {
                this.LogInfo("Image already exists in the reference library, id=" + id);
                continue;
            }
            try
            {
                jobs.Add(library.AddImage(image.Texture, id, image.Width));
                this.LogInfo("Add image job called for " + id);
            }
            catch (InvalidOperationException e)
            {
                // A picture refused on the spot is logged and the others are still added.
                this.LogError(e.Message);
            }
        }

        // Ends at once when no job was started, as when every picture was already present.
        yield return new WaitWhile(() => jobs.Exists(j => !j.IsCompleted));
        foreach (var job in jobs.Where(j => j.IsError))
            this.LogError($"The image {job.Name} was refused by the reference library: {job.Error}");

        // Runs even if some jobs failed, so the accepted pictures are still tracked. Initialised
        // follows the subscription because OnDisable uses it to decide whether to unsubscribe.
        StartListening();
        Initialised = true;
    }

    void StartListening()
    {
        _trackedImageManager ??= Session;
        // Removing a handler that is not attached does nothing, so this pair leaves exactly one
        // subscription however often it runs.
        _trackedImageManager.TrackedImagesChanged -= OnTrackedImagesChanged;
        _trackedImageManager.TrackedImagesChanged += OnTrackedImagesChanged;
    }

    void StopListening()
    {
        if (_trackedImageManager is not null) _trackedImageManager.TrackedImagesChanged -= OnTrackedImagesChanged;
    }

    // Only updates count: a picture's first report (an addition) gives no record, so content waits for two
    // further updates in the tracking state.
    void OnTrackedImagesChanged(ArTrackedImagesChangedEventArgs change)
    {
        var images = new List<TrackedImageInfo>();
        foreach (var image in change.Updated)
        {
            string name = image.ReferenceImageName;
            bool tracked = image.TrackingState == ArTrackingState.Tracking;
            if (_trackedImages.TryGetValue(name, out var info))
            {
                info.Transform = image.Transform;
                info.IsTracked = tracked;
                info.UpdateStabilityStatus();
            }
            else
            {
                // A new record starts with a count of 0 and is not counted in this update. Three
                // tracking updates in a row give 0, 1 and 2, so IsStable turns true at the third;
                // one update without tracking sets the count back to 0.
                info = new TrackedImageInfo(name, image.Transform, tracked);
                _trackedImages[name] = info;
            }
            images.Add(info);
        }
        if (images.Count > 0) OnTrackedImagesChangedEvent(new TrackedImagesChangedEventArgs(images));
    }
}
