/*
 * Starts the interface with stored preferences, taps widgets found by name, steps the loop so that
 * the screen catches up, and compares what is visible before and after. Tests of the debug panel
 * enter through StartWithDebugPanel or OpenScreenPage, while the scale test starts without that
 * panel. Observed turns a control's name into a text describing its effect, which lets one theory
 * cover toggles and buttons alike. Screen size is shared static state, so Dispose puts it back.
 */
using System.Globalization;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar.Tests.Interface;

/// <summary>The main screen's own controls on the debug panel's second page and the scale switch in the settings,
/// each tapped through the UI event system.</summary>
public class ScreenControlsTests : InterfaceTest
{
    /// <summary>
    /// Null until AddComponents has run during the start of the scene, so tests may use it only
    /// after that.
    /// </summary>
    ModelManager models = null!;

    protected override void AddComponents(SceneObject manager) => models = manager.AddComponent<ModelManager>();

    /// <summary>
    /// Both preferences must be stored before Start, because the interface is built from them; the
    /// extra step lets it settle before the first tap.
    /// </summary>
    void StartWithDebugPanel()
    {
        Preferences.SetString(UIManager.VersionKey, "2.0");
        Preferences.SetInt(UIManager.DebugKey, 1);
        Start();
        Steps(1);
    }

    void OpenScreenPage()
    {
        StartWithDebugPanel();
        Tap(Named<Button>("Screen Tab"));
    }

