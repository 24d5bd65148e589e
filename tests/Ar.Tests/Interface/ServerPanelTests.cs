/*
 * Covers choosing the localization server, from the access prompt through the panel to the reload
 * that puts the choice into use. Open stores a server id, loads the main scene and opens the panel
 * with the code already passed. OnApply checks the chosen entry, stores it in the preferences and
 * schedules a reload, and ServerURLs.Load later reads the same keys back. The ids run from 1 to
 * 12, with 12 for the custom address, while DefaultPresets counts from 0, so id 3 is preset 2. The
 * last test covers CoordTest, an older page that writes to the same preferences with 0-based
 * numbers.
 */
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using ServerUrlsNs;

namespace Ovarek.Ar.Tests.Interface;

public class ServerPanelTests : InterfaceTest
{
    const string Code = "abcdef";
    SetupServersPanel panel = null!;
    SetupServersBtn opener = null!;

    /// <summary>
    /// The id, the version and the access code are set before the scene loads, so that the panel is
    /// built with them. Afterwards `panel` and `opener` belong to the loaded scene.
    /// </summary>
    void Open(int storedId = 3)
    {
        Preferences.SetString(UIManager.VersionKey, "2.0");
        Preferences.SetInt(ServerURLs.UrlIdKey, storedId);
        BuildSettings.Override(SetupServersBtn.AccessCodeSetting, Code);
        LoadMainScene();
        // Inactive objects are included because the panel is hidden until the opener is clicked.
        panel = SceneObject.FindFirstOfType<SetupServersPanel>(includeInactive: true)!;
        opener = SceneObject.FindFirstOfType<SetupServersBtn>(includeInactive: true)!;
        // Marks the code as already given, so the click goes straight to the panel. Tests of the
        // prompt delete this key again.
        Preferences.SetInt(SetupServersBtn.PassedKey, 1);
        opener.OnButtonClick();
        Steps(1);
    }

    /// <summary>
    /// Finds an entry by its 1-based id, not by its place in the list; Single throws if the id is
    /// missing or occurs twice.
    /// </summary>
    URLTogle Entry(int id) => panel.Toggles.Single(t => t.UrlId == id);
    URLCustomTogle Custom => panel.Toggles.OfType<URLCustomTogle>().Single();

    /// <summary>
    /// Steps past the reload delay with five steps to spare, then asks for both the log line and a
    /// new UIManager. It remembers the old instance on entry, so call it before the reload has
    /// happened. A false result means that the time passed without a reload.
    /// </summary>
    bool Reloaded()
    {
        var before = UIManager.Instance;
        Steps((int)(SetupServersPanel.ReloadDelaySeconds / Step) + 5);
        return Logs.Contains("Reload active scene started") && UIManager.Instance is not null && UIManager.Instance != before;
    }

    [Fact]
    public void The_panel_lists_every_server_with_the_stored_choice_on()
    {
        Open(storedId: 3);
        // The count covers the custom entry as well as the presets.
        Assert.Equal(new ServerURLs().Count, panel.Toggles.Count);
        Assert.Equal([3], panel.Toggles.Where(t => t.IsOn).Select(t => t.UrlId));
        Assert.Equal(ServerURLs.DefaultPresets[1], Entry(2).Caption!.Text);
        Assert.Equal("", Custom.GetEnteredUrl());

        // One server at a time.
        Entry(5).IsOn = true;
        Assert.Equal([5], panel.Toggles.Where(t => t.IsOn).Select(t => t.UrlId));
    }

    [Fact]
    public void Apply_with_no_toggle_on_takes_the_first_server_and_reloads()
    {
        Open(storedId: 3);
        // Switches the toggles off without raising their change events, which gives a state with
        // none chosen that ordinary clicks may not reach.
        foreach (var t in panel.Toggles) t.toggle!.SetIsOnWithoutNotify(false);

        Assert.True(panel.OnApply());

        Assert.True(Entry(1).IsOn);
        Assert.Equal(1, Preferences.GetInt(ServerURLs.UrlIdKey));
        // One step is enough for the notice to appear but too short for the reload delay, so the
        // old scene is still there to be inspected.
        Steps(1);
        Assert.True(panel.reloadingPanel!.ActiveSelf);
        Assert.True(Reloaded());
    }

    [Fact]
    public void Apply_with_the_custom_toggle_stores_its_address_and_the_client_uses_it_after_the_reload()
    {
        Open();
        Custom.IsOn = true;
        // The blanks around the address and the slash at its end must be gone from the stored
        // value.
        Custom.inputField!.Text = " https://vps.example.org/ ";

        Assert.True(panel.OnApply());

        Assert.Equal(12, Preferences.GetInt(ServerURLs.UrlIdKey));
        Assert.Equal("https://vps.example.org", Preferences.GetString(ServerURLs.CustomUrlKey));
        // A new instance takes the address from the preferences alone, as the client has to after
        // the reload.
        var urls = new ServerURLs();
        urls.Load();
        Assert.Equal("https://vps.example.org", urls.CurAPIUrl);
        Assert.True(Reloaded());
    }

