/*
 * Drives ARImageTracker with a scripted AR session and collects what its change event carries.
 * Tests set the session state, the reference library and the tracked pictures by hand, then step
 * the frame loop, because the set-up runs over several frames. Once a picture is in the library,
 * its first report raises nothing, its second makes a record, and two more in the tracking state
 * make that record stable.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

public sealed class ImageTrackerTests : MarkersTest
{
    readonly ScriptedArSession session = new();
    readonly ARImageTracker tracker;
    readonly List<ImageTrackerBase.TrackedImagesChangedEventArgs> changes = [];
    /// <summary>
    /// Counters are copied as each event arrives. The tracker keeps one record per picture and
    /// updates it in place, so reading the counter from the collected events afterwards would give
    /// its last value every time.
    /// </summary>
    readonly List<int> counters = [];

    public ImageTrackerTests()
    {
        // The session has to be in place before the component is added, because the tracker resets
        // it and starts image tracking as soon as it is enabled.
        ArPlatform.Session = session;
        tracker = new SceneObject("Tracker").AddComponent<ARImageTracker>();
        tracker.TrackedImagesChangedEvent += (_, e) =>
        {
            changes.Add(e);
            counters.AddRange(e.Images.Select(i => i.StabilityCounter));
        };
    }

    void InitialiseWith(params ImageTrackingInfo[] images)
    {
        // Pictures are added only while the session is tracking, so the state is set first. The
        // frames then let the set-up run to its end.
        session.SetState(ArSessionState.Tracking);
        tracker.Initialise(images);
        Loop.StepFrames(3, 1.0 / 60);
    }

    /// <summary>
    /// Each call makes one change with the same pose, so a test can steer the stability counter
    /// through the number and states of its calls.
    /// </summary>
    void Report(string name, ArTrackingState state)
    {
        session.SetTrackedImage(name, Pictures.FacingOrigin(new Vector3(0, 0, 3)), state);
        session.RaiseTrackedImagesChanged();
    }

    [Fact]
    public void Adds_the_pictures_once_tracking_runs_and_resets_the_session_when_enabled()
    {
        // The constructor has already added the tracker, and enabling it caused this one reset.
        Assert.Equal(1, session.ResetCount);
        session.SetState(ArSessionState.Initializing);
        tracker.Initialise([Pictures.Marker("a", "video"), Pictures.Marker("b", "3d", seed: 1)]);
        // Ten frames without tracking add nothing, while two frames are enough once the session
        // tracks. This shows that the set-up waits for the state and not for time.
        Loop.StepFrames(10, 1.0 / 60);
        Assert.False(tracker.Initialised);
        Assert.Equal(0, session.ReferenceLibrary.Count);

        session.SetState(ArSessionState.Tracking);
        Loop.StepFrames(2, 1.0 / 60);

        Assert.True(tracker.Initialised);
        Assert.Equal(["a", "b"], session.ReferenceLibrary.Images.Select(i => i.Name));
        Assert.Equal(0.6f, session.ReferenceLibrary.Find("a")!.WidthMetres);
        Assert.True(Logs.Contains("Add image job called for b"));
    }

    [Fact]
    public void Leaving_the_scene_ends_the_image_tracking_and_coming_back_starts_it_again()
    {
        InitialiseWith(Pictures.Marker("a", "video"));
        Report("a", ArTrackingState.Tracking);
        Assert.True(session.TrackImages);

        SceneObject.Destroy(tracker.SceneObject);
        // The step lets the destruction take effect before the session is checked.
        Loop.StepFrames(1, 1.0 / 60);
        Assert.False(session.TrackImages);
        Assert.Empty(session.TrackedImages);

        // Adding the component is enough to turn image tracking on again; Initialise is not called
        // here.
        new SceneObject("Tracker again").AddComponent<ARImageTracker>();
        Assert.True(session.TrackImages);
    }

    [Fact]
    public void A_picture_already_in_the_library_gets_no_job()
    {
        var library = new ArReferenceImageLibrary { CompleteJobsAtOnce = true };
        // The library holds "a" at a width of 0.5, while the marker would bring 0.6. Finding 0.5
        // afterwards shows that the existing entry was left alone.
        library.AddImage(Pictures.Checked(5), "a", 0.5f);
        session.SetReferenceLibrary(library);

        InitialiseWith(Pictures.Marker("a", "video"), Pictures.Marker("b", "video", seed: 1));

        Assert.True(Logs.Contains("Image already exists in the reference library, id=a"));
        Assert.False(Logs.Contains("Add image job called for a"));
        Assert.Equal(0.5f, library.Find("a")!.WidthMetres);
        Assert.True(library.Contains("b"));
    }

    [Fact]
    public void A_picture_the_library_refuses_is_logged_and_the_others_are_tracked()
    {
        var plain = Pictures.Marker("plain", "video");
        plain.Texture = Pictures.Plain(16, 16);

        InitialiseWith(plain, Pictures.Marker("b", "video", seed: 1));

        // A refused picture does not hold up the set-up: the tracker is initialised with the
        // pictures that were accepted.
        Assert.True(tracker.Initialised);
        Assert.Contains(Errors, e => e.Contains("The image plain was refused by the reference library", StringComparison.Ordinal));
        Assert.Equal(["b"], session.ReferenceLibrary.Images.Select(i => i.Name));
    }

    [Fact]
    public void An_immutable_library_stops_the_setup_with_an_error()
    {
        session.SetReferenceLibrary(new ArReferenceImageLibrary(isMutable: false));

        InitialiseWith(Pictures.Marker("a", "video"));

        // The same frames are enough for other libraries, so the tracker stays uninitialised
        // because of this one. The reason is kept in InitialisationError as well as logged.
        Assert.False(tracker.Initialised);
        Assert.Equal(ARImageTracker.ImmutableLibraryError, tracker.InitialisationError);
        Assert.True(Logs.Contains(LogLevel.Error, "The reference image library is not mutable."));
    }

    // T: tracking, L: limited, N: none. The first report adds the picture and gives no record.
    [Theory]
    [InlineData("T T T T", "0 1 2", true)]
    [InlineData("T T T T L", "0 1 2 0", false)]
    [InlineData("T L T T", "0 1 2", true)]
    [InlineData("T T T N T", "0 1 0 1", false)]
    [InlineData("T T T T T T", "0 1 2 2 2", true)]
    public void A_marker_is_stable_after_two_further_updates_in_the_tracking_state(string states, string expected, bool stable)
    {
        InitialiseWith(Pictures.Marker("a", "video"));

        // In "T L T T" the second report only makes the record, at 0 whatever its state, and the
        // next two count to 2. In "T T T N T" the N sets the counter back to 0 and the last T gets
        // it only to 1. Six Ts stop at 2, the highest value the counter reaches.
        foreach (var s in states.Split(' '))
            Report("a", s switch { "T" => ArTrackingState.Tracking, "L" => ArTrackingState.Limited, _ => ArTrackingState.None });

        Assert.Equal(expected, string.Join(' ', counters));
        var info = tracker.TrackedImages["a"];
        Assert.Equal(stable, info.IsStable);
        Assert.All(changes, c => Assert.Same(info, c.Images.Single()));
    }

    [Fact]
    public void Records_follow_the_pictures_pose_and_an_added_picture_alone_raises_nothing()
    {
        InitialiseWith(Pictures.Marker("a", "video"), Pictures.Marker("b", "video", seed: 1));
        Report("a", ArTrackingState.Tracking);
        Assert.Empty(changes);

        var moved = Pictures.FacingOrigin(new Vector3(1, 2, 4));
        session.SetTrackedImage("a", moved, ArTrackingState.Tracking);
        // For "b" this is the first report, which gives no record, while "a" has its second. The
        // change therefore carries "a" alone, at the moved pose.
        session.SetTrackedImage("b", moved, ArTrackingState.Tracking);
        session.RaiseTrackedImagesChanged();

        var record = Assert.Single(Assert.Single(changes).Images);
        Assert.Equal("a", record.ImageId);
        Assert.Equal(moved.Position, record.Transform.Position);
    }

    [Fact]
    public void A_disabled_tracker_stops_listening()
    {
        InitialiseWith(Pictures.Marker("a", "video"));
        tracker.Enabled = false;

        // Two reports are needed, since even an enabled tracker raises nothing for the first.
        Report("a", ArTrackingState.Tracking);
        Report("a", ArTrackingState.Tracking);

        Assert.Empty(changes);
    }
}
