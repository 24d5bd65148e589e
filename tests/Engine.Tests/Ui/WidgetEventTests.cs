/*
 * Checks when widgets raise their events: on a value set from code, on a tap, on a copied control,
 * under a disabled group and after a failing listener. The tests build a canvas, attach a listener
 * that records into a local list or counter, then act through a property or Tap. They compare the
 * whole record after each step, so a missing event and a repeated one both fail. The steps within
 * a test build on each other, because the recorded values carry over.
 */
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class WidgetEventTests : UiTest
{
    [Fact]
    public void A_toggle_set_from_code_fires_once_per_change()
    {
        var canvas = NewCanvas();
        var toggle = UiBuilder.Toggle(canvas.Transform, "Published", "Published");
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        toggle.IsOn = true;
        // The same value again is no change, so the list still holds a single true.
        toggle.IsOn = true;
        Assert.Equal([true], seen);

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
        Assert.False(toggle.IsOn);

        // The silent call left the toggle off, so the tap turns it on and reports true. Had that
        // call not stored its value, the tap would have reported false.
        Tap(toggle);
        Assert.Equal([true, true], seen);

        // Hidden, it still reports a change made from code.
        canvas.SceneObject.SetActive(false);
        toggle.IsOn = false;
        Assert.Equal([true, true, false], seen);
    }

    [Fact]
    public void A_dropdown_set_from_code_fires_once_per_change_and_stays_within_its_options()
    {
        var canvas = NewCanvas();
        var dropdown = UiBuilder.Dropdown(canvas.Transform, "Network", ["ethereum_main", "ethereum_test", "polygon_main", "polygon_test"]);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        dropdown.Value = 2;
        dropdown.Value = 2;
        Assert.Equal([2], seen);
        Assert.Equal("polygon_main", dropdown.CaptionText!.Text);

        dropdown.Value = 9; // beyond the list: the last option
        // Index 9 was cut to 3 and reported as 3, so this assignment changes nothing and the list
        // ends as [2, 3].
        dropdown.Value = 3;
        Assert.Equal([2, 3], seen);

        dropdown.SetValueWithoutNotify(0);
        Assert.Equal([2, 3], seen);
        Assert.Equal("ethereum_main", dropdown.CaptionText.Text);
    }

    [Fact]
    public void Choosing_from_the_open_list_sets_the_value_once_and_closes_it()
    {
        var canvas = NewCanvas();
        var dropdown = UiBuilder.Dropdown(canvas.Transform, "Network", ["a", "b", "c"]);
        dropdown.RectTransform.Place(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -300), new System.Numerics.Vector2(600, 120));
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        Tap(dropdown);
        Assert.True(dropdown.IsExpanded);
        // An item's name joins its zero-based index and its caption, so the third option "c" is
        // "Item 2: c".
        var item = FindItem(canvas, "Item 2: c");
        Tap(item!.GetComponent<Button>()!);

        Assert.Equal([2], seen);
        Assert.False(dropdown.IsExpanded);
        // IsExpanded drops at once, but the list object is looked for only after a frame, which
        // leaves room for a deferred removal.
        Loop.Step(Frame);
        Assert.Null(canvas.Transform.Find("Dropdown List"));

        // A tap beside the open list closes it without a choice.
        Tap(dropdown);
        Tap(new System.Numerics.Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
    }

    /// <summary>
    /// Returns the first match, or null when no child has the name; the caller then fails on its
    /// null dereference.
    /// </summary>
    static SceneObject? FindItem(Canvas canvas, string name)
    {
        foreach (var t in canvas.GetComponentsInChildren<RectTransform>())
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    /// <summary>Listens on its own row's button, as a template bound in a scene does.</summary>
    public sealed class RowHandler : Component
    {
        public int Clicks;
        public void OnRowClick() => Clicks++;
    }

    [Fact]
    public void A_copied_control_has_its_own_listeners_bound_to_the_copy()
    {
        var canvas = NewCanvas();
        var template = UiBuilder.Button(canvas.Transform, "Row", "Row");
        var handler = template.SceneObject.AddComponent<RowHandler>();
        // The listener is bound to this handler instance, so copying must point it at the handler
        // on the copy.
        template.OnClick.AddListener(handler.OnRowClick);

        var copy = SceneObject.Instantiate(template.SceneObject, canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        int extra = 0;
        copyButton.OnClick.AddListener(() => extra++);
        // With the template inactive, only the copy can take the tap.
        template.SceneObject.SetActive(false);

        Tap(copyButton);

        // In order: the template's handler stays at 0, the copy's own handler gets 1, and the
        // listener added later gets 1.
        Assert.Equal((0, 1, 1), (handler.Clicks, copy.GetComponent<RowHandler>()!.Clicks, extra));
        Assert.Equal(1, template.OnClick.ListenerCount);
        Assert.Equal(2, copyButton.OnClick.ListenerCount);
    }

    [Fact]
    public void Controls_under_a_non_interactable_group_ignore_taps()
    {
        var canvas = NewCanvas();
        var panel = UiBuilder.Panel(canvas.Transform, "Panel", Color.White);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = UiBuilder.Button(panel.Transform, "B", "B");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        Tap(button);
        group.Interactable = true;
        // Only this tap counts; the earlier one is dropped, not kept until the group is
        // interactable again.
        Tap(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var canvas = NewCanvas();
        var button = UiBuilder.Button(canvas.Transform, "B", "B");
        int after = 0;
        // Added before the counting listener, so the count reaches 1 only if the exception does
        // not end the round of calls.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);

        Tap(button);

        Assert.Equal(1, after);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }
}
