/*
 * Drives Animator through its parameters and the test loop, checking the state name, the clip
 * length and the pose written to a CanvasGroup. Setting a parameter does not change the state at
 * once: the loop has to step first, and the pose then moves over the clip's length. The tests
 * therefore set a parameter, step the loop for longer than the motion takes, and then compare.
 */
using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class AnimatorTests : UiTest
{
    Animator PanelAnimator(out CanvasGroup group, out SceneObject canvasObject)
    {
        var canvas = NewCanvas();
        canvasObject = canvas.SceneObject;
        var panel = UiBuilder.Panel(canvas.Transform, "Panel", Color.White);
        var animator = UiBuilder.PanelAnimator(panel.SceneObject, "Open", PanelMotion.SlideUp, 0.25f);
        group = panel.GetComponent<CanvasGroup>()!;
        return animator;
    }

    [Fact]
    public void Open_plays_the_open_state_and_Open_false_brings_the_panel_back_to_closed()
    {
        var animator = PanelAnimator(out var group, out _);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        // The closed pose of SlideUp is fully transparent and 300 units below the panel's place.
        Assert.Equal((0f, new Vector2(0, -300)), (group.Alpha, group.Offset));

        animator.SetBool("Open", true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed")); // takes effect in the frame
        Loop.Step(0.1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(("Open", 0.25f), (info.Name, info.Length));
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        // With the 0.1 s above this makes 0.4 s, past the end of the 0.25 s clip.
        Loop.StepSeconds(0.3);
        Assert.Equal((1f, Vector2.Zero), (group.Alpha, group.Offset));

        // What a closing screen does: clear the flag, read the length, wait it out.
        animator.SetBool("Open", false);
        // No frame has run since the flag was cleared, so this is still the Open state's length,
        // 0.25 s. Closing must be over within that time plus the 0.02 s margin.
        float wait = animator.GetCurrentAnimatorStateInfo(0).Length;
        Loop.StepSeconds(wait + 0.02);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.Equal((0f, new Vector2(0, -300)), (group.Alpha, group.Offset));
    }

    [Fact]
    public void Hidden_and_shown_again_the_animator_starts_over_unless_it_keeps_its_state()
    {
        var reset = PanelAnimator(out _, out var canvasObject);
        // Sits on the panel's own object beside the first animator, so hiding the canvas switches
        // both off together. Its target is a separate group, which keeps the two from writing the
        // same pose.
        var keeping = canvasObject.Transform.GetChild(0).SceneObject.AddComponent<Animator>();
        keeping.Controller = AnimatorController.Switch(new Vector2(70, 0));
        keeping.Target = new SceneObject("Knob").AddComponent<CanvasGroup>();
        keeping.KeepStateOnDisable = true;
        reset.SetBool("Open", true);
        keeping.SetBool("Toggle", true);
        Loop.Step(Frame);

        canvasObject.SetActive(false);
        Loop.Step(Frame);
        canvasObject.SetActive(true);

        // Read with no step after the canvas is shown again, so the reset must already be done by
        // then.
        Assert.False(reset.GetBool("Open"));
        Assert.True(reset.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.True(keeping.GetBool("Toggle"));
        Assert.True(keeping.GetCurrentAnimatorStateInfo(0).IsName("On"));
    }

    [Fact]
    public void An_integer_picks_the_tab()
    {
        var canvas = NewCanvas();
        var marker = UiBuilder.Image(canvas.Transform, "Marker", Color.White);
        var animator = marker.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.Tabs("Tab", 0.1f, Vector2.Zero, new Vector2(540, 0));

        animator.SetInteger("Tab", 1);
        Loop.StepSeconds(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Tab1"));
        // The tab number picks the offset by position: 0 is the first vector given to Tabs, 1 the
        // second.
        Assert.Equal(new Vector2(540, 0), marker.GetComponent<CanvasGroup>()!.Offset);

        animator.SetInteger("Tab", 0);
        Loop.StepSeconds(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Tab0"));
    }

    [Fact]
    public void An_unknown_parameter_is_reported_and_changes_nothing()
    {
        var animator = PanelAnimator(out _, out _);
        animator.SetBool("IsOn", true);
        // Open exists but is a bool, so an integer written to it must not open the panel.
        animator.SetInteger("Open", 1);
        Loop.Step(Frame);

        Assert.True(Logs.Contains(LogLevel.Warning, "parameter 'IsOn' does not exist"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }
}
