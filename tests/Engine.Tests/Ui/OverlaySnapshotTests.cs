using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

/// <summary>The overlay is painted again only when the snapshot says it changed, so every change that shows must
/// say so, and a still screen must not.</summary>
public class OverlaySnapshotTests : UiTest
{
    readonly OverlaySnapshot snapshot = new();
    readonly Canvas canvas;
    readonly Image panel;
    readonly UiText label;
    readonly Button button;
    readonly Image bar;
    readonly Image picture;
    readonly Texture2D pixels = new(4, 4);
    readonly InputField field;
    readonly Animator sheet;
    readonly UiText hint;

    public OverlaySnapshotTests()
    {
        canvas = NewCanvas();
        panel = UiBuilder.Panel(canvas.Transform, "Panel", new Color(0, 0, 0, 0.4f));
        panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 300));
        label = UiBuilder.Text(panel.Transform, "Label", "Localized", 40);
        button = UiBuilder.Button(canvas.Transform, "Locate", "Locate");
        button.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 600), new Vector2(400, 120));
        bar = UiBuilder.Image(canvas.Transform, "Progress", Color.White);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        bar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 40));
        picture = UiBuilder.Image(canvas.Transform, "Picture", Color.White);
        picture.Texture = pixels;
        picture.RectTransform.Place(new Vector2(0, 1), new Vector2(100, -300), new Vector2(100, 100));
        field = UiBuilder.InputField(canvas.Transform, "Field", "Code");
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(800, 120));
        var sheetPanel = UiBuilder.Panel(canvas.Transform, "Sheet", Color.White);
        sheetPanel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 400));
        sheet = UiBuilder.PanelAnimator(sheetPanel.SceneObject, "Open", PanelMotion.SlideUp, 0.25f);
        hint = UiBuilder.Text(canvas.Transform, "Hint", "Tap Locate", 40);
        hint.SceneObject.SetActive(false);
        // A canvas above, so that the order of the two shows.
        UiBuilder.Panel(NewCanvas("Banner", 5).Transform, "Banner", new Color(0, 0, 0, 0.5f)).RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        Loop.Step(Frame);
    }

    /// <summary>A frame as the backend takes it: the loop's step, then the snapshot.</summary>
    bool FrameChanged()
    {
        Loop.Step(Frame);
        return snapshot.Take(Loop);
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "colour", "fill", "switched off", "switched on", "moved", "resized", "group fade", "texture pixels",
        "texture swapped", "pressed", "disabled", "typed", "window size", "canvas added", "canvas off", "sorting order",
    };

    void Make(string change)
    {
        switch (change)
        {
            case "text": label.Text = "Can't localize"; break;
            case "colour": panel.Color = new Color(1, 0, 0, 0.4f); break;
            case "fill": bar.FillAmount = 0.75f; break;
            case "switched off": button.SceneObject.SetActive(false); break;
            case "switched on": hint.SceneObject.SetActive(true); break;
            case "moved": button.RectTransform.AnchoredPosition += new Vector2(0, 1); break;
            case "resized": panel.RectTransform.SizeDelta = new Vector2(600, 320); break;
            case "group fade": panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "texture pixels": pixels.SetPixel(1, 1, Color.White); break;
            case "texture swapped": picture.Texture = new Texture2D(4, 4); break;
            case "pressed": Loop.Input.SetTouches(new Touch(0, CentreOf(button), Vector2.Zero, TouchPhase.Began)); break;
            case "disabled": button.Interactable = false; break;
            case "typed": field.Text = "7"; break;
            case "window size": Screen.Width = 720; break;
            case "canvas added": UiBuilder.Panel(NewCanvas("Popup", 10).Transform, "Dim", new Color(0, 0, 0, 0.5f)); break;
            case "canvas off": canvas.Enabled = false; break;
            case "sorting order": canvas.SortingOrder = 6; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_marks_the_overlay_changed_once(string change)
    {
        Assert.True(snapshot.Take(Loop)); // the first frame is always painted
        Assert.False(FrameChanged());
        Assert.False(FrameChanged());

        Make(change);
        Assert.True(FrameChanged());
        // Touches and the window stay as they are; the picture settles once painted.
        Assert.False(FrameChanged());
    }

    [Fact]
    public void A_change_that_does_not_show_leaves_the_overlay_as_it_was()
    {
        snapshot.Take(Loop);
        label.Text = "Localized";
        panel.Color = new Color(0, 0, 0, 0.4f);
        button.SceneObject.SetActive(true);
        // A world-space canvas is drawn with the scene, not in the overlay.
        UiBuilder.Panel(UiBuilder.WorldCanvas("Label", new Vector2(200, 100), 0.001f).Transform, "Back", Color.White);
        Assert.False(FrameChanged());
    }

    [Fact]
    public void The_caret_of_a_focused_field_blinks_on_screen_and_a_field_without_focus_stays_still()
    {
        snapshot.Take(Loop);
        var changed = new List<int>();
        for (int i = 0; i < 120; i++)
            if (FrameChanged()) changed.Add(i);
        Assert.Empty(changed);

        field.ActivateInputField();
        for (int i = 0; i < 120; i++)
            if (FrameChanged()) changed.Add(i);
        // Focus, then the caret going off and on again within two seconds, and still frames in between.
        Assert.InRange(changed.Count, 3, 10);
        Assert.Equal(0, changed[0]);
    }

    [Fact]
    public void An_animation_repaints_every_frame_it_moves_and_stops_when_it_ends()
    {
        snapshot.Take(Loop);
        sheet.SetBool("Open", true);
        var changed = new List<bool>();
        for (int i = 0; i < 30; i++) changed.Add(FrameChanged());
        // 0.25 s at 60 frames a second: about fifteen moving frames, then none.
        Assert.All(changed.Take(12), Assert.True);
        Assert.All(changed.Skip(20), Assert.False);
    }

    /// <summary>A window pixel (from the top left) lies in what the kept picture lays over the view.</summary>
    bool Covered(Vector2 pixel) => snapshot.Coverage.Any(r => r.Contains(pixel));

    static Vector2 FromTop(Vector2 bottomUp) => new(bottomUp.X, Screen.Height - bottomUp.Y);

    [Fact]
    public void The_laid_parts_hold_everything_drawn_and_leave_out_empty_and_clipped_parts()
    {
        var list = UiBuilder.ScrollList(canvas.Transform, "List", out var content);
        var listRect = list.GetComponent<RectTransform>()!;
        listRect.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(60, 800), new Vector2(500, 300));
        var row = UiBuilder.Panel(content.Transform, "Row", Color.White);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 900;
        FrameChanged();
        snapshot.Take(Loop);

        foreach (var drawn in new Component[] { label, button, picture, field })
        {
            var box = drawn.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var corner in new[] { box.Min, box.Max, new Vector2(box.XMin, box.YMax), new Vector2(box.XMax, box.YMin) })
                Assert.True(Covered(FromTop(corner)), $"{drawn.SceneObject.Name} at {corner} is left out");
        }
        // Nothing is drawn at the right edge below the middle, nor where the list's row runs on under its mask.
        Assert.False(Covered(new Vector2(535, 700)));
        var viewBottom = FromTop(listRect.ScreenRect.Min).Y;
        Assert.True(Covered(new Vector2(100, viewBottom - 10)));
        Assert.False(Covered(new Vector2(100, viewBottom + 40)));
        // Covering whole tiles, the laid area stays well under the window's.
        Assert.InRange(snapshot.Coverage.Sum(r => r.Width * r.Height), 1, 0.6f * 540 * 960);
    }
}
