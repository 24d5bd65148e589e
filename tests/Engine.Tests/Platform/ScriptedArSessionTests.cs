/*
 * Drives a scripted AR session through tracked images, planes, camera, anchors, state and
 * configurations. For images and planes, the Set and Remove calls only record changes, and the
 * matching Raise call sends them as one event. Scene objects behind trackables and anchors belong
 * to the engine, so tests step the frame loop before they check that those are destroyed.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public sealed class ScriptedArSessionTests
{
    readonly FrameLoop loop = new();
    readonly ScriptedArSession session = new();

    static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>
    /// The session is never given this camera; the MainCamera tag is what marks it as the one to
    /// move.
    /// </summary>
    Camera MainCamera()
    {
        var o = new SceneObject("AR Camera") { Tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void ImageTrackingStatesFollowTheScriptedSequenceOnALiveTransform()
    {
        // The width is 0.4 m and the picture is 16 by 8 pixels, so the tracked size must come out
        // as 0.4 by 0.2.
        var job = session.ReferenceLibrary.AddImage(ArReferenceImageLibraryTests.Picture(16, 8), "poster", 0.4f);
        Assert.Equal(ArAddImageJobStatus.Success, job.Status);
        var heard = new List<string>();
        Transform? live = null;
        session.TrackedImagesChanged += e =>
        {
            foreach (var i in e.Added) heard.Add($"added {i.Name} {i.TrackingState}");
            foreach (var i in e.Updated) heard.Add($"updated {i.Name} {i.TrackingState}");
            foreach (var i in e.Removed) heard.Add($"removed {i.Name} {i.TrackingState}");
            // Keeps the transform from the first added image only, to show later that the same
            // object goes on following the image.
            live ??= e.Added.FirstOrDefault()?.Transform;
        };

        var image = session.SetTrackedImage("poster", At(1, 2, 3), ArTrackingState.Tracking);
        session.RaiseTrackedImagesChanged();
        session.SetTrackedImage("poster", At(1, 2, 4), ArTrackingState.Limited);
        session.RaiseTrackedImagesChanged();
        session.RaiseTrackedImagesChanged(); // nothing changed: no event
        session.SetTrackedImage("poster", At(1, 2, 5), ArTrackingState.Tracking);
        // Two changes before one raise merge into a single update, so the Tracking state set just
        // above is never heard.
        session.SetTrackedImage("poster", At(1, 2, 6), ArTrackingState.None);
        session.RaiseTrackedImagesChanged();
        // No new transform was fetched: the one held since the first event shows the latest pose.
        Assert.Equal(new Vector3(1, 2, 6), live!.Position);
        session.RemoveTrackedImage("poster");
        session.RaiseTrackedImagesChanged();
        loop.Step(0.016);

        Assert.Equal(
            ["added poster Tracking", "updated poster Limited", "updated poster None", "removed poster None"],
            heard);
        Assert.Same(image.Transform, live);
        Assert.Equal("poster", image.ReferenceImageName);
        Assert.Equal(new Vector2(0.4f, 0.2f), image.Size);
        Assert.True(image.SceneObject.IsDestroyed);
        Assert.Empty(session.TrackedImages);
    }

    [Fact]
    public void PlanesAreAddedUpdatedAndRemovedAndResetRemovesWhatIsLeft()
    {
        var events = new List<ArPlanesChangedEventArgs>();
        session.PlanesChanged += events.Add;

        var ground = session.SetPlane("ground", At(0, 0, 0), new Vector2(4, 4));
        session.SetPlane("table", At(1, 0.8f, 1), new Vector2(1, 1));
        session.RaisePlanesChanged();
        session.SetPlane("ground", At(0, -0.1f, 0), new Vector2(8, 8));
        session.RemovePlane("table");
        session.RaisePlanesChanged();
        // The plane is now at y = -0.1, so a point at 1.3 is 1.4 above it. The point's x and z of
        // 5 lie outside the plane's 8 by 8 extent, which reaches 4 each way, so both calls treat
        // the plane as unbounded.
        Assert.Equal(1.4f, ground.SignedDistance(new Vector3(5, 1.3f, 5)), 5);
        Assert.True(Vector3.Distance(new Vector3(5, -0.1f, 5), ground.ClosestPoint(new Vector3(5, 1.3f, 5))) < 1e-5f);
        // Reset sends its own event for the remaining plane, which makes the third one without a
        // raise.
        session.Reset();

        Assert.Equal(3, events.Count);
        Assert.Equal(2, events[0].Added.Count);
        Assert.Same(ground, Assert.Single(events[1].Updated));
        Assert.Equal("table", Assert.Single(events[1].Removed).TrackableId);
        Assert.Same(ground, Assert.Single(events[2].Removed));
        Assert.Equal(1, session.ResetCount);
        Assert.Empty(session.Planes);
    }

    [Fact]
    public void TheSessionMovesTheMainCameraAndGivesItsImageMirroredOnRequest()
    {
        var camera = MainCamera();
        var pose = new Pose(new Vector3(1, 1.6f, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));

        Assert.False(session.TryAcquireLatestCpuImage(out _));
        session.SetCameraPose(pose);
        // One row of two RGBA pixels, the smallest image in which a left-right swap shows.
        session.SetCameraImage(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);

        Assert.Equal(pose.Position, camera.Transform.Position);
        Assert.True(session.TryAcquireLatestCpuImage(out var image));
        using (image)
        {
            Assert.Equal((2, 1), (image.Width, image.Height));
            Assert.Equal(pose, image.CameraPose);
            // MirrorY swaps the pixels within the row; the four bytes inside each pixel keep their
            // order.
            Assert.Equal(new byte[] { 5, 6, 7, 8, 1, 2, 3, 4 }, image.ConvertToRgba(ArImageTransformation.MirrorY));
        }
    }

    [Fact]
    public void AnchorsLiveInTheSceneThatMadeThemAndCanBeRemoved()
    {
        var kept = session.AddAnchor(At(1, 0, 1));
        var removed = session.AddAnchor(At(2, 0, 2));

        Assert.True(session.RemoveAnchor(removed));
        // A second removal of the same anchor reports false instead of throwing.
        Assert.False(session.RemoveAnchor(removed));
        loop.Step(0.016);

        Assert.Equal(new Vector3(1, 0, 1), kept.Transform.Position);
        Assert.Same(kept, Assert.Single(session.Anchors));
        Assert.True(removed.SceneObject.IsDestroyed);

        // Loading another scene takes the anchor's scene object with it, and the session must then
        // drop the anchor from its list.
        SceneManager.Register("next", 1, _ => { });
        SceneManager.LoadScene("next");
        loop.Step(0.016);
        Assert.True(kept.SceneObject.IsDestroyed);
        Assert.Empty(session.Anchors);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHear()
    {
        using var log = Log.Capture();
        int heard = 0;
        // Subscribed first on purpose: in a plain delegate call this exception would keep the
        // second listener from running.
        session.StateChanged += _ => throw new InvalidOperationException("boom");
        session.StateChanged += _ => heard++;

        session.SetState(ArSessionState.Tracking);

        Assert.Equal(1, heard);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void OnlyAListedConfigurationCanBeChosen()
    {
        var hd = new ArCameraConfiguration(1920, 1080, 30);
        session.SetCameraConfigurations([new ArCameraConfiguration(640, 480, 30), hd]);

        session.CurrentConfiguration = hd;

        Assert.Equal(hd, session.CurrentConfiguration);
        // A configuration outside the list is refused with an exception.
        Assert.Throws<ArgumentException>(() => session.CurrentConfiguration = new ArCameraConfiguration(1, 1, null));
    }
}
