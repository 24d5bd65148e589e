/*
 * Feeds finger positions to a Mover frame by frame and checks how its object lifts, scales,
 * twists, drags, opens its delete menu and keeps to the ground. Gesture tests call Unlock first,
 * since a locked object answers a long press instead. Frame sends fingers that are already moving,
 * while Press sends one finger with a chosen phase, which matters because a drag depends on where
 * the finger came down.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar.Tests.Behaviours;

public sealed class MoverGestureTests : PlacementTest
{
    readonly SceneObject model;
    readonly Mover mover;

    public MoverGestureTests()
    {
        model = new SceneObject("Model");
        model.Transform.Position = new Vector3(0, 0.5f, 5);
        model.AddComponent<BoxCollider>();
        mover = model.AddComponent<Mover>();
        Loop.Step(0);
    }

    void Unlock()
    {
        mover.setLocked(false);
        Assert.True(Models.editModeOn);
    }

    /// <summary>
    /// Touch deltas are left at zero, so the Mover has to compare positions with the previous
    /// frame. Called without fingers, it lifts them all and ends the gesture.
    /// </summary>
    void Frame(params Vector2[] fingers)
    {
        Loop.Input.SetTouches(fingers.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Moved)).ToArray());
        Loop.Step(1.0 / 60);
    }

    [Fact]
    public void Two_close_fingers_lift_and_lower_the_object_but_never_lower_it_within_a_metre_of_the_camera()
    {
        Unlock();
        // The first frame with two fingers only sets the starting positions, so nothing moves yet.
        Frame(new(200, 300), new(300, 300));
        Assert.Equal(0.5f, model.Transform.Position.Y, 5);
        // Both fingers rise 100 pixels, which lifts the object by 100 * 0.0015 = 0.15, from 0.5 to
        // 0.65.
        Frame(new(200, 400), new(300, 400));
        Assert.Equal(0.5f + 100 * 0.0015f, model.Transform.Position.Y, 4);
        Frame(new(200, 350), new(300, 350));
        Assert.Equal(0.5f + 50 * 0.0015f, model.Transform.Position.Y, 4);

        model.Transform.Position = new Vector3(0, 1.6f, 0.5f);
        // Without this empty frame the next pair would be measured against the old finger
        // positions.
        Frame();
        Frame(new(200, 300), new(300, 300));
        Frame(new(200, 200), new(300, 200));
        Assert.Equal(1.6f, model.Transform.Position.Y, 5);
        // The blocked move still updates the last position: the lift counts 60 pixels from 200,
        // not a drop of 40 from 300.
        Frame(new(200, 260), new(300, 260));
        Assert.Equal(1.6f + 60 * 0.0015f, model.Transform.Position.Y, 4);
    }

    [Fact]
    public void Fingers_far_apart_pinch_in_small_steps_and_ignore_a_jump_of_more_than_100_pixels()
    {
        Unlock();
        Frame(new(270, 100), new(270, 700));
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        // The distance grows from 600 to 640, so the scale gains 40 * 0.0004 = 0.016.
        Frame(new(270, 80), new(270, 720));
        Assert.Equal(1f + 40 * 0.0004f, model.Transform.LocalScale.X, 5);
        float before = model.Transform.LocalScale.X;
        // The distance leaps from 640 to 760, and a change of 120 in one frame is dropped whole,
        // not cut down to 100.
        Frame(new(270, 20), new(270, 780));
        Assert.Equal(before, model.Transform.LocalScale.X, 6);
        Assert.Equal(model.Transform.LocalScale.X, model.Transform.LocalScale.Z, 6);
    }

    /// <summary>
    /// Both directions give 1.6 degrees, although the line between the fingers turns by about 3.3
    /// one way and 3.5 the other. The twist therefore follows the sideways shift in pixels and not
    /// the true angle.
    /// </summary>
    [Theory]
    [InlineData(20f, -1.6f)]
    [InlineData(-20f, 1.6f)]
    public void Moving_the_upper_finger_sideways_twists_the_object_about_its_up_axis(float upperShift, float degrees)
    {
        Unlock();
        Frame(new(100, 200), new(400, 700));
        Frame(new(100 - upperShift, 200), new(400 + upperShift, 700));
        float turned = MathUtil.ToEuler(model.Transform.Rotation).Y;
        // Euler angles may come back as 358.4 for -1.6, so the upper half is folded to negative
        // values.
        if (turned > 180) turned -= 360;
        Assert.Equal(degrees, turned, 3);
    }

    [Fact]
    public void One_finger_drags_the_object_over_the_ground_layer_at_most_8_cm_a_frame()
    {
        var ground = new SceneObject("Ground") { Layer = Mover.GroundLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0.01f, 100);
        // The wall is not given the ground layer, so the masked ray passes it by.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 0.1f);
        Loop.Step(0);
        Unlock();

        var finger = new Vector2(350, 250);
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(finger), out var hit, 1000, Mover.GroundLayerMask));
        var start = model.Transform.Position;
        Press(finger, TouchPhase.Began);
        Assert.Equal(0.08f, Vector3.Distance(start, model.Transform.Position), 4);
        // At 0.08 a frame, 200 frames cover up to 16 units, enough to arrive. The object must then
        // rest on the hit point without overshooting.
        for (int i = 0; i < 200; i++) Frame(finger);
        Assert.True(Vector3.Distance(hit.Point, model.Transform.Position) < 1e-4f);

        // A gesture that began with two fingers does not drag when one is lifted.
        Frame();
        Frame(new(100, 100), new(400, 700));
        var held = model.Transform.Position;
        // The remaining finger is over a new spot, but it belongs to a gesture that began as a
        // pair.
        Frame(new Vector2(100, 400));
        Assert.Equal(held, model.Transform.Position);
    }

    [Fact]
    public void A_finger_that_comes_down_on_the_interface_or_before_the_object_drags_nothing_even_once_it_slides_off_it()
    {
        var ground = new SceneObject("Ground") { Layer = Mover.GroundLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0.01f, 100);
        var panel = UiBuilder.Image(UiBuilder.Canvas("Screen").Transform, "Panel", Color.White).RectTransform;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.1f);
        panel.SizeDelta = new Vector2(200, 80);
        Loop.Step(0);
        Unlock();
        var onPanel = panel.ScreenRect.Center;
        // The panel reaches 40 pixels above its centre, so 150 is well clear of it.
        var beside = onPanel + new Vector2(0, 150);
        // Proves that the ground lies under the panel too, so it is the panel that stops the drag
        // and not a missed ray.
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(onPanel), out _, 1000, Mover.GroundLayerMask));

        var start = model.Transform.Position;
        Press(onPanel, TouchPhase.Began);
        Press(onPanel, TouchPhase.Stationary);
        Press(beside, TouchPhase.Moved);
        Press(beside, TouchPhase.Ended);
        Frame();
        Assert.Equal(start, model.Transform.Position);

        // A finger already down when the object came (the tap that chose its token) drags nothing either.
        Press(beside, TouchPhase.Ended);
        Frame();
        Assert.Equal(start, model.Transform.Position);

        // The next finger, down on the street, drags as before.
        Press(beside, TouchPhase.Began);
        Assert.Equal(0.08f, Vector3.Distance(start, model.Transform.Position), 4);
    }

    void Press(Vector2 at, TouchPhase phase)
    {
        Loop.Input.SetTouches(new Touch(0, at, Vector2.Zero, phase));
        Loop.Step(1.0 / 60);
    }

    /// <summary>
    /// The second and third rows hold for the same 2.5 s and differ only in the setting, so the
    /// limit must be read from Models.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.0, false)]
    [InlineData(2f, 2.5, true)]
    [InlineData(3f, 2.5, false)]
    [InlineData(3f, 3.5, true)]
    public void A_long_press_on_a_locked_object_opens_its_delete_menu_once(float longTap, double held, bool opens)
    {
        Models.timeForLongTap = longTap;
        mover.objectId = "42";
        mover.setLocked(true);
        var asked = new List<string>();
        Models.DeleteMenuRequested += (o, id, _) => asked.Add(o.Name + " " + id);

        var at = Camera.Main!.WorldToScreenPoint(model.Transform.Position);
        var p = new Vector2(at.X, at.Y);
        Loop.Input.SetTouches(new Touch(0, p, Vector2.Zero, TouchPhase.Began));
        Loop.Step(1.0 / 60);
        Assert.True(mover.tapped);
        double until = Loop.TimeSinceStart + held;
        while (Loop.TimeSinceStart < until)
        {
            Loop.Input.SetTouches(new Touch(0, p, Vector2.Zero, TouchPhase.Stationary));
            Loop.Step(1.0 / 60);
        }
        Loop.Input.SetTouches(new Touch(0, p, Vector2.Zero, TouchPhase.Ended));
        Loop.Step(1.0 / 60);
        // Waits past the release, so that a repeated request would show up in the list.
        Loop.StepSeconds(1);

        Assert.Equal(opens ? ["Model 42"] : [], asked);
        Assert.False(mover.tapped);
        Assert.Equal(0, mover.timer);
    }

    [Fact]
    public void Objects_stand_upright_unless_told_otherwise_and_locked_grounded_ones_follow_the_ground()
    {
        // Tilt about X and Z is removed within a single frame, while the heading of 45 degrees is
        // kept.
        model.Transform.EulerAngles = new Vector3(30, 45, 10);
        Loop.Step(1.0 / 60);
        var e = model.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);

        mover.noGravity = true;
        model.Transform.EulerAngles = new Vector3(30, 45, 10);
        Loop.Step(1.0 / 60);
        Assert.Equal(30f, model.Transform.EulerAngles.X, 3);

        mover.landed = true;
        mover.setLocked(true);
        Loop.Step(1.0 / 60);
        // No plane has been set yet, so the ground is taken to be the default distance below the
        // camera height of 1.6.
        Assert.Equal(1.6f - PlaneManager.yGroundDef, model.Transform.Position.Y, 4);

        // This plane lies 2 below the camera. The object is expected at yGroundMax below it once
        // enough frames have run.
        Session.SetPlane("floor", new Pose(new Vector3(0, -0.4f, 3), Quaternion.Identity), new Vector2(5, 5));
        Steps(102);
        Assert.Equal(1.6f - PlaneManager.yGroundMax, model.Transform.Position.Y, 4);

        // Once unlocked, the object no longer follows the ground, so a height set by hand survives
        // the next frame.
        mover.setLocked(false);
        model.Transform.Position = new Vector3(0, 2, 5);
        Loop.Step(1.0 / 60);
        Assert.Equal(2f, model.Transform.Position.Y, 4);
    }
}
