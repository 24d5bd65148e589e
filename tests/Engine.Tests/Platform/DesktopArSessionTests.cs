/*
 * Drives a DesktopArSession frame by frame through a FrameLoop and checks planes, image tracking,
 * walking by keys, the drawn street and the camera images. A test calls Start, moves the viewer
 * with MoveTo or simulated input, and steps the loop so that the session can react. Tracked image
 * events are collected as text in a list that the tests compare. No real renderer runs: where
 * images are read back, a handler on FrameEnded plays its part. Screen size is static, so each
 * test sets it and puts it back on disposal.
 */
using System.Numerics;
using Ovarek.Engine.Ui;
using StbImageWriteSharp;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public sealed class DesktopArSessionTests : IDisposable
{
    /// <summary>
    /// One frame lasts 0.02 s, so stepping 0.4 s takes about 20 frames.
    /// </summary>
    const double Frame = 1.0 / 50;
    readonly FrameLoop loop = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the size from before the
    /// test changed it.
    /// </summary>
    readonly (int, int) screen = (Screen.Width, Screen.Height);
    readonly Camera arCamera;
    readonly List<string> heard = [];
    DesktopArSession? session;

    public DesktopArSessionTests()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        // The session is not handed this camera, yet the tests read its movement from it, so it is
        // created here, before any call to Start.
        arCamera = new SceneObject("AR Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // The session goes first, while the screen still has the size it was started with.
        session?.Dispose();
        (Screen.Width, Screen.Height) = screen;
    }

    /// <summary>
    /// The viewer's eyes are 1.6 m above the ground. Yaw is in degrees; 0 looks along positive Z,
    /// towards the poster, and 180 looks away from it.
    /// </summary>
    static Pose Standing(float x, float z, float yaw = 0) => new(new Vector3(x, 1.6f, z), MathUtil.Euler(0, yaw, 0));

    /// <summary>A poster 10 m up the street at eye height, facing back down it.</summary>
    static StreetPoster Poster(string name, Texture2D? picture = null) =>
        new(name, picture ?? ArReferenceImageLibraryTests.Picture(32, 16), 1f, StreetLayout.OnWall(new Vector3(0, 1.8f, 10), -Vector3.UnitZ));

    DesktopArSession Start(DesktopArSessionOptions? options = null)
    {
        session = new DesktopArSession(options);
        // Subscribed before any frame is stepped, so the list also has the events of the first
        // frame.
        session.TrackedImagesChanged += e =>
        {
            foreach (var i in e.Added) heard.Add($"added {i.Name} {i.TrackingState}");
            foreach (var i in e.Updated) heard.Add($"{i.Name} {i.TrackingState}");
            foreach (var i in e.Removed) heard.Add($"removed {i.Name}");
        };
        return session;
    }

    /// <summary>
    /// Moves the viewer and runs one frame, so the session judges each new pose exactly once. Start
    /// must have been called before.
    /// </summary>
    void Walk(Pose to)
    {
        session!.MoveTo(to);
        loop.Step(Frame);
    }

    [Fact]
    public void TheSessionTracksAfterItsInitializingTimeAndReportsTheGroundAShortWhileLater()
    {
        var s = Start(new DesktopArSessionOptions { InitializingSeconds = 0.5 });
        var planes = new List<ArPlanesChangedEventArgs>();
        s.PlanesChanged += planes.Add;

        loop.StepSeconds(0.4, Frame);
        // At 0.4 s the 0.5 s of initializing are not over; at 0.6 s they are.
        Assert.Equal(ArSessionState.Initializing, s.State);
        loop.StepSeconds(0.2, Frame);
        Assert.Equal(ArSessionState.Tracking, s.State);
        loop.StepSeconds(1.3, Frame);
        // 1.9 s have passed in all and there is still no plane. The next 0.4 s bring it, so the
        // ground is reported between 1.9 and 2.3 s after the start.
        Assert.Empty(planes);
        loop.StepSeconds(0.4, Frame);

        var ground = Assert.Single(Assert.Single(planes).Added);
        Assert.Equal(DesktopArSession.GroundPlaneId, ground.TrackableId);
        Assert.Equal(0, ground.Center.Y, 4);
        Assert.Equal(Vector3.UnitY, ground.Normal);
        Assert.Equal(1.6f, ground.SignedDistance(s.CameraPose.Position), 4);

        // Walking off the reported patch grows it.
        Walk(Standing(0, 8));
        // The plane object is updated in place, so a reference taken when it was added stays
        // valid.
        Assert.Same(ground, Assert.Single(planes[^1].Updated));
        // The patch has stretched towards the walker at Z = 8, which also moves its centre that
        // way.
        Assert.True(ground.Size.Y > 6 && ground.Center.Z > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDetectedGroundIsDrawnOnlyWhenAskedAndCanBeSwitchedWhileRunning(bool shown)
    {
        // The false row passes no options at all, so it also pins down that planes are hidden by
        // default.
        var s = Start(shown ? new DesktopArSessionOptions { ShowPlanes = true } : null);
        loop.StepSeconds(3, Frame);
        var ground = Assert.Single(s.Planes);
        var visual = ground.Transform.Find("Visual")!.SceneObject;
        Assert.Equal(shown, visual.ActiveInHierarchy);

        s.ShowPlanes = !shown;
        // No frame is stepped in between: the setter must act at once on planes that already
        // exist.
        Assert.Equal(!shown, visual.ActiveInHierarchy);
        // A plane that grows keeps the chosen view.
        Walk(Standing(0, 8));
        Assert.Equal(!shown, visual.ActiveInHierarchy);
    }

    [Fact]
    public void APosterInTheLibraryIsFoundWhenClearlySeenThenFollowedLimitedAndLost()
    {
        var poster = Poster("marker-1");
        // Both posters hang in the same place, but only marker-1 is added to the library below,
        // and no event for the other one is expected.
        var s = Start(new DesktopArSessionOptions { Posters = [poster, Poster("unknown")] });
        s.ReferenceLibrary.AddImage(poster.Texture, "marker-1", 1f);
        loop.StepSeconds(1, Frame);

        Walk(Standing(0, 0));            // 10 m off: not yet found
        Walk(Standing(0, 5));            // near and facing
        Walk(Standing(0, -4));           // 14 m off
        Walk(Standing(0, 5));
        // From (4, 8) the poster at (0, 10) lies 4 m to the left and 2 m ahead, and the angle of
        // that direction is about -63.4 degrees. The viewer looks straight at it, so only the
        // slant can make the tracking limited.
        Walk(Standing(4, 8, -63.4f));    // beside it, looking at it at a grazing angle
        Walk(Standing(0, 5, 180));       // turned away
        Walk(Standing(0, 5));

        // The first walk gives no event, so seven walks give six entries. "added" appears once: an
        // image that was lost reports None and later returns as an update, without being removed.
        Assert.Equal(
            ["added marker-1 Tracking", "marker-1 Limited", "marker-1 Tracking", "marker-1 Limited", "marker-1 None", "marker-1 Tracking"],
            Collapse(heard));
        var image = Assert.Single(s.TrackedImages);
        Assert.Equal(poster.Pose.Position, image.Transform.Position);
        // A width of 1 m with a picture of 32 by 16 pixels gives a height of 0.5 m.
        Assert.Equal(new Vector2(1f, 0.5f), image.Size);
    }

    /// <summary>The events without the repeats of one state in successive frames.</summary>
    static List<string> Collapse(List<string> lines) => lines.Where((l, i) => i == 0 || l != lines[i - 1]).ToList();

    [Fact]
    public void APosterIsRecognisedByItsPictureWhenItsNameDiffers()
    {
        var picture = ArReferenceImageLibraryTests.Picture(32, 16);
        var s = Start(new DesktopArSessionOptions { Posters = [Poster("street-poster.png", picture)] });
        // A second texture object with the same pixels under another name, so neither the name nor
        // the texture reference can produce the match.
        s.ReferenceLibrary.AddImage(new Texture2D(32, 16, picture.Pixels), "img-7f3a", 1f);
        s.ReferenceLibrary.AddImage(ArReferenceImageLibraryTests.Picture(16, 16), "other", 1f);
        loop.StepSeconds(1, Frame);

        Walk(Standing(0, 5));

        // The event carries the name from the library, not the poster's own, and the differently
        // shaped picture must not match.
        Assert.Equal("added img-7f3a Tracking", Assert.Single(heard));
    }

    [Fact]
    public void ResetForgetsWhatWasTrackedAndFindsItAgain()
    {
        var poster = Poster("marker-1");
        var s = Start(new DesktopArSessionOptions { Posters = [poster] });
        s.ReferenceLibrary.AddImage(poster.Texture, "marker-1", 1f);
        // Placed near the poster before the first frame, so it is found as soon as the session
        // tracks.
        s.MoveTo(Standing(0, 5));
        loop.StepSeconds(2.5, Frame);
        Assert.Single(s.Planes);

        s.Reset();

        // No frame runs between Reset and these checks, so Reset itself must clear the planes and
        // images and raise the removed events.
        Assert.Equal(ArSessionState.Initializing, s.State);
        Assert.Empty(s.Planes);
        Assert.Empty(s.TrackedImages);
        Assert.Contains("removed marker-1", heard);
        loop.StepSeconds(2.5, Frame);
        Assert.Single(s.Planes);
        Assert.Equal("added marker-1 Tracking", heard.Last(l => l.StartsWith("added")));
        // One find before the reset and one after. A third would mean that the image was dropped
        // and found again in between.
        Assert.Equal(2, heard.Count(l => l.StartsWith("added")));
    }

    [Fact]
    public void ByDefaultTheSessionTracksFromItsFirstFrame()
    {
        var s = Start();
        // Even without an initializing time the state changes only when a frame runs, not in the
        // constructor.
        Assert.Equal(ArSessionState.Initializing, s.State);
        loop.StepFrames(1, Frame);
        Assert.Equal(ArSessionState.Tracking, s.State);
    }

    /// <summary>
    /// Counts through the whole scene by object name, so it depends on the session naming its
    /// outline objects "Outline".
    /// </summary>
    static int OutlinesShown() =>
        SceneObject.FindAllOfType<LineRenderer>().Count(l => l.SceneObject.Name == "Outline" && l.SceneObject.ActiveInHierarchy);

    [Fact]
    public void ImageTrackingSwitchedOffTakesTheOutlineAwayAndFindsNothingUntilItIsOnAgain()
    {
        var poster = Poster("marker-1");
        var s = Start(new DesktopArSessionOptions { Posters = [poster] });
        s.ReferenceLibrary.AddImage(poster.Texture, "marker-1", 1f);
        s.MoveTo(Standing(0, 5));
        loop.StepSeconds(1.5, Frame);
        Assert.Equal(1, OutlinesShown());

        s.TrackImages = false;
        // A full second with the poster in plain view shows that the image is not found again
        // while tracking is off.
        loop.StepSeconds(1, Frame);
        Assert.Equal(0, OutlinesShown());
        Assert.Empty(s.TrackedImages);
        Assert.Contains("removed marker-1", heard);

        s.TrackImages = true;
        // Ten frames are enough, as the session kept running and need not initialize again.
        loop.StepSeconds(0.2, Frame);
        Assert.Equal(1, OutlinesShown());
    }

    [Fact]
    public void KeysTypedIntoAFocusedTextFieldWalkNothingAndWalkAgainOnceItLetsGo()
    {
        Start();
        var canvas = UiBuilder.Canvas("Screen", 100);
        var field = UiBuilder.InputField(canvas.Transform, "PrivateKeyInput", "Paste your private key", masked: true);
        // Focus is what keeps the keys from the walker, so it must be set, and a frame run, before
        // the starting position is read.
        field.ActivateInputField();
        loop.Step(Frame);
        var before = arCamera.Transform.Position;

        // Twenty "d" keys, each held for a frame, as a person types them.
        for (int i = 0; i < 20; i++)
        {
            // The key state and the typed text are separate inputs. Walking reads the first and
            // the field the second, so both are needed to act like a real key press.
            loop.Input.SetKey(Key.D, true);
            loop.Input.Type("d");
            loop.Step(Frame);
            loop.Input.SetKey(Key.D, false);
            loop.Step(Frame);
        }
        Assert.Equal(new string('d', 20), field.Text);
        // If the keys had leaked through, 20 frames of 0.02 s at 1.5 m/s would have moved the
        // camera 0.6 m.
        Assert.Equal(before, arCamera.Transform.Position);

        field.DeactivateInputField();
        loop.Input.SetKey(Key.D, true);
        loop.StepSeconds(1, Frame);
        loop.Input.SetKey(Key.D, false);
        // One second at 1.5 m/s, compared to one decimal place.
        Assert.Equal(before.X + 1.5f, arCamera.Transform.Position.X, 1);
    }

    [Fact]
    public void KeysWalkAndARightButtonDragTurnsTheArCamera()
    {
        var s = Start();
        loop.Input.SetKey(Key.W, true);
        loop.StepSeconds(1, Frame);
        loop.Input.SetKey(Key.W, false);
        loop.Input.SetKey(Key.E, true);
        loop.StepSeconds(0.5, Frame);
        loop.Input.SetKey(Key.E, false);
        loop.Step(Frame);

        Assert.Equal(1.5f, arCamera.Transform.Position.Z, 1);
        // E lifts the viewer at the same speed: half a second adds 0.75 m to the eye height of 1.6
        // m.
        Assert.Equal(1.6f + 0.75f, arCamera.Transform.Position.Y, 1);

        loop.Input.SetKey(Key.MouseRight, true);
        loop.Input.MousePosition = new Vector2(100, 100);
        // This frame sets the point from which the drag is measured. Without it the first move
        // would have no earlier position to compare with.
        loop.Step(Frame);
        loop.Input.MousePosition = new Vector2(140, 80); // right and down
        loop.Step(Frame);

        var euler = MathUtil.ToEuler(arCamera.Transform.Rotation);
        // 40 pixels to the right turn 10 degrees, a quarter of a degree per pixel. The 20 pixels
        // down give 5 degrees by the same rule, with positive X looking down.
        Assert.Equal(10f, euler.Y, 2);
        Assert.Equal(5f, euler.X, 2); // looking down a little
        Assert.Equal(s.CameraPose.Rotation, arCamera.Transform.Rotation);
    }

    [Fact]
    public void TheStreetIsOnItsOwnLayerWithoutCollidersAndTheArCameraNeverDrawsIt()
    {
        var poster = Poster("marker-1");
        var s = Start(new DesktopArSessionOptions { Posters = [poster] });
        loop.Step(Frame);

        var parts = Descendants(s.Street!).ToList();
        Assert.All(parts, o => Assert.Equal(DesktopArSession.StreetLayer, o.Layer));
        // Ground, markings and buildings are one draw; the poster is a second, with its picture.
        var renderers = s.Street!.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.Equal(2, renderers.Length);
        var surfaces = Assert.Single(renderers.OfType<ModelRenderer>()).Meshes.Single();
        var layout = s.Layout;
        // The single mesh must reach the top of the highest building, which is its centre plus
        // half its height, and below, the near edge of the ground. This shows that both were
        // merged into it.
        Assert.Equal(layout.Buildings.Max(b => b.Center.Y + b.Size.Y / 2), surfaces.Max.Y);
        Assert.Equal(layout.GroundCenter.Z - layout.GroundSize.Y / 2, surfaces.Min.Z);
        Assert.Same(poster.Texture, Assert.Single(renderers.OfType<MeshRenderer>()).Texture);
        Assert.Empty(s.Street!.GetComponentsInChildren<Collider>(includeInactive: true));
        // The two masks share no bit, so the AR camera skips whatever lies on the street layer.
        Assert.Equal(0, arCamera.CullingMask & DesktopArSession.StreetMask);
        Assert.Equal(DesktopArSession.StreetMask, s.StreetViewCamera.CullingMask);
        Assert.True(s.StreetViewCamera.Depth < arCamera.Depth);
        Assert.Equal(DesktopArSession.StreetLayer, LayerMask.NameToLayer("Street"));
        Assert.Equal(s.CameraPose.Position, s.StreetViewCamera.Transform.Position);
    }

    /// <summary>
    /// Yields the object itself first and then goes down each branch, so the root's layer is
    /// checked along with those of its children.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children)
            foreach (var d in Descendants(child.SceneObject)) yield return d;
    }

    /// <summary>What the backend does: draws enabled target cameras and reads back when asked, writing the frame
    /// number into the first pixel of the target's own texture.</summary>
    Dictionary<long, Pose> DrawLikeTheBackend(Camera capture)
    {
        var drawnAt = new Dictionary<long, Pose>();
        loop.FrameEnded += () =>
        {
            var target = capture.TargetTexture!;
            // A disabled camera draws nothing, so a frame in which the session keeps the capture
            // camera off leaves no entry in the result.
            if (!capture.Enabled) return;
            target.LastRenderedFrame = loop.FrameCount;
            // Keeps the pose at the time of drawing, since the camera may have moved on by the
            // time the image is collected.
            drawnAt[loop.FrameCount] = new Pose(capture.Transform.Position, capture.Transform.Rotation);
            if (!target.ReadBackRequested) return;
            // Created on the first read-back only, so a null texture proves that nothing has been
            // read back yet.
            target.Texture ??= new Texture2D(target.Width, target.Height);
            // The cast keeps the low eight bits, so the number is unique only below 256 frames;
            // the tests here run far fewer.
            target.Texture.Pixels[0] = (byte)loop.FrameCount;
            // Clears the request, or the next drawn frame would be read back as well.
            target.ReadBackRequested = false;
        };
        return drawnAt;
    }

    [Fact]
    public void TheStreetIsDrawnAndReadBackOnlyWhenAnImageIsAskedFor()
    {
        var s = Start(new DesktopArSessionOptions { Configurations = [new(4, 2, 30)] });
        var drawnAt = DrawLikeTheBackend(s.Capture!.Camera);
        // The key stays down for the whole test, so the walker's pose differs from frame to frame
        // and a wrong pose can be noticed.
        loop.Input.SetKey(Key.W, true);
        loop.StepFrames(30, Frame);
        // One draw at the start warms the render target; it reads nothing back and gives no image.
        long warm = Assert.Single(drawnAt.Keys);
        Assert.True(warm <= 2, $"warmed at frame {warm}");
        Assert.Null(s.Capture.Camera.TargetTexture!.Texture);
        Assert.False(s.TryAcquireLatestCpuImage(out _));
        Assert.False(s.IsCameraImagePending);
        // Forgets the warming draw, so that the checks below count only draws caused by the
        // request.
        drawnAt.Clear();

        s.RequestCameraImage();
        Assert.True(s.IsCameraImagePending);
        loop.StepFrames(3, Frame);
        Assert.False(s.IsCameraImagePending);
        long drawn = Assert.Single(drawnAt.Keys);

        Assert.True(s.TryAcquireLatestCpuImage(out var image));
        using (image)
        {
            Assert.Equal((4, 2), (image.Width, image.Height));
            // The first byte is the number of the drawn frame, which ties the image to that draw
            // and rules out an older one.
            Assert.Equal(drawn, image.ConvertToRgba(ArImageTransformation.None)[0]);
            // The pose is the one the street was drawn with, not where the walker is now.
            Assert.Equal(drawnAt[drawn], image.CameraPose);
            Assert.NotEqual(s.CameraPose.Position, image.CameraPose.Position);
        }
        loop.StepFrames(30, Frame);
        // Thirty more frames add no draw: one request pays for one image.
        Assert.Single(drawnAt);
    }

    [Fact]
    public void AReadBackReusesTheFrameBufferUnlessAnImageStillHoldsIt()
    {
        var s = Start(new DesktopArSessionOptions { Configurations = [new(4, 2, 30)] });
        DrawLikeTheBackend(s.Capture!.Camera);
        // Returns the frame's own array, not a copy, so that the reference checks below compare
        // buffers.
        byte[] Capture()
        {
            s.RequestCameraImage();
            loop.StepFrames(3, Frame);
            Assert.True(s.Capture!.TryGetLatestFrame(out var frame));
            return frame.Rgba;
        }

        var first = Capture();
        Assert.Same(first, Capture());

        // A worker still converting the image must not see it overwritten.
        Assert.True(s.TryAcquireLatestCpuImage(out var held));
        byte before = held.ConvertToRgba(ArImageTransformation.None)[0];
        var third = Capture();
        Assert.NotSame(first, third);
        // The held image still shows its own frame number although a later frame has been read
        // back.
        Assert.Equal(before, held.ConvertToRgba(ArImageTransformation.None)[0]);
        held.Dispose();
        // With nothing held, the newest buffer is written again, although the first one is free
        // too.
        Assert.Same(third, Capture());

        // While the newest is held, the next read-back takes the one released before instead of a new buffer.
        Assert.True(s.TryAcquireLatestCpuImage(out var again));
        // The image holds the third buffer, so the first one is used and becomes the newest. After
        // the release it is reused once more, so two buffers serve the whole sequence.
        Assert.Same(first, Capture());
        again.Dispose();
        Assert.Same(first, Capture());
    }

    [Fact]
    public void APictureFromAFileReplacesTheStreet()
    {
        var file = Path.Combine(Path.GetTempPath(), $"street-{Guid.NewGuid():N}.png");
        // The braceless using covers the write alone, so the file is complete and closed before
        // the session opens it. The picture is 6 by 3 pixels of four zero bytes each.
        using (var stream = File.Create(file))
            new ImageWriter().WritePng(new byte[6 * 3 * 4], 6, 3, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        try
        {
            var s = Start(new DesktopArSessionOptions { CameraImagePath = file, Posters = [Poster("marker-1")] });
            loop.Step(Frame);

            Assert.Null(s.Street);
            Assert.Empty(s.Posters);
            // One frame is enough and no request is made, unlike with the drawn street.
            Assert.True(s.TryAcquireLatestCpuImage(out var image));
            image.Dispose();
            // Width and height stay readable after Dispose; it is the conversion that refuses.
            Assert.Equal((6, 3), (image.Width, image.Height));
            Assert.Equal(new ArCameraConfiguration(6, 3, 10), Assert.Single(s.CameraConfigurations));
            var backdrop = s.StreetViewCamera.GetComponentInChildren<MeshRenderer>()!;
            // The backdrop uses the loaded picture's own texture object, not a second copy.
            Assert.Same(s.Files!.Texture, backdrop.Texture);
            Assert.Equal(DesktopArSession.StreetLayer, backdrop.SceneObject.Layer);
            // It covers the whole view, keeping the picture's 2:1.
            Assert.Equal(2f, backdrop.Transform.LocalScale.X / backdrop.Transform.LocalScale.Y, 3);
            Assert.True(s.StreetViewCamera.IsVisible(backdrop.WorldBounds));
        }
        finally { File.Delete(file); }
    }
}
