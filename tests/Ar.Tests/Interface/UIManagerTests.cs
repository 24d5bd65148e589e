/*
 * Checks the interface manager in a started main scene: what start-up keeps or wipes, which panels
 * open and close, and how switches, typed times, links and languages take effect. A test first
 * puts its preferences, system language or session in place, because start-up reads them, and then
 * calls Start(). After that it calls Ui methods or raises widget events as a tap would, and reads
 * the scene objects, preferences and client flags back. Where an effect comes only with later
 * frames, Steps() runs them before the asserts. Localization results are fed in through
 * Placements, so no server takes part.
 */
using System.Globalization;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar.Tests.Interface;

public class UIManagerTests : InterfaceTest
{
    /// <summary>
    /// The running version is 2.0. A missing version and 1.0 both count as new and wipe the
    /// settings and the asset cache, while a stored 2.0 leaves both alone.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1.0", true)]
    [InlineData("2.0", false)]
    public void A_new_version_wipes_the_settings_before_the_relocation_time_is_stored(string? storedVersion, bool wiped)
    {
        // The null row leaves the key absent, as on a first run, instead of storing some value
        // under it.
        if (storedVersion is not null) Preferences.SetString(UIManager.VersionKey, storedVersion);
        Preferences.SetString(OvarekAPIDev.HintKey, "1001");
        Preferences.SetFloat(GetPlaceHoldersDev.TimeForRelocationKey, 7.5f);
        // WriteAllBytes does not create folders, so the cache folder has to exist first.
        // CreateDirectory does nothing if it is already there.
        Directory.CreateDirectory(Assets.Folder);
        var cached = Assets.CachePath("old");
        File.WriteAllBytes(cached, [1, 2, 3]);

        Start();

        Assert.Equal("2.0", Preferences.GetString(UIManager.VersionKey));
        Assert.Equal(!wiped, Preferences.HasKey(OvarekAPIDev.HintKey));
        Assert.Equal(!wiped, File.Exists(cached));
        // The same number must arrive in three places: the preference, the placement and the
        // placeholder of the time field. The placeholder is formatted with the invariant culture,
        // so the kept value reads "7.5" on a system with decimal commas too.
        float expected = wiped ? GetPlaceHoldersDev.DefaultTimeForRelocation : 7.5f;
        // The default is stored after the wipe, not lost to it.
        Assert.Equal(expected, Preferences.GetFloat(GetPlaceHoldersDev.TimeForRelocationKey));
        Assert.Equal(expected, Placement.timeForRelocation);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Ui.placeholderRelocationTimer!.Text);
        Assert.True(Logs.Contains("Version 2.0"));
    }

    /// <summary>
    /// The purchase journal lives in the same preferences as the settings, so each wipe has to
    /// carry it over. The hint and the debug switch stand for the settings that must go.
    /// </summary>
    [Theory]
    [InlineData(false)] // a new version
    [InlineData(true)]  // the settings' clear-cache
    public void Purchases_awaiting_their_records_outlive_both_wipes_and_nothing_else_does(bool clearCache)
    {
        // The stored version picks the wipe under test. With "1.0" start-up itself wipes; with
        // "2.0" start-up leaves the preferences alone, so whatever disappears is the work of
        // ClearCache().
        Preferences.SetString(UIManager.VersionKey, clearCache ? "2.0" : "1.0");
        PurchaseJournal.Add(9002, "0x00000000000000000000000000000000000000aa", 2, "0x00000000000000000000000000000000000000bb");
        Preferences.SetString(OvarekAPIDev.HintKey, "1001");
        Preferences.SetInt(UIManager.DebugKey, 1);

        Start();
        if (clearCache) Ui.ClearCache();

        var kept = Assert.Single(PurchaseJournal.Entries);
        // The token goes in as the number 2 and comes back as the text "2". The buyer is the last
        // argument of Add, not the address before the token.
        Assert.Equal((9002, "2", "0x00000000000000000000000000000000000000bb"), (kept.ArId, kept.TokenId, kept.Buyer));
        Assert.False(Preferences.HasKey(OvarekAPIDev.HintKey));
        Assert.False(Preferences.HasKey(UIManager.DebugKey));
        // Kept in the file too, not only in memory.
        Preferences.Save();
        var reopened = new PreferenceStore(Preferences.Store.FilePath);
        Assert.Equal((true, false), (reopened.HasKey(PurchaseJournal.PreferenceKey), reopened.HasKey(OvarekAPIDev.HintKey)));
    }

    /// <summary>
    /// The first row is a first run, with the intro up and the debug panel shut. The other two have
    /// the intro behind them and differ only in the debug switch, so the panel's state follows from
    /// that value.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, false)]
    [InlineData(true, 1, false, true)]
    [InlineData(true, 0, false, false)]
    public void The_intro_shows_once_and_the_stored_debug_switch_opens_the_debug_panel(bool introSeen, int debug, bool intro, bool debugShown)
    {
        // Storing the running version keeps start-up from wiping the two keys set next, which
        // would make every row look like a first run.
        Preferences.SetString(UIManager.VersionKey, "2.0");
        if (introSeen) Preferences.SetInt(UIManager.IntroMessageKey, 1);
        Preferences.SetInt(UIManager.DebugKey, debug);
        Start();
        Assert.Equal(intro, Ui.introMessagePanel!.ActiveSelf);
        // Not on screen yet, so not seen yet.
        Assert.Equal(introSeen, Preferences.HasKey(UIManager.IntroMessageKey));
        Assert.Equal(debugShown, Ui.debugPanel!.ActiveInHierarchy);
        Assert.False(Ui.lowPanelButtons!.ActiveSelf);
    }

    /// <summary>
    /// The card becomes seen in two ways: by staying up longer than IntroSeenSeconds, or by being
    /// closed with its button, however early. A card up for 0.1 s and then covered by the failure
    /// panel has done neither.
    /// </summary>
    [Theory]
    [InlineData(0.1, false, false)] // the failure card covers it almost at once
    [InlineData(UIManager.IntroSeenSeconds + 0.5, false, true)]
    [InlineData(0.1, true, true)]   // closed with "Got it"
    public void The_welcome_card_counts_as_seen_only_once_it_was_on_screen(double shownSeconds, bool closed, bool seen)
    {
        Preferences.SetString(UIManager.VersionKey, "2.0");
        LoadMainScene();
        Assert.True(Ui.introMessagePanel!.ActiveInHierarchy);
        // The cast drops a partial frame, so the card is shown for slightly less than the given
        // time. The half second added in the second row keeps that loss from falling below the
        // threshold.
        Steps((int)(shownSeconds / Step));
        if (closed) Named<Button>("Ok Button").OnClick.Invoke();

        Placements.Status = LocalizationStatus.CantLocalize;
        Placement.cantFindLocations();
        // Twice the threshold passes after the failure has hidden the card. Hidden time must not
        // count, or the first row would turn into seen here.
        Steps((int)(2 * UIManager.IntroSeenSeconds / Step));
        Assert.False(Ui.introMessagePanel.ActiveSelf);
        Assert.Equal(seen, Preferences.HasKey(UIManager.IntroMessageKey));

        // The next start shows it again unless it was seen.
        Ui.Restart();
        Steps(3);
        Assert.Equal(!seen, Ui.introMessagePanel!.ActiveSelf);
    }

    public static TheoryData<float[], string[], int, int> Poses => new()
    {
        { [1.5f, 2, 3, 0.1f, 0.2f, 0.3f, 0.9f], ["xc = 1.5", "yc = 2", "zc = 3", "xo = 0.1", "yo = 0.2", "zo = 0.3", "wo = 0.9"], 1, 0 },
        // Only x decides: a pose whose x is exactly 0 is a failed localization whatever else it holds.
        { [0, 2, 3, 0.1f, 0.2f, 0.3f, 0.9f], ["Cant Localize ", "yc = 0", "zc = 0", "xo = 0", "yo = 0", "zo = 0", "wo = 0"], 0, 1 },
        { [-0.001f, 0, 0, 0, 0, 0, 1], ["xc = -0.001", "yc = 0", "zc = 0", "xo = 0", "yo = 0", "zo = 0", "wo = 1"], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_debug_pose_shows_the_pose_or_a_failure_and_counts_it(float[] p, string[] shown, int good, int bad)
    {
        Start();
        Ui.setDebugPose(p[0], p[1], p[2], p[3], p[4], p[5], p[6], "1001");
        Assert.Equal(shown, Enumerable.Range(0, 7).Select(Ui.DebugText));
        Assert.Equal(["Good loc = " + good, "Bad loc = " + bad, "rec_id:#1001"], new[] { 7, 8, 9 }.Select(Ui.DebugText));

        // The counters go on from there.
        Ui.setDebugPose(0, 0, 0, 0, 0, 0, 0, "cant loc");
        // The second pose has x = 0 and adds one to the bad count only. The first row therefore
        // ends at 1 good and 1 bad, the second at 0 good and 2 bad.
        Assert.Equal(["Good loc = " + good, "Bad loc = " + (bad + 1)], new[] { 7, 8 }.Select(Ui.DebugText));
    }

    /// <summary>
    /// Without OSCP the method is "Local" whatever the other two switches say. With it, geopose
    /// wins over ECEF, and with neither set the method is "OSCP local".
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Local")]
    [InlineData(false, true, true, "Local")]
    [InlineData(true, false, false, "OSCP local")]
    [InlineData(true, true, false, "ECEF")]
    [InlineData(true, false, true, "Geopose")]
    [InlineData(true, true, true, "Geopose")]
    public void The_debug_switches_set_the_client_request_and_show_its_method(bool oscp, bool ecef, bool geo, string method)
    {
        Start();
        // Each toggle has to reach its own client flag. The mixed rows would show two toggles
        // wired to the wrong flags.
        Named<Toggle>("ECEF Toggle").IsOn = ecef;
        Named<Toggle>("Geodetic Toggle").IsOn = geo;
        Named<Toggle>("GeoPose request Toggle").IsOn = oscp;
        Assert.Equal((oscp, ecef, geo), (Client.useOSCP, Client.ecef, Client.useGeopose));
        Client.SetOSCPusage(oscp);
        Assert.Equal(method, Ui.DebugText(16));
    }

    [Fact]
    public void The_place_label_panel_closes_on_a_second_tap_and_moves_to_another_label()
    {
        Start();
        var calls = new List<string>();
        // Both owners write into one list, so the asserts check the order of the calls across
        // owners and not just their values.
        Action<bool> first = v => calls.Add("A " + v), second = v => calls.Add("B " + v);
        var a = new StickerInfo { sText = "Cafe", sType = "food" };
        var b = new StickerInfo { sText = "Museum", sType = "place" };

        Ui.SetStickerPanel(a, first);
        Assert.True(Ui.stickerPanel!.ActiveSelf);
        Assert.Equal(("Cafe", "food"), (Ui.stickerText!.Text, Ui.stickerType!.Text));
        // The first owner is told false, then true, as any new owner after the old one lets go.
        Assert.Equal(["A False", "A True"], calls);

        calls.Clear();
        // The old owner is let go before the new one is told true, so two labels are not active at
        // the same moment.
        Ui.SetStickerPanel(b, second);
        Assert.Equal(("Museum", "place"), (Ui.stickerText.Text, Ui.stickerType.Text));
        Assert.Equal(["A False", "B True"], calls);

        calls.Clear();
        // The same record while the panel is shown means close: its owner hears false and no true
        // follows.
        Ui.SetStickerPanel(b, second);
        Assert.False(Ui.stickerPanel.ActiveSelf);
        Assert.Equal(["B False"], calls);

        // Shown again, the same record opens it rather than closing it.
        calls.Clear();
        Ui.SetStickerPanel(b, second);
        Assert.True(Ui.stickerPanel.ActiveSelf);
        Assert.Equal(["B False", "B True"], calls);
    }

    /// <summary>
    /// Screen y grows upwards, so a down swipe ends at a smaller y. The drop must be more than 150
    /// px: from 500 to 350 is too short, to 349 is enough. Moving aside is allowed only while the
    /// drop clearly outweighs it: 40 px aside for 160 px down passes, 200 for 200 does not.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 300, 500, false)] // 200 px to the left
    [InlineData(500, 500, 540, 340, true)]  // 160 px down, 40 px aside
    [InlineData(500, 500, 500, 350, false)] // exactly 150 px down
    [InlineData(500, 500, 500, 349, true)]
    [InlineData(500, 500, 500, 700, false)] // up
    [InlineData(500, 500, 700, 300, false)] // diagonal, too far aside
    [InlineData(500, 500, 500, 500, false)]
    public void Only_a_long_enough_swipe_pointing_down_is_a_down_swipe(float x0, float y0, float x1, float y1, bool down) =>
        Assert.Equal(down, Swiper.IsDownSwipe(new(x0, y0), new(x1, y1)));

    [Fact]
    public void A_down_swipe_closes_the_place_label_panel_and_releases_its_owner()
    {
        Start();
        // It starts as null because Assert.False fails on null as well. The last assert therefore
        // proves that the owner was called, and that false was the last it heard.
        bool? owner = null;
        Ui.SetStickerPanel(new StickerInfo { sText = "Cafe" }, v => owner = v);
        Steps(1);
        // Each touch phase gets a frame of its own, since the swipe is measured from where the
        // touch began to where it ended. This one drops 200 px and drifts 20 px aside, well within
        // the rule.
        Loop.Input.SetTouches(new Touch(0, new(500, 900), default, TouchPhase.Began));
        Steps(1);
        Loop.Input.SetTouches(new Touch(0, new(520, 700), default, TouchPhase.Ended));
        Steps(1);
        Assert.False(Ui.stickerPanel!.ActiveSelf);
        Assert.False(owner);
    }

    /// <summary>
    /// Every text is tried under both cultures with the same expected result, which gives 16 rows.
    /// German uses a decimal comma, so a parse bound to the culture would accept "12,5" there and
    /// could read "12.5" as 125. Spaces around the number are allowed.
    /// </summary>
    public static TheoryData<string, string, bool> Times()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var culture in new[] { "en-US", "de-DE" })
        {
            foreach (var (text, ok) in new[] { ("text", false), ("0", false), ("-5", false), ("NaN", false), ("Infinity", false), ("12,5", false), ("12.5", true), (" 12.5 ", true) })
                data.Add(culture, text, ok);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Times))]
    public void Relocation_and_animation_times_take_positive_invariant_numbers_only(string culture, string text, bool accepted)
    {
        // The culture is put back in the finally block even if an assert throws. Otherwise later
        // tests could format and parse numbers the German way.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Start();
            Assert.Equal(accepted, Ui.setRelocationTimer(text));
            Assert.Equal(accepted, Ui.setAnimationTimer(text));
            // A refused text leaves the value in force, here the default that start-up stored. The
            // preference, the placement and the placeholder must agree on it, so a refusal may not
            // change just some of them.
            float relocation = accepted ? 12.5f : GetPlaceHoldersDev.DefaultTimeForRelocation;
            Assert.Equal(relocation, Preferences.GetFloat(GetPlaceHoldersDev.TimeForRelocationKey));
            Assert.Equal(relocation, Placement.timeForRelocation);
            Assert.Equal(relocation.ToString(CultureInfo.InvariantCulture), Ui.placeholderRelocationTimer!.Text);
            Assert.Equal(accepted ? 12.5f : GetPlaceHoldersDev.DefaultAnimationTime, Placement.animationTime);
            if (!accepted) Assert.Contains("refused", Ui.statusLine!.Text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_refused_time_is_said_beside_its_field_which_shows_the_value_in_force_again()
    {
        Start();
        Ui.setRelocationTimer("12.5");
        Assert.Equal("", Ui.relocationNote!.Text);
        // Setting the text alone applies nothing; OnEndEdit does, as when the user leaves the
        // field. The refused text is put in first so that the return to "12.5" is a real change of
        // the field.
        Ui.relocationField!.Text = "-5";
        Ui.relocationField.OnEndEdit.Invoke("-5");
        Assert.Equal("\"-5\" refused, kept 12.5 s", Ui.relocationNote.Text);
        Assert.Equal("12.5", Ui.relocationField.Text);
        // The two are compared with each other and not with true, because the note has to be
        // visible exactly when its field is, whether the settings panel is open or not.
        Assert.True(Ui.relocationNote.SceneObject.ActiveInHierarchy == Ui.relocationField.SceneObject.ActiveInHierarchy);
        Assert.Equal(12.5f, Placement.timeForRelocation);

        // An accepted value clears the earlier refusal, so the note does not go on speaking of a
        // text that is gone.
        Ui.relocationField.OnEndEdit.Invoke("30");
        Assert.Equal("", Ui.relocationNote.Text);
        Assert.Equal(30f, Placement.timeForRelocation);

        Ui.animationField!.OnEndEdit.Invoke("fast");
        Assert.Equal("\"fast\" refused, kept 2 s", Ui.animationNote!.Text);
        Assert.Equal("2", Ui.animationField.Text);
    }

    [Fact]
    public void Hiding_the_menu_buttons_keeps_settings_within_reach()
    {
        Start();
        // Turning the demo switch off hides the menu group and the account button. The settings
        // button must not go with them, because the switch could then no longer be reached to turn
        // it back on.
        ToggleLabelled("Demo Mode").IsOn = false;
        Assert.False(Ui.menuButtons!.ActiveInHierarchy);
        Assert.False(Ui.accountButton!.SceneObject.ActiveInHierarchy);
        var settings = Named<Button>("Settings Button");
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        settings.OnClick.Invoke();
        Assert.True(Ui.SettingsPanel!.ActiveSelf);
        // Positioning still clears the screen of it.
        Ui.EnterModelPositioningMode();
        Assert.False(settings.SceneObject.ActiveInHierarchy);
        Ui.ExitModelPositioningMode();
        Assert.True(settings.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. "example.org" fails because it has no scheme,
    /// and "--help" could be read as an option by a program it is handed to.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/cafe", true)]
    [InlineData("http://127.0.0.1:8080/x?y=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    public void Only_web_addresses_from_the_server_are_opened(string url, bool opened)
    {
        Start();
        Ui.SetStickerPanel(new StickerInfo { sText = "Cafe", sPath = url }, _ => { });
        Ui.GoToStickerSite();
        // The opener's list is compared before GoToURL gets the same address, so it holds only
        // what the label panel opened.
        Assert.Equal(opened ? [url] : [], Opener.Opened);
        Assert.Equal(opened, Ui.GoToURL(url));
    }

    [Fact]
    public void A_label_site_that_no_browser_opens_is_offered_to_copy_in_the_window()
    {
        Start();
        Platform.UrlOpener = new DesktopUrlOpener("");
        Ui.SetStickerPanel(new StickerInfo { sText = "Cafe", sPath = "https://example.org/cafe" }, _ => { });
        Ui.GoToStickerSite();
        // Single also fails if a second notice appears. The address sits in an input field, where
        // it can be selected and copied.
        var notice = SceneObject.FindAllOfType<Canvas>().Single(c => c.SceneObject.Name == UnopenedLinkNotice.CanvasName);
        Assert.Equal("https://example.org/cafe", notice.GetComponentInChildren<InputField>()!.Text);

        // A label without a site says so instead of doing nothing.
        Ui.SetStickerPanel(new StickerInfo { sText = "Bakery", sPath = "" }, _ => { });
        Ui.GoToStickerSite();
        Assert.Equal(UIManager.NoSiteText, Ui.statusLine!.Text);
    }

    [Fact]
    public void Positioning_mode_swaps_the_add_controls_for_the_edit_controls_and_back()
    {
        Start();
        // Leaving the mode first puts both groups of controls into a known state, so the test does
        // not depend on how start-up left them.
        Ui.ExitModelPositioningMode();
        Assert.All(Ui._addModelStateUIObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(Ui._editModelStateUIObjects, o => Assert.False(o.ActiveSelf));
        Ui.EnterModelPositioningMode();
        Assert.All(Ui._addModelStateUIObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(Ui._editModelStateUIObjects, o => Assert.True(o.ActiveSelf));
        // The save control is switched through its parent, so it is the parent that must be in the
        // edit list. Without it there the button would not follow the mode.
        Assert.Contains(Ui.authoringControls!.Save.SceneObject.Transform.Parent!.SceneObject, Ui._editModelStateUIObjects);
    }

    [Fact]
    public void The_progress_banner_clears_when_a_known_place_is_localized_again()
    {
        Start();
        Ui.Locate();
        Assert.True(Ui.localizeProgress!.ActiveSelf);
        var zero = new SceneObject("Zero");
        // The first answer for "1001" makes the place known, and the banner clears at once, with
        // no frame in between.
        Placements.Answer("1001", zero.Transform, []);
        Assert.False(Ui.localizeProgress.ActiveSelf);
        Assert.Equal(UIManager.SuccessColor, Ui.centerImage!.Color);

        // A relocalization of the same place moves it and never calls Located().
        Ui.Locate();
        Assert.True(Ui.localizeProgress.ActiveSelf);
        Placements.Answer("1001", zero.Transform, []);
        // A known place is moved to its new pose over animationTime seconds, so the banner may
        // clear only at the end of the move. The wait covers those frames and three more.
        Steps(Placement.animationTime is var t ? (int)(t / Step) + 3 : 0);
        Assert.False(Ui.localizeProgress.ActiveSelf);
        SceneObject.Destroy(zero);
    }

    [Theory]
    [InlineData(LocalizationStatus.ServerError, true)]
    [InlineData(LocalizationStatus.CantLocalize, false)]
    public void A_first_localization_the_server_could_not_take_ends_the_banner_and_says_so_at_once(LocalizationStatus failure, bool toldAtOnce)
    {
        Start();
        // The flag goes with the status: the status ends the attempt, and the flag gives the panel
        // its words about the server.
        Client.serverUnreachable = failure == LocalizationStatus.ServerError;
        Ui.Locate();
        Assert.True(Ui.localizeProgress!.ActiveSelf);
        Placements.Answer(null, null, null, failure);
        Steps(1);
        // A place not found is tried again within the wait; a server out of reach is told now.
        Assert.Equal(!toldAtOnce, Ui.localizeProgress.ActiveSelf);
        Assert.Equal(toldAtOnce, Ui.notLocalizedForSomeTime!.ActiveSelf);
        if (toldAtOnce) Assert.Contains("could not be reached", Ui.notLocalizedReason!.Text);
    }

    [Theory]
    [InlineData(true, "could not be reached")]
    [InlineData(false, "Point the camera at the street")]
    public void The_not_localized_panel_says_why(bool unreachable, string reason)
    {
        Start();
        Client.serverUnreachable = unreachable;
        // The status is the same in both rows, so the reason shown follows from the client's flag
        // alone.
        Placements.Status = LocalizationStatus.CantLocalize;
        Placement.cantFindLocations();
        Steps(1);
        Assert.True(Ui.notLocalizedForSomeTime!.ActiveSelf);
        Assert.Contains(reason, Ui.notLocalizedReason!.Text);
        Assert.False(Ui.introMessagePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_planes_switch_starts_as_the_session_draws_them_and_switches_them(bool shown)
    {
        var session = new DesktopArSession(new DesktopArSessionOptions { ShowPlanes = shown });
        // The session has to be in place before Start(), because the toggle takes its first value
        // from it. After that the direction turns round and the toggle drives the session.
        ArPlatform.Session = session;
        Start();
        var toggle = Named<Toggle>("Planes Toggle");
        Assert.Equal(shown, toggle.IsOn);
        toggle.IsOn = !shown;
        Assert.Equal(!shown, session.ShowPlanes);
    }

    /// <summary>
    /// The setting wins over the system language in both directions, and the system decides only
    /// when there is no setting. The last two rows set the two against each other.
    /// </summary>
    [Theory]
    [InlineData(null, "English", false)]
    [InlineData(null, "Italian", true)]
    [InlineData("Italian", "English", true)]
    [InlineData("English", "Italian", false)]
    public void The_interface_is_italian_on_an_italian_system_unless_the_setting_says_otherwise(string? setting, string system, bool italian)
    {
        App.SystemLanguage = system;
        if (setting is not null) BuildSettings.Override(LanguageChanger.LanguageSetting, setting);
        Start();
        var locate = Ui.locateButton!.Transform;
        // The button carries both texts as child objects, and exactly one may be active. Checking
        // the pair catches both shown together as well as none.
        Assert.Equal((!italian, italian), (locate.Find("Text [en]")!.SceneObject.ActiveSelf, locate.Find("Text [it]")!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The valid indexes are 0 and 1, so -1 and 2 are the nearest ones outside. int.MinValue is
    /// there because negating it overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MinValue)]
    public void A_language_index_outside_the_list_changes_nothing(int index)
    {
        App.SystemLanguage = "Italian";
        Start();
        var languages = SceneObject.FindFirstOfType<LanguageChanger>()!;
        var italian = Ui.locateButton!.Transform.Find("Text [it]")!.SceneObject;
        languages.changeLanguage(index);
        Assert.True(italian.ActiveSelf);
        // A valid index still works after the refused one, so the refusal has not left the
        // switcher stuck.
        languages.changeLanguage(0);
        Assert.False(italian.ActiveSelf);
    }
}
