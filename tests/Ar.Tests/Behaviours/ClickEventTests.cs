/*
 * Drives ClickEvent with simulated touches and records its two events in one list, so both their
 * kind and their number are checked. The constructor puts a collider in view and works out its
 * screen point, which Press then touches frame by frame. One test calls the pointer handlers
 * directly instead.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Behaviours;

public sealed class ClickEventTests : PlacementTest
{
    readonly ClickEvent click;
    readonly List<string> heard = [];
    readonly Vector2 onObject;

    public ClickEventTests()
    {
        var target = new SceneObject("Token Object");
        target.Transform.Position = new Vector3(0, 1.6f, 4);
        target.AddComponent<BoxCollider>();
        click = target.AddComponent<ClickEvent>();
        click.OnClick += () => heard.Add("click");
        click.OnLongClick += () => heard.Add("long");
        Loop.Step(0);
        var s = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        onObject = new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The frame that ends the touch takes 1/60 s too, so the hold loop stops that much early. For
    /// 0.5 s it holds until about 0.483 and releases at 0.5.
    /// </summary>
    void Press(double seconds)
    {
        Loop.Input.SetTouches(new Touch(0, onObject, Vector2.Zero, TouchPhase.Began));
        Loop.Step(1.0 / 60);
        double until = Loop.TimeSinceStart + seconds - 1.0 / 60;
        while (Loop.TimeSinceStart < until)
        {
            Loop.Input.SetTouches(new Touch(0, onObject, Vector2.Zero, TouchPhase.Stationary));
            Loop.Step(1.0 / 60);
        }
        Loop.Input.SetTouches(new Touch(0, onObject, Vector2.Zero, TouchPhase.Ended));
        Loop.Step(1.0 / 60);
        // The extra half second would let a late second event reach the list.
        Loop.StepSeconds(0.5);
    }

    /// <summary>
    /// With the default setting the limit lies between 1.9 and 2.2 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.5, "click")]
    [InlineData(1.9, "click")]
    [InlineData(2.2, "long")]
    [InlineData(4.0, "long")]
    public void A_press_is_a_tap_before_the_long_press_time_and_a_long_press_after_never_both(double seconds, string expected)
    {
        Press(seconds);
        Assert.Equal([expected], heard);
        Assert.False(click.IsPressed);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap()
    {
        var data = new PointerEventData { Position = onObject };
        // No frame runs between down and up, so the tap must come from the release itself and not
        // from a per-frame update.
        click.OnPointerDown(data);
        click.OnPointerUp(data);
        Assert.Equal(["click"], heard);
    }

    [Fact]
    public void The_long_press_time_is_the_scene_setting()
    {
        Models.timeForLongTap = 3f;
        // A hold of 2.5 s is a long press by default, but with the limit at 3 it must count as a
        // tap.
        Press(2.5);
        Press(3.5);
        Assert.Equal(["click", "long"], heard);
    }

    [Fact]
    public void Nothing_fires_while_the_scene_is_in_edit_mode()
    {
        Models.editModeOn = true;
        Press(0.5);
        Press(2.5);
        Assert.Empty(heard);
    }
}
