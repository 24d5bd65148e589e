/*
 * Checks which object gets a tap when controls, panels, world-space canvases and scene colliders
 * lie over one another. The tests build a small scene, feed touches to Loop.Input directly or
 * through Tap and Drag, and read click counters once the loop has stepped, since a touch takes
 * effect only in a step. Touch points are screen pixels while control sizes are canvas units, two
 * to a pixel on the overlay canvases here. A 200-unit button in the middle therefore covers pixels
 * 220 to 320 across and 430 to 530 up. Counters usually run on through a test, so later expected
 * values include the earlier taps.
 */
using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class PointerRoutingTests : UiTest
{
    /// <summary>
    /// The camera keeps its default pose, so a cube at z = 5 lies under pixel (270, 480). The
    /// collider is what the scene ray can hit, and the ClickCounter on the same object records the
    /// click.
    /// </summary>
    static (ClickCounter counter, BoxCollider collider) CubeBehindTheScreenCentre()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 0, 5);
        var collider = cube.AddComponent<BoxCollider>();
        return (cube.AddComponent<ClickCounter>(), collider);
    }

    /// <summary>
    /// Sets the size only and relies on the builder placing the button in the middle of its parent.
    /// Of two buttons made under one parent, the later one lies in front.
    /// </summary>
    static Button ButtonAtCentre(Transform parent, string name, Vector2 size)
    {
        var b = UiBuilder.Button(parent, name, name);
        b.RectTransform.SizeDelta = size;
        return b;
    }

    [Theory]
    [InlineData("held over a frame")]
    [InlineData("pressed and released within one frame")]
    public void A_mouse_click_reaches_the_button_however_quick_it_is(string click)
    {
        var canvas = NewCanvas("C", sortingOrder: 0);
        var button = ButtonAtCentre(canvas.Transform, "B", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var mouse = new MouseTouches();
        var centre = new Vector2(270, 480);

        // Runs one frame of mouse state through MouseTouches and hands the touches it yields to
        // the loop. The one converter serves the whole click, because a press and its release come
        // from different calls.
        void Next(bool held, bool pressed)
        {
            Loop.Input.SetTouches([.. mouse.Next(centre, held, pressed, ctrl: false, wheel: 0, out _)]);
            Loop.Step(Frame);
        }
        if (click == "held over a frame")
        {
            Next(held: true, pressed: true);
            Next(held: true, pressed: false);
        }
        else
        {
            // The button went down and up between two polls: the press is reported, yet the button
            // is no longer held. A converter that looked at held alone would miss this click.
            Next(held: false, pressed: true);
        }

        // Two idle frames follow in both cases. They leave room for a release that is reported a
        // frame after the press, and a click counted twice would show up in the assert.
        Next(held: false, pressed: false);
        Next(held: false, pressed: false);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_reaches_the_topmost_control_and_never_the_scene_behind_it()
    {
        var (cube, _) = CubeBehindTheScreenCentre();
        var lowCanvas = NewCanvas("Low", sortingOrder: 0);
        var wide = ButtonAtCentre(lowCanvas.Transform, "Wide", new Vector2(800, 800));
        var narrow = ButtonAtCentre(lowCanvas.Transform, "Narrow", new Vector2(300, 300)); // later sibling: drawn over Wide
        var highCanvas = NewCanvas("High", sortingOrder: 5);
        highCanvas.Transform.SetAsFirstSibling(); // earlier in the hierarchy, but a higher sorting order wins
        var top = ButtonAtCentre(highCanvas.Transform, "Top", new Vector2(200, 200));
        int wideClicks = 0, narrowClicks = 0, topClicks = 0;
        wide.OnClick.AddListener(() => wideClicks++);
        narrow.OnClick.AddListener(() => narrowClicks++);
        top.OnClick.AddListener(() => topClicks++);
        var centre = new Vector2(270, 480);

        Tap(centre);
        // The tuple order is Wide, Narrow, Top, cube. All four lie under the centre, so exactly
        // one number may grow with each tap.
        Assert.Equal((0, 0, 1, 0), (wideClicks, narrowClicks, topClicks, cube.Clicks));

        // With Top inactive its canvas has nothing left to hit there, so the tap falls to the
        // lower canvas, where Narrow lies over Wide.
        top.SceneObject.SetActive(false);
        Tap(centre);
        Assert.Equal((0, 1, 1, 0), (wideClicks, narrowClicks, topClicks, cube.Clicks));

        // A graphic that takes no hits lets the pointer through to what lies under it.
        narrow.TargetGraphic!.RaycastTarget = false;
        Tap(centre);
        Assert.Equal((1, 1, 1, 0), (wideClicks, narrowClicks, topClicks, cube.Clicks));

        // A control that is not interactable still covers the scene.
        wide.Interactable = false;
        Tap(centre);
        Assert.Equal((1, 1, 1, 0), (wideClicks, narrowClicks, topClicks, cube.Clicks));

        // The cube is reached only now that no graphic is left under the point, which takes its
        // count from 0 to 1.
        lowCanvas.SceneObject.SetActive(false);
        Tap(centre);
        Assert.Equal((1, 1, 1, 1), (wideClicks, narrowClicks, topClicks, cube.Clicks));
    }

    [Fact]
    public void A_press_released_outside_the_control_is_no_click()
    {
        var canvas = NewCanvas();
        var button = ButtonAtCentre(canvas.Transform, "B", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Loop.Input.SetTouches(new Touch(0, new Vector2(270, 480), Vector2.Zero, TouchPhase.Began));
        Loop.Step(Frame);
        // Pixel (20, 20) is well outside the button's 220 to 320 span. The touch keeps id 0, so
        // the loop sees one finger that moved away and lifted, and the button must also drop its
        // pressed state.
        Loop.Input.SetTouches(new Touch(0, new Vector2(20, 20), Vector2.Zero, TouchPhase.Ended));
        Loop.Step(Frame);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_pointer_is_over_UI_only_where_a_graphic_is_hit()
    {
        var canvas = NewCanvas();
        var button = ButtonAtCentre(canvas.Transform, "B", new Vector2(200, 200));
        var hidden = UiBuilder.Image(canvas.Transform, "Hidden", Color.White);
        // Anchored to the bottom left corner, position (100, 100) in canvas units is pixel (50,
        // 50). The image does lie at the point queried below, and only its CanvasGroup keeps it
        // from counting as a hit.
        hidden.RectTransform.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        hidden.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var events = EventSystem.Current;

        Assert.True(events.IsPointerOver(new Vector2(270, 480)));
        Assert.True(Loop.Pointer.IsPointerOverLayer(new Vector2(270, 480)));
        Assert.False(events.IsPointerOver(new Vector2(270, 900)));
        Assert.False(events.IsPointerOver(new Vector2(50, 50)));
        // The first entry is the frontmost hit. It must be the button's own object and not, for
        // example, that of its caption.
        Assert.Same(button.SceneObject, events.RaycastAll(new Vector2(270, 480))[0].SceneObject);
    }

    /// <summary>A button at the screen centre with a full-screen panel over it; the panel is set up as the case
    /// says. Taps on the centre go to the panel's own catcher while it takes the pointer, else to the button.</summary>
    [Theory]
    [InlineData("shown", "panel")]
    [InlineData("half faded", "panel")]
    [InlineData("closed by its animator: faded out", "button")]
    [InlineData("closed by its animator: slid down and faded", "button")]
    [InlineData("faded out by a group above it", "button")]
    [InlineData("not blocking raycasts", "button")]
    [InlineData("a clear tap catcher", "panel")]
    [InlineData("a clear tap catcher faded out", "button")]
    public void A_panel_takes_the_pointer_only_while_it_shows(string panelState, string expected)
    {
        var canvas = NewCanvas();
        var under = ButtonAtCentre(canvas.Transform, "Under", new Vector2(300, 300));
        // The holder is a layer between canvas and panel, so that one case can fade a parent of
        // the panel. The button under it is not a child of the holder and is left unaffected.
        var holder = UiBuilder.Rect(canvas.Transform, "Holder");
        holder.Stretch();
        // A colour with zero alpha still takes the pointer, while a CanvasGroup with zero alpha
        // does not. The two "clear" cases keep these two kinds of invisible apart.
        var panel = UiBuilder.Panel(holder.Transform, "Panel", panelState.StartsWith("a clear", StringComparison.Ordinal) ? new Color(0, 0, 0, 0) : Color.White);
        var catcher = panel.SceneObject.AddComponent<ClickCounter>();
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        // "shown" and "a clear tap catcher" have no case here: the panel is tested just as it was
        // built.
        switch (panelState)
        {
            case "half faded": panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "closed by its animator: faded out": Close(PanelMotion.Fade); break;
            case "closed by its animator: slid down and faded": Close(PanelMotion.SlideDown); break;
            case "faded out by a group above it": holder.SceneObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "not blocking raycasts": panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "a clear tap catcher faded out": panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0; break;
        }

        // Opens the panel first and proves that it takes the tap, so the later result comes from
        // closing it and not from a panel that never worked. The half second of steps lets each
        // motion finish.
        void Close(PanelMotion motion)
        {
            var animator = UiBuilder.PanelAnimator(panel.SceneObject, "Open", motion, 0.25f);
            animator.SetBool("Open", true);
            Loop.StepSeconds(0.5);
            Tap(new Vector2(270, 480)); // open, it covers the button
            Assert.Equal((1, 0), (catcher.Clicks, underClicks));
            // Forgets the tap made while the panel was open. Otherwise the last assert would see
            // (1, 1) where it expects (0, 1).
            catcher.Clicks = 0;
            animator.SetBool("Open", false);
            Loop.StepSeconds(0.5);
        }

        Tap(new Vector2(270, 480));

        Assert.Equal(expected == "panel" ? (1, 0) : (0, 1), (catcher.Clicks, underClicks));
        // The direct query has to agree with where the tap went.
        Assert.Equal(expected == "panel", EventSystem.Current.IsPointerOverObject(new Vector2(270, 480), panel.SceneObject));
    }

    [Fact]
    public void A_world_space_canvas_takes_the_tap_before_the_collider_behind_it()
    {
        var (cube, collider) = CubeBehindTheScreenCentre();
        // 400 by 200 units at 0.005 m each. At x = 0.5 the label spans x from -0.5 to 1.5 and so
        // covers x = 0, and at z = 3 it is nearer than the cube.
        var label = UiBuilder.WorldCanvas("Label", new Vector2(400, 200), 0.005f);
        label.Transform.Position = new Vector3(0.5f, 0, 3); // 2 m by 1 m, its left half over the screen centre
        var button = UiBuilder.Button(label.Transform, "Open", "Open");
        button.RectTransform.Stretch();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(new Vector2(270, 480));
        Assert.Equal((1, 0), (clicks, cube.Clicks));

        // From the side the label does not reach, the cube gets the tap.
        label.Transform.Position = new Vector3(2.5f, 0, 3);
        Tap(new Vector2(270, 480));
        Assert.Equal((1, 1), (clicks, cube.Clicks));
        Assert.True(collider.IsActiveAndEnabled);
    }

    [Fact]
    public void The_top_row_takes_the_tap_over_a_near_label_that_still_takes_taps_beside_it()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var label = UiBuilder.WorldCanvas("Label", new Vector2(640, 300), 0.0028f);
        // Limits the label to a fifth of the screen height, so the point to tap must be asked from
        // the label and cannot be worked out from its size in the world.
        label.MaxScreenHeight = 0.2f;
        label.Transform.Position = new Vector3(0, 0.25f, 1); // right in front: unbounded it would fill the top half
        var card = UiBuilder.Button(label.Transform, "Card", "Card");
        card.RectTransform.Stretch();
        int cardTaps = 0, rowTaps = 0;
        card.OnClick.AddListener(() => cardTaps++);
        var overlay = NewCanvas("Top row", sortingOrder: 0);
        var account = UiBuilder.Button(overlay.Transform, "Account", "Account");
        // 700 canvas units are 350 pixels, so the band reaches from the top edge at 960 down to
        // pixel 610.
        account.RectTransform.TopBand(0, 700);
        account.OnClick.AddListener(() => rowTaps++);

        var centre = label.CanvasToScreen(label.RectTransform.Rect.Center);
        Assert.True(centre.Y > Screen.Height * 0.5f, $"the label's middle is at {centre}, not under the top row");
        Tap(centre);
        Assert.Equal((0, 1), (cardTaps, rowTaps));

        // The same point is tapped again with the row gone. The card's click proves that the label
        // was under the finger the first time too.
        account.SceneObject.SetActive(false);
        Tap(centre);
        Assert.Equal((1, 1), (cardTaps, rowTaps));
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_without_clicking_the_row_under_the_finger()
    {
        var canvas = NewCanvas();
        var scroll = UiBuilder.ScrollList(canvas.Transform, "List", out var content);
        scroll.GetComponent<RectTransform>()!.SizeDelta = new Vector2(800, 600);
        // Without inertia the content stays where the drag leaves it, so the offsets below are
        // exact.
        scroll.Inertia = false;
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = UiBuilder.Button(content.Transform, $"Row {i}", $"Row {i}");
            row.RectTransform.SizeDelta = new Vector2(0, 150);
            row.OnClick.AddListener(() => clicks++);
        }
        var centre = new Vector2(270, 480);

        // The row moves along with the finger, so press and release fall on the same row. Only the
        // drag itself keeps this from being a click.
        Drag(centre, centre + new Vector2(0, 100)); // 100 px up: 200 canvas units
        Assert.Equal(0, clicks);
        Assert.Equal(200, content.AnchoredPosition.Y, 1);

        // 400 pixels are 800 units, which would take the offset from 200 to -600. It is held at 0,
        // where the normalized position is 1.
        Drag(centre, centre - new Vector2(0, 400)); // far down: stops at the top
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        Tap(centre);
        Assert.Equal(1, clicks);

        // Zero is the bottom end: ten rows of 150 make 1500 units, and the 600 in view leave 900
        // to scroll.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1500 - 600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        CubeBehindTheScreenCentre();
        var canvas = NewCanvas();
        var field = UiBuilder.InputField(canvas.Transform, "Field", "Name");
        // Hangs from the top edge, clear of the screen centre that is tapped later.
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 120));
        var events = EventSystem.Current;

        Tap(field);
        Assert.Same(field.SceneObject, events.SelectedObject);
        Assert.Same(field, events.FocusedInput);

        Tap(new Vector2(270, 480)); // the cube, not UI
        Assert.Null(events.SelectedObject);
    }
}