    /// <summary>
    /// Accepted addresses need the http or https scheme and a host. The rows try an empty field,
    /// plain words, a host without a scheme, three other schemes, and http with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("custom url")]
    [InlineData("vps.example.org")]
    [InlineData("ftp://vps.example.org")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///tmp/x")]
    [InlineData("http://")]
    public void A_custom_address_that_is_no_web_server_is_refused_and_the_old_choice_stays(string entered)
    {
        Open(storedId: 3);
        Custom.IsOn = true;
        Custom.inputField!.Text = entered;

        Assert.False(panel.OnApply());

        // A refusal must leave no trace: the stored id, the toggles and the URLs in memory remain
        // at 3, no custom address is written, and no reload follows even after the full delay.
        Assert.Equal(3, Preferences.GetInt(ServerURLs.UrlIdKey));
        Assert.False(Preferences.HasKey(ServerURLs.CustomUrlKey));
        Assert.Contains("is not a server address", panel.message!.Text);
        Assert.Equal([3], panel.Toggles.Where(t => t.IsOn).Select(t => t.UrlId));
        Assert.Equal(3, URLSData.Instance!.URLs.CurUrlId);
        Assert.False(Reloaded());
    }

    [Fact]
    public void Clicks_into_the_custom_field_leave_its_toggle_as_it_was_and_apply_names_the_server_it_reloads_with()
    {
        Open(storedId: 3);
        // The toggle's first child is its checkbox. Tapping it, and not the text field beside it,
        // is what should switch the entry on.
        var checkbox = Custom.toggle!.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        Tap(checkbox);
        Assert.True(Custom.IsOn);
        // Two taps, because the first gives the field focus and the second lands on a field that
        // already has it. If either reached the toggle, the entry would switch off.
        Tap(Custom.inputField!);
        Assert.True(Custom.IsOn);
        Tap(Custom.inputField!);
        Assert.True(Custom.IsOn);
        Assert.True(Custom.inputField!.IsFocused);
        Assert.False(Entry(3).IsOn);

        Custom.inputField.Text = "https://vps.example.org";
        Assert.True(panel.OnApply());
        Steps(1);
        Assert.Equal("Reloading with https://vps.example.org…", panel.reloadingText!.Text);
    }

    /// <summary>
    /// Applying the current server still reloads but uses another wording. Id 3 is named by preset
    /// 2.
    /// </summary>
    [Fact]
    public void Apply_on_the_server_in_use_says_it_reloads_with_the_same_one()
    {
        Open(storedId: 3);
        Assert.True(panel.OnApply());
        Assert.Equal("Reloading, still with " + ServerURLs.DefaultPresets[2] + "…", panel.reloadingText!.Text);
    }

    /// <summary>
    /// The toggles return to the old choice after a refusal, but the typed text is kept.
    /// </summary>
    [Fact]
    public void A_refused_address_stays_in_the_field_for_correcting()
    {
        Open(storedId: 3);
        Custom.IsOn = true;
        Custom.inputField!.Text = "vps.example.org";
        Assert.False(panel.OnApply());
        Assert.Equal("vps.example.org", Custom.GetEnteredUrl());
    }

    [Fact]
    public void The_access_prompt_opens_the_panel_for_the_right_code_only_and_then_remembers_it()
    {
        Open();
        // Undoes the last part of Open, closing the panel and forgetting the passed code, so that
        // the next click has to show the prompt.
        panel.OnClose();
        Preferences.DeleteKey(SetupServersBtn.PassedKey);

        opener.OnButtonClick();
        Assert.True(opener.passwordPanel!.ActiveSelf);
        // One wrong letter and a different letter case are both refused. After that the prompt
        // stays up, the panel stays closed and nothing is remembered.
        Assert.False(opener.CheckPassword("abcdeg"));
        Assert.False(opener.CheckPassword(Code.ToUpperInvariant()));
        Assert.Equal("Wrong code", opener.passwordMessage!.Text);
        Assert.True(opener.passwordPanel.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(Preferences.HasKey(SetupServersBtn.PassedKey));

        Assert.True(opener.CheckPassword(Code));
        Assert.False(opener.passwordPanel.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(SetupServersBtn.PassedKey));

        panel.OnClose();
        // The second click finds the remembered pass and skips the prompt.
        opener.OnButtonClick();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(opener.passwordPanel.ActiveSelf);
    }

    [Fact]
    public void Without_an_access_code_in_the_settings_the_panel_stays_locked()
    {
        Open();
        // Cleared only after Open, which sets it. With no code configured, CheckPassword refuses
        // and logs a warning, so an empty entry does not count as a match.
        BuildSettings.ClearOverride(SetupServersBtn.AccessCodeSetting);
        Assert.False(opener.CheckPassword(""));
        Assert.True(Logs.Contains(LogLevel.Warning, "No access code is set"));
    }

    /// <summary>
    /// Holds the language, the prompt's texts after a wrong code, the panel's texts after a refused
    /// address, and the notice shown while reloading. The notice names preset 0 because the test
    /// finally applies entry 1.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Languages => new()
    {
        {
            "English",
            ["Access code", "Six lower-case letters", "Wrong code", "Cancel", "Unlock"],
            ["Localization server", "\"ftp://x\" is not a server address: enter one that starts with http:// or https://", "Close", "Apply"],
            ["Reloading with " + ServerURLs.DefaultPresets[0] + "…"]
        },
        {
            "Italian",
            ["Codice di accesso", "Sei lettere minuscole", "Codice errato", "Annulla", "Sblocca"],
            ["Server di localizzazione", "\"ftp://x\" non è un indirizzo di server: inseriscine uno che inizi con http:// o https://", "Chiudi", "Applica"],
            ["Ricaricamento con " + ServerURLs.DefaultPresets[0] + "…"]
        },
    };

    /// <summary>The words on the server canvas a user sees now; the addresses, and what the user typed, are the
    /// same in every language.</summary>
    static string[] Shown() =>
        [.. SceneObject.FindAllOfType<UiText>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Transform.Root.SceneObject.Name == "Servers Canvas")
            .Where(t => t.Transform.Parent?.SceneObject.GetComponent<InputField>() is not { } field || field.Text.Length == 0)
            .Where(t => t.Text.Length > 0 && !t.Text.StartsWith("http", StringComparison.Ordinal) && t.Text != ServerURLs.CustomPlaceholder)
            .Select(t => t.Text).Order()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_prompt_and_the_panel_speak_the_chosen_language(string language, string[] prompt, string[] panelTexts, string[] reloading)
    {
        // The language is set before Open, because the texts belong to the scene that Open loads.
        BuildSettings.Override(LanguageChanger.LanguageSetting, language);
        Open();
        panel.OnClose();
        Preferences.DeleteKey(SetupServersBtn.PassedKey);
        opener.OnButtonClick();
        // A wrong code is entered on purpose so that the error text is among those compared. Both
        // sides are sorted, so the position of a text on the canvas does not matter.
        opener.CheckPassword("wrong");
        Assert.Equal(prompt.Order(), Shown());

        opener.CheckPassword(Code);
        Custom.IsOn = true;
        Custom.inputField!.Text = "ftp://x";
        Assert.False(panel.OnApply());
        Assert.Equal(panelTexts.Order(), Shown());

        // A valid choice must remove the refusal, the only expected panel text that begins with a
        // quotation mark, which is how the last comparison filters it out.
        Entry(1).IsOn = true;
        Assert.True(panel.OnApply());
        Steps(1);
        // The refusal is gone; the reloading notice covers the panel.
        Assert.Equal(panelTexts.Where(t => !t.StartsWith('"')).Concat(reloading).Order(), Shown());
    }

    [Fact]
    public void The_older_page_stores_its_0_based_number_and_the_client_falls_back_to_the_first_server()
    {
        Start();
        var page = new SceneObject("Coord Test");
        var first = UiBuilder.Toggle(page.Transform, "T0", "first");
        // The page is inactive while its toggles are assigned and number 0 is stored. Activating
        // it afterwards lets it read that number and switch on the first toggle.
        page.SetActive(false);
        var coord = page.AddComponent<CoordTest>();
        coord.toggles = [first, UiBuilder.Toggle(page.Transform, "T1", "second")];
        coord.SetToggle(0);
        page.SetActive(true);
        Steps(1);
        Assert.True(first.IsOn);
        Assert.True(Logs.Contains("Tnumber wtf = 0"));

        // The older page's 0 lies below the 1-based range, so Load warns and falls back to id 1,
        // which is preset 0.
        var urls = new ServerURLs();
        urls.Load();
        Assert.Equal((1, ServerURLs.DefaultPresets[0]), (urls.CurUrlId, urls.CurAPIUrl));
        Assert.True(Logs.Contains(LogLevel.Warning, "Stored server id 0 is outside 1..12"));

        // Its address field takes web addresses only, and a junk address stored by an older version is not used.
        Assert.False(coord.SetServ("custom url"));
        Assert.False(Preferences.HasKey(ServerURLs.CustomUrlKey));
        Preferences.SetString(ServerURLs.CustomUrlKey, "custom url");
        // Selects the custom entry while its stored address is unusable, so Load has to fall back
        // to the first preset. Once SetServ has accepted a proper web address, the same id yields
        // that address on the next Load.
        Preferences.SetInt(ServerURLs.UrlIdKey, 12);
        urls.Load();
        Assert.Equal(ServerURLs.DefaultPresets[0], urls.CurAPIUrl);
        Assert.True(coord.SetServ("http://10.0.0.5:8000"));
        urls.Load();
        Assert.Equal("http://10.0.0.5:8000", urls.CurAPIUrl);
        SceneObject.DestroyImmediate(page);
    }
}
