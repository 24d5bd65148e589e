/*
 * Checks the loading panel, the panel animator and the popup factory by reading their component
 * fields and the captured log. Objects built here go into Created, which the base class destroys
 * when the test ends. Async panel changes go through Run, which steps the frame loop until the
 * task completes. Close on the animator is called directly, so its state can be read before and
 * after the frames that the test steps by hand.
 */
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>The loading panel's bar and texts, the panel animator's close, and the popup factory's registration.</summary>
public class WidgetTests : NftTest
{
    LoadingPanelManager Panel()
    {
        var panel = NftWidgets.LoadingPanel();
        Created.Add(panel.SceneObject);
        return panel;
    }

    /// <summary>
    /// The limit is a percentage and the slider runs from 0 to 1. At 0.98 with limit 98 the step is
    /// still taken and lands on 0.99, past the limit; at 0.99 nothing is added. The text cuts the
    /// fraction off instead of rounding: 0.6999 shows as 69 %.
    /// </summary>
    [Theory]
    [InlineData(0.98f, 0.01f, 98f, 0.99f, "99 %")]
    [InlineData(0.99f, 0.01f, 98f, 0.99f, "99 %")]
    [InlineData(0.6999f, 0f, 70f, 0.6999f, "69 %")]
    [InlineData(0.1f, 0.0004f, 70f, 0.1004f, "10 %")]
    public void The_bar_takes_one_step_while_at_or_below_its_limit(float start, float fill, float limit, float after, string text)
    {
        var panel = Panel();
        panel._loadingSlider!.Value = start;

        panel.UpdateProgressValue(fill, limit);

        Assert.Equal(after, panel._loadingSlider.Value, 4);
        Assert.Equal(text, panel._percentagesText!.Text);
    }

    [Fact]
    public void Opening_and_closing_the_panel_sets_bar_texts_and_flags()
    {
        var panel = Panel();

        Run(() => panel.ChangeLoadingPanelState(true, "Purchasing"));
        Assert.True(panel._loadingCanvas!.SceneObject.ActiveSelf);
        Assert.Equal(("Purchasing", "0", 0f), (panel._loadingMessageText!.Text, panel._percentagesText!.Text, panel._loadingSlider!.Value));
        Assert.True(panel._loadingPanelAnimator!.GetBool("IsOn"));

        Run(() => panel.ChangeLoadingPanelState(false, null));
        Assert.False(panel._loadingCanvas.SceneObject.ActiveSelf);
        Assert.Equal(("100", 1f), (panel._percentagesText.Text, panel._loadingSlider.Value));
        Assert.True(Logs.Contains(LogLevel.Info, "Is loading panel active: True"));
        Assert.True(Logs.Contains(LogLevel.Info, "Is loading panel active: False"));
    }

    [Fact]
    public void Closing_a_panel_without_animators_switches_its_canvas_off_in_a_later_frame()
    {
        var canvas = UiBuilder.Canvas("Panel");
        Created.Add(canvas.SceneObject);
        var animator = NewObject("Animator").AddComponent<PanelAnimator>();
        animator._canvas = canvas;
        animator.Open();

        animator.Close();
        // Close leaves the canvas on until frames run, so this must be read before the loop is
        // stepped.
        Assert.True(canvas.SceneObject.ActiveSelf);
        Loop.StepFrames(2, 1.0 / 60);
        Assert.False(canvas.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_factory_registers_a_second_does_not_and_destroying_either_clears_it()
    {
        var first = NftWidgets.PopupFactory();
        var second = NftWidgets.PopupFactory();
        Created.Add(first.SceneObject);
        Created.Add(second.SceneObject);

        Assert.Same(first, PopupFactory.Instance);
        Assert.Same(Loop.Scenes.Persistent, second.SceneObject.Scene);
        second.ShowMessage("Hello");
        Assert.Equal(["Hello"], NftWidgets.ShownMessages(second));

        // The first factory is still alive here and was the registered one, yet destroying the
        // second empties Instance.
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Null(PopupFactory.Instance);
    }
}