    /// <summary>
    /// The landscape case sets 1280 by 720. Without this reset, later tests would inherit that size
    /// and the orientation row, which expects Portrait, would fail.
    /// </summary>
    public override void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        base.Dispose();
    }

    /// <summary>
    /// Joins the objects' own active flags, for example `True,False`. A hidden parent does not
    /// change the result, and a null object throws.
    /// </summary>
    static string Shown(params SceneObject?[] objects) => string.Join(",", objects.Select(o => o!.ActiveSelf));

    /// <summary>
    /// Reads the effect of a control, not the state of its widget. An unknown name throws, so a
    /// misspelt row cannot pass unnoticed.
    /// </summary>
    string Observed(string control) => control switch
    {
        "Locate button Toggle" => Shown(Ui.locateButton),
        "Localizing banner Toggle" => Shown(Ui.localizeProgress),
        "Add and Scale Toggle" => Shown(Ui.lowPanelButtons),
        "Map buttons Toggle" => Shown(Ui.mapButtons),
        "Menu buttons Toggle" => Shown(Ui.menuButtons),
        "All of these Toggle" => Shown(Ui.locateButton, Ui.lowPanelButtons, Ui.mapButtons, Ui.menuButtons),
        "Edit mode Toggle" => models.GetEditMode().ToString(),
        "Centre colour Button" => (Ui.centerImage!.Color == UIManager.SuccessColor).ToString(),
        "Orientation Button" => Notice.SceneObject.ActiveInHierarchy + " " + Notice.Text + " " + Logs.Contains(LogLevel.Info, "Portrait"),
        "Clear bundles Button" => models.bundles.Count + " " + (Notice.SceneObject.ActiveInHierarchy ? Notice.Text : ""),
        _ => throw new ArgumentException(control),
    };

    /// <summary>
    /// Looked up anew at each read and found even while hidden, since the rows below read it before
    /// anything has been shown.
    /// </summary>
    static UiText Notice => Named<UiText>("Notice");

    /// <summary>
    /// The texts are compared exactly, blanks included: `False  False` has two because the notice
    /// is still empty, and `1 ` ends in one for the same reason. The row for all controls starts
    /// mixed, and one tap turns the whole group on instead of flipping its members one by one.
    /// </summary>
    [Theory]
    [InlineData("Locate button Toggle", "True", "False")]
    [InlineData("Localizing banner Toggle", "True", "False")]
    // Hidden until a place is found, and the toggle says so.
    [InlineData("Add and Scale Toggle", "False", "True")]
    [InlineData("Map buttons Toggle", "True", "False")]
    [InlineData("Menu buttons Toggle", "True", "False")]
    [InlineData("All of these Toggle", "True,False,True,True", "True,True,True,True")]
    [InlineData("Edit mode Toggle", "False", "True")]
    [InlineData("Centre colour Button", "False", "True")]
    [InlineData("Orientation Button", "False  False", "True Portrait True")]
    [InlineData("Clear bundles Button", "1 ", "0 1 model bundles cleared")]
    public void Each_control_of_the_screen_page_does_what_it_says(string control, string before, string after)
    {
        OpenScreenPage();
        // The single entry is what the bundle row counts: 1 before the tap, then 0 together with a
        // notice that one was cleared.
        models.bundles["cafe"] = new FakeBundle("cafe");
        Assert.Equal(before, Observed(control));

        Tap(Named<Selectable>(control));
        Steps(1);

        Assert.Equal(after, Observed(control));
        // A toggle must also agree with what it controls. The combined one counts as on only if
        // all its parts are visible; buttons have no such state and are skipped.
        if (control.EndsWith("Toggle", StringComparison.Ordinal))
            Assert.Equal(after.Split(',').All(v => v == "True"), Named<Toggle>(control).IsOn);
    }

    [Fact]
    public void The_screen_page_toggles_follow_what_the_scene_shows_and_hides()
    {
        OpenScreenPage();
        string[] names = ["Locate button", "Localizing banner", "Add and Scale", "Map buttons", "Menu buttons", "All of these"];
        bool[] States() => [.. names.Select(n => Named<Toggle>(n + " Toggle").IsOn)];
        // The combined toggle is off here because Add and Scale is hidden. The banner does not
        // count towards it: after Located the banner is off, yet the combined toggle is on.
        Assert.Equal([true, true, false, true, true, false], States());

        Ui.Located();
        Steps(1);
        Assert.Equal([true, false, true, true, true, true], States());

        // Positioning mode hides the whole set, so the toggles must follow changes they did not
        // cause themselves.
        Ui.EnterModelPositioningMode();
        Steps(1);
        Assert.Equal([false, false, false, false, false, false], States());

        // The edit flag that a placed object's mover writes shows too.
        models.editModeOn = true;
        Steps(1);
        Assert.True(Named<Toggle>("Edit mode Toggle").IsOn);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_and_mark_the_chosen_tab()
    {
        StartWithDebugPanel();
        var readings = Named<RectTransform>("Readings Page").SceneObject;
        var screen = Named<RectTransform>("Screen Page").SceneObject;
        // Reads the mark's colour through its component, which also works while the page that
        // holds it is inactive.
        Image Mark(SceneObject page) => page.Transform.Find("Tab Mark")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((true, false), (readings.ActiveSelf, screen.ActiveSelf));
        Assert.Equal(Color.White, Mark(readings).Color);

        Tap(Named<Button>("Screen Tab"));
        Assert.Equal((false, true), (readings.ActiveSelf, screen.ActiveSelf));
        Assert.Equal((models.gk, Color.White), (Mark(readings).Color, Mark(screen).Color));
        // Despite its name, `activeButtonImage` refers to the chosen page's scene object and not
        // to an image.
        Assert.Same(screen, models.activeButtonImage);

        Tap(Named<Button>("Readings Tab"));
        Assert.Equal((true, false), (readings.ActiveSelf, screen.ActiveSelf));
        Assert.Equal((Color.White, models.gk), (Mark(readings).Color, Mark(screen).Color));
        // The readings still reach their page.
        Ui.statusDebug("Searching");
        Assert.True(Ui.debugPose[13]!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The orientation follows from the screen size: taller than wide gives Portrait, wider than
    /// tall gives LandscapeLeft. The size is set before the page opens.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "Portrait")]
    [InlineData(1280, 720, "LandscapeLeft")]
    public void The_notice_names_the_orientation_and_hides_itself_its_full_time_after_each_action(int width, int height, string orientation)
    {
        (Screen.Width, Screen.Height) = (width, height);
        OpenScreenPage();
        var button = Named<Button>("Orientation Button");
        Tap(button);
        Assert.Equal((true, orientation), (Notice.SceneObject.ActiveInHierarchy, Notice.Text));
        Assert.True(Logs.Contains(LogLevel.Info, orientation));

        Steps((int)(2 / Step));
        Tap(Named<Button>("Centre colour Button"));
        Assert.Equal("Centre coloured", Notice.Text);
        // By now the first notice is 2 seconds older than the second, so it has outlived its full
        // time by 1.5 seconds. Seeing the notice still up proves that the second action restarted
        // the countdown; one more second passes its end by half a second.
        Steps((int)((MainInterfaceBuilder.DebugNoticeSeconds - 0.5) / Step));
        Assert.True(Notice.SceneObject.ActiveSelf);
        Steps((int)(1 / Step));
        Assert.False(Notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_page_shows_the_camera_angles()
    {
        OpenScreenPage();
        CameraObject.Transform.EulerAngles = new(10, 20, 0);
        Steps(1);
        // The labels hold x, y and z in that order and are parsed with a decimal point whatever
        // the machine's culture.
        float[] shown = [.. Enumerable.Range(0, 3).Select(i => float.Parse(Named<UiText>("Angle " + i).Text, CultureInfo.InvariantCulture))];
        Assert.Equal(10, shown[0], 0.01);
        Assert.Equal(20, shown[1], 0.01);
        // An angle of zero may come back as a value just under 360, so both ends of the circle are
        // accepted.
        Assert.True(shown[2] < 0.01 || shown[2] > 359.99, "z " + shown[2]);
    }

    [Fact]
    public void The_scale_button_and_the_scale_switch_show_one_state()
    {
        Preferences.SetString(UIManager.VersionKey, "2.0");
        Start();
        Ui.Located();
        Placement.relocationCompleted = true;
        var settings = Named<Button>("Settings Button");
        var scale = Named<Button>("Scale Button");
        var toggle = Named<Toggle>("Slider Toggle");
        (bool on, bool switchShows, bool slider) State() => (Ui.sliderOn, toggle.IsOn, Ui.sliderGO!.ActiveSelf);

        Tap(scale);
        Tap(settings);
        Assert.Equal((true, true, true), State());

        Tap(toggle);
        Assert.Equal((false, false, false), State());
        // Searched within the settings panel, since Single needs exactly one match and other
        // panels may have a button of that name.
        Tap(Ui.SettingsPanel!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close Button"));

        // Three taps from off give on, off, on. The two taps on the switch further down give off
        // and on again, so both sequences end with the slider shown.
        Tap(scale);
        Tap(scale);
        Tap(scale);
        Tap(settings);
        Assert.Equal((true, true, true), State());
        Tap(toggle);
        Tap(toggle);
        Assert.Equal((true, true, true), State());
    }
}
