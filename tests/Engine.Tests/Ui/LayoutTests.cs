/*
 * Checks where UI rectangles end up: by anchors, inside layout groups, under a CanvasGroup offset
 * and in the draw list of an image. Sizes are set in canvas units and the screen results are in
 * pixels; at a 540×960 window the 1080×1920 reference gives a scale of one half. Layout results
 * are read straight from the rectangles, with no loop step in between. One test also follows which
 * canvases count as roots while copies are switched on and off.
 */
using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class LayoutTests : UiTest
{
    // Screen rectangles (pixels, origin bottom left) of a child placed by anchors, pivot, size and position.
    [Theory]
    // Centred 200×100 at half scale: 100×50 pixels around the screen's middle.
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 220, 455, 100, 50)]
    // Top-right corner, pivot there, 40 units in: stays at the window's corner.
    [InlineData(540, 960, 1, 1, 1, 1, 1, 1, 200, 100, -40, -40, 420, 890, 100, 50)]
    // A square window: the scale follows the height (1080 / 1920), the canvas is 1920 wide.
    [InlineData(1080, 1080, 1, 1, 1, 1, 1, 1, 200, 100, -40, -40, 1080 - 240 * 0.5625f, 1080 - 140 * 0.5625f, 112.5f, 56.25f)]
    // Stretched across with 100 units left and right, 300 units high at the bottom.
    [InlineData(540, 960, 0, 0, 1, 0, 0.5f, 0, -200, 300, 0, 0, 50, 0, 440, 150)]
    public void Anchors_place_the_rectangle_in_the_scaled_reference_resolution(
        int screenW, int screenH, float aminX, float aminY, float amaxX, float amaxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY, float x, float y, float w, float h)
    {
        // Set before the canvas is made, as its scale and size come from the window.
        Screen.Width = screenW;
        Screen.Height = screenH;
        var canvas = NewCanvas();
        var rt = UiObject.Create("Box", canvas.Transform);
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        // Added to the span between the anchors. With anchors at 0 and 1 across 1080 units, -200
        // leaves 880 units, or 440 pixels at half scale; where the anchors coincide it is the size
        // itself.
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        // Leads from the anchor to the pivot. In the top-right case -40 units put the right edge
        // at 540 - 20 = 520 pixels, and the 100 pixel width puts the left edge at 420.
        rt.AnchoredPosition = new Vector2(posX, posY);

        var r = rt.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
        Assert.True(rt.ContainsScreenPoint(r.Center));
    }

    [Fact]
    public void A_vertical_list_stacks_its_rows_and_its_content_grows_with_them()
    {
        var canvas = NewCanvas();
        var content = UiObject.Create("Content", canvas.Transform);
        content.TopBand(0, 0);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // In the order left, right, top, bottom: the width loses 10 + 20, and the height gains 30
        // + 40.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 100f, 150f, 120f };
        var rows = heights.Select((hh, i) =>
        {
            var row = UiObject.Create($"Row {i}", content.Transform);
            row.SizeDelta = new Vector2(300, hh);
            return row;
        }).ToArray();
        // An inactive child must add neither height nor a gap to the total below.
        var skipped = UiObject.Create("Inactive", content.Transform);
        skipped.SceneObject.SetActive(false);

        Assert.Equal(30 + 100 + 5 + 150 + 5 + 120 + 40, content.Height, 2);
        // Y grows upwards, so the rows start 30 under the content's top edge and step down by
        // their height plus the spacing.
        float top = content.CanvasRect.YMax - 30;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i].CanvasRect;
            Assert.Equal(top, r.YMax, 2);
            Assert.Equal(heights[i], r.Height, 2);
            Assert.Equal(1080 - 30, r.Width, 2); // stretched across the padded width
            Assert.Equal(10, r.X - content.CanvasRect.X, 2);
            top -= heights[i] + 5;
        }
        Assert.Equal(new Vector2(300, 100), rows[0].SizeDelta); // the group leaves the rows' own values alone
    }

    [Fact]
    public void A_horizontal_row_gives_preferred_widths_and_shares_what_is_left_by_flexibility()
    {
        var canvas = NewCanvas();
        var bar = UiObject.Create("Bar", canvas.Transform);
        bar.SizeDelta = new Vector2(1000, 100);
        var group = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        // Lets children without a flexible width of their own share the spare room. The explicit 0
        // on the first child keeps it out, so it stays at 200.
        group.ChildForceExpandWidth = true;
        var fixedOne = UiObject.Create("Fixed", bar.Transform);
        var le = fixedOne.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 200;
        le.FlexibleWidth = 0;
        var label = UiBuilder.Text(bar.Transform, "Label", "Hello", 40);
        var rest = UiObject.Create("Rest", bar.Transform);
        rest.SizeDelta = new Vector2(100, 10);

        float textWidth = label.PreferredWidth;
        // What remains of 1000 after two gaps of 20 and the three preferred widths. The label's
        // comes from its text and the last child's from its SizeDelta; these two split the rest
        // evenly.
        float spare = 1000 - 40 - 200 - textWidth - 100;
        Assert.Equal(200, fixedOne.Width, 2);
        Assert.Equal(textWidth + spare / 2, label.RectTransform.Width, 2);
        Assert.Equal(100 + spare / 2, rest.Width, 2);
        // The child asked for a height of 10 but is stretched to the bar's.
        Assert.Equal(100, rest.Height, 2);
        Assert.Equal(fixedOne.CanvasRect.XMax + 20, label.RectTransform.CanvasRect.X, 2);
    }

    [Fact]
    public void The_root_canvases_follow_copies_switched_on_and_off()
    {
        var template = NewCanvas("Template", sortingOrder: 1);
        var copies = Enumerable.Range(0, 4).Select(_ => SceneObject.Instantiate(template.SceneObject)).ToArray();
        // Asks afresh on each call, so the assertions see the registration as it is at that
        // moment.
        string[] Roots() => [.. Canvas.RootCanvases(Loop).Select(c => c.SceneObject.Name)];
        Assert.Equal(5, Roots().Length);

        // A copy carries its template's registration at first; switching copies off must leave the template in.
        copies[0].SetActive(false);
        // Disabling the Canvas component must take it out of the roots just as deactivating its
        // object does.
        copies[2].GetComponent<Canvas>()!.Enabled = false;
        template.Enabled = false;
        Assert.Equal(new[] { "Template(Clone)", "Template(Clone)" }, Roots());
        Assert.DoesNotContain(Canvas.RootCanvases(Loop), c => c == template || c.SceneObject == copies[0] || c.SceneObject == copies[2]);

        template.Enabled = true;
        copies[0].SetActive(true);
        // Activating an active object again must not register its canvas twice: five canvases less
        // the disabled copy make four.
        copies[0].SetActive(true);
        Assert.Equal(4, Roots().Length);
        Assert.Contains(template, Canvas.RootCanvases(Loop));
    }

    [Fact]
    public void A_canvas_group_offset_moves_drawing_and_hits_together()
    {
        var canvas = NewCanvas();
        var button = UiBuilder.Button(canvas.Transform, "B", "B");
        button.RectTransform.SizeDelta = new Vector2(200, 200);
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Offset = new Vector2(400, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button is 100 pixels wide around x = 270, and the offset of 400 units moves it by
        // 200 pixels. This tap hits its old place and must miss; the next one hits the new place.
        Tap(new Vector2(270, 480));
        Tap(new Vector2(470, 480));

        Assert.Equal(1, clicks);
        Assert.Equal(470, button.RectTransform.ScreenRect.Center.X, 2);
    }

    /// <summary>
    /// The image is 400×200. A horizontal fill of 0.25 is 100 wide, starting at the left for origin
    /// 0 and ending at the right for origin 1, hence x = 300. Vertical origin 1 fills from the top,
    /// so half of it starts at y = 100. The square texture with its aspect kept becomes 200×200,
    /// centred at x = 100.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, false, 0, 0, 400, 200)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, false, 0, 0, 100, 200)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, false, 300, 0, 100, 200)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 0.5f, false, 0, 100, 400, 100)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, true, 100, 0, 200, 200)]
    public void An_image_draws_the_filled_part_and_keeps_the_sprite_aspect(
        ImageType type, FillMethod method, int origin, float amount, bool preserve, float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        var image = UiBuilder.Image(canvas.Transform, "Image", Color.White);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
        image.Texture = new Texture2D(64, 64);
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.PreserveAspect = preserve;

        var cmd = Assert.Single(UiDrawListBuilder.Build(canvas).Commands);
        var r = cmd.Rect.Transformed(cmd.Transform);
        // Taken off below, so that the expected values count from the canvas's lower left corner
        // wherever its own origin lies.
        var origin0 = canvas.RectTransform.Rect.Min;
        Assert.Equal((x, y, w, h), (r.X - origin0.X, r.Y - origin0.Y, r.Width, r.Height));
    }
}
