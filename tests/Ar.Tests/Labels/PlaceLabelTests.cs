/*
 * Checks how place labels look and react: text length, marker width, visibility by distance,
 * crowding and view, and what a tap does. Place() feeds the stickers in as a localization answer,
 * lets one frame build the labels and joins them to the panel, so the tests work on labels made by
 * the placement itself. Much of a label's state is refreshed only on certain frames, so the tests
 * step the loop far enough before they look. Taps go through the board's button and end in the
 * shared panel or in the recording browser.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar.Tests.Labels;

/// <summary>Place labels built by the placement from the real templates, seen by the camera at the origin
/// looking along +z, with the label manager on the manager object and the main scene interface's place-label
/// panel (a resting interface object, so that only its panel runs).</summary>
public sealed class PlaceLabelTests : PlacementTest
{
    readonly UIManager panel;
    readonly StickerManager labels;
    readonly RecordingUrlOpener browser = new();

    /// <summary>
    /// The interface object is switched off before the manager is added, so that the manager does
    /// not start up and look for a whole scene. Its panel is therefore made here by hand, closed to
    /// begin with.
    /// </summary>
    public PlaceLabelTests()
    {
        CameraObject.Transform.Position = Vector3.Zero;
        Platform.UrlOpener = browser;
        var resting = new SceneObject("Interface");
        resting.SetActive(false);
        panel = resting.AddComponent<UIManager>();
        panel.stickerPanel = new SceneObject("Place Label Panel");
        panel.stickerPanel.SetActive(false);
        labels = Manager.AddComponent<StickerManager>();
    }

    bool PanelShown => panel.stickerPanel!.ActiveSelf;

    static StickerInfo LabelAt(float z, string text = "Cafe", string subType = "Coffee", float x = 0)
    {
        var s = Sticker(new Vector3(x, 0, z), text: text);
        s.sSubType = subType;
        s.sType = "place";
        return s;
    }

    /// <summary>
    /// The labels come back in the order of the placement's list, and the tests index them by the
    /// order of their arguments. Each label gets the panel only after the frame that builds it, so
    /// a tap before that would not reach this panel.
    /// </summary>
    StickerController[] Place(params StickerInfo[] stickers)
    {
        Placement.startLocalization();
        Answer("R1", Vector3.Zero, Quaternion.Identity, stickers);
        Loop.Step(Step);
        var all = Placement.stickerObjects.Select(o => o.GetComponent<StickerController>()!).ToArray();
        foreach (var l in all) l.uim = panel;
        return all;
    }

    static bool MarkerShown(StickerController l) => l.marker!.ActiveInHierarchy;

    /// <summary>
    /// The cut does not go to the limit: 40 characters stay whole, but 41 shrink to 30.
    /// </summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(41, 30)]
    [InlineData(0, 0)]
    public void Texts_longer_than_40_characters_keep_their_first_30(int length, int shown)
    {
        // The letters run through the alphabet, so a cut in the wrong place changes the result.
        // The capitals tell the sub type from the main text.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        var label = Place(LabelAt(5, text, text.ToUpperInvariant()))[0];
        Assert.Equal(text[..shown], label.sText!.Text);
        Assert.Equal(text.ToUpperInvariant()[..shown], label.subType!.Text);
    }

    [Fact]
    public void A_text_wider_than_the_marker_widens_it_after_the_frame()
    {
        var (wide, narrow) = (Place(LabelAt(5, "Grand Central Station Restaurant"), LabelAt(6, "Pub")) is var l ? (l[0], l[1]) : default);
        Loop.Step(Step);
        float width = wide.sText!.PreferredWidth;
        Assert.True(width > StickerController.FittingTextWidth);
        // The marker is 0.18 of the text's preferred width, but never narrower than 0.18 of
        // FittingTextWidth, which is what "Pub" gets. The long name has 32 characters and so is
        // not cut first.
        Assert.Equal(0.18f * width, wide.markerRt!.SizeDelta.X, 3);
        Assert.Equal(StickerController.FittingTextWidth * 0.18f, narrow.markerRt!.SizeDelta.X, 3);
        Assert.Contains(Logs.Messages, m => m == "WIDTH ssText     Pub     " + narrow.sText!.PreferredWidth);
    }

    /// <summary>
    /// The marker goes before the pin: at 10 m both show, at 20 m only the pin, at 35 m neither.
    /// </summary>
    [Theory]
    [InlineData(10, true, true)]
    [InlineData(20, false, true)]
    [InlineData(35, false, false)]
    public void Marker_and_pin_follow_the_distance(float metres, bool marker, bool pin)
    {
        var label = Place(LabelAt(metres))[0];
        Steps(20);
        Assert.Equal(metres, label.GetDistance(), 3);
        Assert.Equal(marker, MarkerShown(label));
        Assert.Equal(pin, label.pins!.ActiveSelf);
    }

    [Fact]
    public void Labels_turn_only_about_the_vertical_to_face_the_camera()
    {
        CameraObject.Transform.Position = new Vector3(5, 3, 0);
        var label = Place(LabelAt(5))[0];
        Steps(2);
        var e = label.Transform.EulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(0, e.Z, 3);
        // The camera is 3 m up, but the expected direction leaves the height out: from the label
        // at (0, 0, 5) to (5, 3, 0) only (5, 0, -5) counts. A label that tilted towards the camera
        // would fail here.
        var toCamera = Vector3.Normalize(new Vector3(5, 0, -5));
        Assert.True(Vector3.Dot(label.Transform.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void With_six_visible_labels_the_farthest_loses_its_marker_on_the_fifteenth_frame()
    {
        // The distances are out of order on purpose, so that the sort has work to do. The
        // farthest, 13 m, comes first and the nearest, 3 m, second; the code below relies on these
        // two places.
        float[] distances = [13, 3, 9, 5, 11, 7];
        var all = Place(distances.Select((d, i) => LabelAt(d, "L" + d, x: i % 2 == 0 ? -0.3f : 0.3f)).ToArray());
        Assert.All(all, l => Assert.True(l.PinVisiability()));
        while (labels.timer % StickerManager.SortEveryFrames != 0) Loop.Step(Step);
        var farthest = all[0];
        Assert.False(MarkerShown(farthest));
        Assert.All(all.Skip(1), l => Assert.True(MarkerShown(l)));
        // The choice holds between sorts; once a label has gone, the farthest gets its marker back.
        Steps(5);
        Assert.False(MarkerShown(farthest));
        // With the nearest label gone five are left, which is few enough for all to have markers.
        // A full sort interval is stepped so that one sort surely falls within it.
        SceneObject.Destroy(Placement.stickerObjects[1]);
        Steps(StickerManager.SortEveryFrames);
        Assert.True(MarkerShown(farthest));
    }

    [Fact]
    public void A_label_whose_pin_leaves_the_view_hides_its_marker()
    {
        var label = Place(LabelAt(6))[0];
        Steps(3);
        Assert.True(MarkerShown(label));
        // Half a turn puts the label behind the camera without changing its distance, so only the
        // view can hide the marker.
        CameraObject.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        Steps(PlaceLabelTestsSteps);
        Assert.False(label.PinVisiability());
        Assert.False(MarkerShown(label));
    }

    /// <summary>
    /// The view is checked only every PinCheckEveryFrames frames. One frame more makes sure a check
    /// is passed, wherever in the interval the camera turned.
    /// </summary>
    const int PlaceLabelTestsSteps = StickerController.PinCheckEveryFrames + 1;

    [Fact]
    public void A_second_tap_closes_the_panel_and_leaves_the_pin_passive_and_another_label_takes_the_panel_over()
    {
        var (a, b) = Place(LabelAt(5, "A"), LabelAt(6, "B")) is var l ? (l[0], l[1]) : default;
        Tap(a);
        Steps(1);
        Assert.True(a.activated);
        Assert.True(a.activePin!.ActiveSelf);
        Assert.False(a.passivePin!.ActiveSelf);

        Tap(a);
        Steps(1);
        Assert.False(PanelShown);
        Assert.False(a.activated);
        Assert.False(a.activePin.ActiveSelf);
        Assert.True(a.passivePin.ActiveSelf);

        // The first label is opened again and the second is tapped with no frame between, so the
        // handover must work within the taps themselves.
        Tap(a);
        Tap(b);
        Steps(1);
        Assert.Same(b.stickerInfo, panel.stickerInfoForPanel);
        Assert.False(a.activated);
        Assert.True(b.activated);
    }

    /// <summary>
    /// The action is found anywhere in the tap text, as the last row shows. With an empty path
    /// nothing is opened, and the label still does not fall back to the panel.
    /// </summary>
    [Theory]
    [InlineData("open_url", "https://example.org/museum", "https://example.org/museum")]
    [InlineData("open_url", "", null)]
    [InlineData("do open_url now", "https://example.org/x", "https://example.org/x")]
    public void An_open_url_label_opens_its_link_and_never_the_panel(string onTap, string path, string? opened)
    {
        var s = LabelAt(5);
        s.sOnTap = onTap;
        s.sPath = path;
        var label = Place(s)[0];
        Tap(label);
        Assert.Equal(opened is null ? [] : [opened], browser.Opened);
        Assert.False(PanelShown);
        Assert.False(label.activated);
    }

    /// <summary>A tap on the board's button, as the UI delivers it.</summary>
    static void Tap(StickerController label) => label.markerRt!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void The_comparer_orders_nearest_first()
    {
        var near = new SceneObject("n").AddComponent<StickerController>();
        var far = new SceneObject("f").AddComponent<StickerController>();
        near.distanceToCamera = 2.5f;
        // This is the next float after 2.5. A comparer that turned the difference into a whole
        // number would call the two equal and leave the far one first.
        far.distanceToCamera = 2.5000002f;
        StickerController[] list = [far, near];
        Array.Sort(list, SComparer.Instance);
        Assert.Same(near, list[0]);
        Assert.Equal(0, SComparer.Instance.Compare(near, near));
    }
}
