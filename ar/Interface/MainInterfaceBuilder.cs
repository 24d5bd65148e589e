/*
 * Creates the controls of the main screen, the settings card and the debug panel in code,
 * positions them with fixed offsets, wires their callbacks to UIManager and stores the references
 * UIManager needs back on it. Build runs the sections in a fixed order, because later ones read
 * fields that earlier ones assigned. Rows in the settings and debug columns share a running
 * offset, passed by reference and advanced by the helper that adds the row. Fixed wording exists
 * as an English and an Italian text object with tagged names, which LanguageChanger finds by tag
 * and switches. Buttons that belong to the authoring get no handler here and are returned for it
 * to bind.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>The authoring's controls, which the authoring binds to its operations.</summary>
public sealed record AuthoringControls(Button Add, Button Back, Button Reset, Button Save, Button DeleteConfirm, Button DeleteCancel);

/// <summary>Builds the main scene's interface on overlay canvases for a portrait phone screen (it scales to a
/// landscape window too) and hands every part to the <see cref="UIManager"/> on the manager object.</summary>
public static class MainInterfaceBuilder
{
    /// <summary>
    /// The translucent dark shade shared by the status line, the localizing banner and the debug
    /// panel, so text on them is set to white.
    /// </summary>
    public static readonly Color Overlay = new(0.07f, 0.08f, 0.11f, 0.78f);
    /// <summary>
    /// Translate appends this to an object's name, and LanguageChanger finds the object by looking
    /// for the trimmed, lower-cased tag anywhere in the name. An object whose own name happens to
    /// contain "[en]" would therefore be switched along with the texts.
    /// </summary>
    public const string English = " [en]";
    public const string Italian = " [it]";
    /// <summary>Leaves the top right corner to the marker scene's entry button.</summary>
    public const float TopRightReserve = 380;
    /// <summary>Modal panels cover the marker scene's entry button (order 50).</summary>
    public const int SettingsOrder = 60;
    /// <summary>
    /// Higher than SettingsOrder, so a canvas given this order lies above the settings card that
    /// holds the Servers button.
    /// </summary>
    public const int ServersOrder = 70;

    /// <summary>
    /// Expects ui to sit on the manager object, because the companion components are looked up with
    /// ui.GetComponent. Where one is missing, the lookups here fall back to null and the controls
    /// that depend on it are still built but do nothing.
    /// </summary>
    public static AuthoringControls Build(UIManager ui)
    {
        // Orders run from 10 for the main screen through 20 for the debug panel to 60 for the
        // settings, so the debug panel covers the main controls and the settings cover both.
        var canvas = UiBuilder.Canvas("Main Canvas", sortingOrder: 10);
        var root = canvas.Transform;

        // Has to precede BuildBottom, which puts ui.menuButtons and ui.settingsRow into the list
        // of objects for the add state; called later, it would leave nulls in that list.
        BuildTopRow(ui, root);
        BuildStatus(ui, root);
        BuildCentre(ui, root);
        var authoring = ui.authoringControls = BuildBottom(ui, root);
        BuildIntro(ui, root);
        BuildStickerPanel(ui, root);
        BuildNotLocalized(ui, root);
        var notInPlace = BuildNotInPlace(root);
        if (ui.GetComponent<GetNearObjects>() is { } near) near.notInPlacePanel = notInPlace;
        // Assigns ui.serversButton, which the next call takes as non-null, so these two cannot be
        // swapped.
        BuildSettings(ui);
        ServerPanelBuilder.Build(ui.serversButton!);
        // Runs after the main screen is complete: the debug page copies references such as
        // ui.locateButton into an array while it is built, and a control assigned afterwards would
        // be missing from it.
        BuildDebug(ui);

        // LanguageChanger collects the tagged objects in its Start, inactive ones included; a text
        // created after that is not in its lists and would not follow a language change.
        var languages = canvas.SceneObject.AddComponent<LanguageChanger>();
        // The order is the language index: 0 is English, 1 is Italian. LanguageChanger calls
        // changeLanguage(1) for an Italian system, so swapping the entries would show the wrong
        // texts.
        languages.languages = [English.Trim(), Italian.Trim()];
        return authoring;
    }

    // ---- main screen ----

    static void BuildTopRow(UIManager ui, Transform root)
    {
        // Settings has a row of its own: whatever the menu switch hides, the way back to it stays.
        var settingsRow = UiBuilder.Rect(root, "Settings Row");
        settingsRow.TopBand(60, 110, 40, TopRightReserve);
        // The panel is looked up at the tap, not now, because BuildSettings assigns
        // ui.SettingsPanel later in the build. A second tap closes it again.
        var settings = Button(settingsRow.Transform, "Settings Button", "Settings", "Impostazioni", () => ui.SettingsPanel?.SetActive(!ui.SettingsPanel.ActiveSelf));
        settings.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 110));
        ui.settingsRow = settingsRow.SceneObject;
        var menu = UiBuilder.Rect(root, "Menu Buttons");
        menu.TopBand(60, 110, 40, TopRightReserve);
        var account = Button(menu.Transform, "Account Button", "Account", "Account", ui.OpenUserAccountSettings, UiTheme.Surface, UiTheme.Text);
        // The menu row occupies the same band as the settings row, so this button starts at 330 to
        // clear the 300 wide Settings button with a gap of 30.
        account.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(300, 110));
        ui.menuButtons = menu.SceneObject;
        ui.accountButton = account;
    }

    /// <summary>
    /// Fills the two bands under the top row: the status line from 200 to 270 and the localizing
    /// banner from 290 to 400. Neither takes raycasts, so a tap on them goes through to the view
    /// behind.
    /// </summary>
    static void BuildStatus(UIManager ui, Transform root)
    {
        var band = UiBuilder.Image(root, "Status Line", Overlay, 16);
        band.RectTransform.TopBand(200, 70, 40, 40);
        band.RaycastTarget = false;
        // A single text without a language tag, since its content is written at run time; a
        // language change leaves it visible. One line with an ellipsis keeps long messages inside
        // the band.
        var status = UiBuilder.Text(band.Transform, "Text", "", 34, TextAnchor.MiddleLeft, Color.White);
        status.RectTransform.Stretch(24, 0, 24, 0);
        status.Wrap = false;
        status.Overflow = TextOverflow.Ellipsis;
        status.RaycastTarget = false;
        ui.statusLine = status;

        var progress = UiBuilder.Image(root, "Localize Progress", Overlay, 24);
        progress.RectTransform.TopBand(290, 110, 140, 140);
        progress.RaycastTarget = false;
        var spinner = UiBuilder.LoadingIndicator(progress.Transform, "Spinner", 70);
        spinner.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(70, 70));
        var text = Text(progress.Transform, "Text", "Localizing…", "Localizzazione…", 44, TextAnchor.MiddleLeft, Color.White);
        // Both twins need the layout, because the Italian one was copied before this point. The
        // left inset of 140 clears the spinner, which ends at 40 + 70 = 110.
        foreach (var t in text) t.RectTransform.Stretch(140, 0, 30, 0);
        ui.localizeProgress = progress.SceneObject;
    }

    static void BuildCentre(UIManager ui, Transform root)
    {
        var ring = UiBuilder.Image(root, "Center Image", new Color(1, 1, 1, 0.85f), 30);
        ring.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // The mark lies over the middle of the view, where it would otherwise catch taps meant for
        // the objects behind it.
        ring.RaycastTarget = false;
        ui.centerImage = ring;
    }

    /// <summary>
    /// Stacks the rows upwards from the bottom edge with gaps of 30: Locate covers 60 to 190, the
    /// low panel 220 to 340, the map buttons 370 to 480 and the slider 510 to 580. A change to one
    /// height or offset has to be carried through the rows above it. The positioning row reuses
    /// Locate's place, which works because the two belong to different interface states.
    /// </summary>
    static AuthoringControls BuildBottom(UIManager ui, Transform root)
    {
        var locate = Button(root, "Locate Button", "Locate", "Localizza", ui.Locate);
        locate.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(440, 130));
        ui.locateButton = locate.SceneObject;

        var low = UiBuilder.Rect(root, "Low Panel Buttons");
        low.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(1000, 120));
        // Created without a handler: the authoring binds it through the returned
        // AuthoringControls, as it does Back, Reset, Save and Delete.
        var add = Button(low.Transform, "Add Button", "Add object", "Aggiungi", null, UiTheme.Surface, UiTheme.Text);
        add.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(480, 120));
        var scale = Button(low.Transform, "Scale Button", "Scale", "Scala", ui.setSliderOn, UiTheme.Surface, UiTheme.Text);
        scale.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(480, 120));
        ui.lowPanelButtons = low.SceneObject;
        ui.addButton = add.SceneObject;

        var map = UiBuilder.Rect(root, "Map Buttons");
        map.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 370), new Vector2(1000, 110));
        // The component is fetched at the tap, so it may be added to the manager object after the
        // interface is built; without it the tap does nothing.
        var nearby = Button(map.Transform, "Nearby Button", "Nearby places", "Luoghi vicini", () => ui.GetComponent<GetNearObjects>()?.GetGeoObjects(), UiTheme.Surface, UiTheme.Text);
        nearby.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(480, 110));
        var fix = Button(map.Transform, "Location Button", "Store location", "Salva posizione", () => ui.GetComponent<LocationSet>()?.UpdateLocation(), UiTheme.Surface, UiTheme.Text);
        fix.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(480, 110));
        ui.mapButtons = map.SceneObject;

        // The start value 0.5 agrees with an unscaled reconstruction, as the listener adds 0.5: a
        // value of 0.5 gives factor 1, and 0 gives half size.
        var slider = UiBuilder.Slider(root, "Scale Slider", 0.5f);
        slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 510), new Vector2(900, 70));
        // The middle of the bar is the reconstruction's own size.
        slider.OnValueChanged.AddListener(v => ui.gph?.SetRecoScale(0.5f + v));
        // Starts hidden to agree with the Scale slider toggle in the settings, which is built in
        // the off position.
        slider.SceneObject.SetActive(false);
        ui.sliderGO = slider.SceneObject;

        var positioning = UiBuilder.Rect(root, "Positioning Buttons");
        positioning.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 130));
        var back = Button(positioning.Transform, "Back Button", "Back", "Indietro", null, UiTheme.Surface, UiTheme.Text);
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(310, 130));
        var reset = Button(positioning.Transform, "Reset Button", "Reset", "Ripristina", null, UiTheme.Surface, UiTheme.Text);
        reset.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310, 130));
        var save = Button(positioning.Transform, "Save Button", "Save", "Salva", null);
        save.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(310, 130));
        positioning.SceneObject.SetActive(false);

        var delete = Card(root, "Edit Delete Panel", new Vector2(880, 440));
        Title(delete.Transform, "Delete this object?", "Eliminare questo oggetto?", 60);
        // Nothing here closes the panel on Delete, so that is left to the handler the authoring
        // binds. Cancel differs: it hides the panel by itself, and a handler bound through
        // DeleteCancel runs in addition.
        var confirm = Button(delete.Transform, "Delete Button", "Delete", "Elimina", null, new Color(0.86f, 0.27f, 0.27f));
        confirm.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(360, 130));
        var cancel = Button(delete.Transform, "Cancel Button", "Cancel", "Annulla", () => ui.editDeletePanel?.SetActive(false), UiTheme.Field, UiTheme.Text);
        cancel.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(360, 130));
        delete.SceneObject.SetActive(false);
        ui.editDeletePanel = delete.SceneObject;

        // The two lists name what belongs to the add state and to the edit state. A new
        // main-screen control that should give way while an object is being positioned has to be
        // added to the first. The slider and the pop-up panels are in neither, as they are shown
        // and hidden on their own.
        ui._addModelStateUIObjects = [locate.SceneObject, low.SceneObject, map.SceneObject, ui.menuButtons!, ui.settingsRow!];
        ui._editModelStateUIObjects = [positioning.SceneObject];
        // The six parameters have the same type, so the compiler would accept two swapped buttons;
        // keep this order in step with the record's declaration.
        return new AuthoringControls(add, back, reset, save, confirm, cancel);
    }

    /// <summary>
    /// Builds the card for a tapped object, hidden at first. Its title and type are untagged single
    /// texts, because they show the object's own data rather than translated wording; the hint and
    /// the buttons have twins.
    /// </summary>
    static void BuildStickerPanel(UIManager ui, Transform root)
    {
        var panel = UiBuilder.Image(root, "Sticker Panel", UiTheme.Surface, 36);
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1020, 560));
        var grip = UiBuilder.Image(panel.Transform, "Grip", UiTheme.Outline, 6);
        grip.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(120, 12));
        var title = UiBuilder.Text(panel.Transform, "Sticker Text", "", 56, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Overflow = TextOverflow.Ellipsis;
        title.RectTransform.TopBand(60, 90, 50, 50);
        var type = UiBuilder.Text(panel.Transform, "Sticker Type", "", 40, TextAnchor.MiddleLeft, UiTheme.Muted);
        type.RectTransform.TopBand(160, 70, 50, 50);
        var hint = Text(panel.Transform, "Swipe Hint", "Swipe down to close", "Scorri in basso per chiudere", 32, TextAnchor.MiddleLeft, UiTheme.Muted);
        foreach (var t in hint) t.RectTransform.TopBand(240, 60, 50, 50);
        var site = Button(panel.Transform, "Site Button", "Open site", "Apri sito", ui.GoToStickerSite);
        site.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(440, 130));
        // Shares its handler with the downward swipe, so closing behaves the same from the button
        // as from ui.DownSwipe.
        var close = Button(panel.Transform, "Close Button", "Close", "Chiudi", ui.DownSwipe, UiTheme.Field, UiTheme.Text);
        close.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(440, 130));
        panel.SceneObject.AddComponent<Swiper>();
        panel.SceneObject.SetActive(false);
        ui.stickerPanel = panel.SceneObject;
        ui.stickerText = title;
        ui.stickerType = type;
    }

    static void BuildNotLocalized(UIManager ui, Transform root)
    {
        var panel = Card(root, "Not Localized", new Vector2(900, 640));
        Title(panel.Transform, "Not localized", "Non localizzato", 60);
        // The reason is filled in at run time through ui.notLocalizedReason. Its area ends at 160
        // + 260 = 420 and the button starts at 640 - 50 - 130 = 460, which leaves 40 between them
        // when the text uses the full height.
        var body = UiBuilder.Text(panel.Transform, "Reason", "", 40, TextAnchor.UpperLeft);
        body.Wrap = true;
        body.RectTransform.TopBand(160, 260, 60, 60);
        var retry = Button(panel.Transform, "Try Again", "Try again", "Riprova", ui.Locate);
        retry.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 130));
        panel.SceneObject.SetActive(false);
        ui.notLocalizedForSomeTime = panel.SceneObject;
        ui.notLocalizedReason = body;
    }

    /// <summary>
    /// Returns the panel instead of storing it on ui, because Build hands it to GetNearObjects, and
    /// only when that component is present. Its Close button needs neither and works by itself.
    /// </summary>
    static SceneObject BuildNotInPlace(Transform root)
    {
        var panel = Card(root, "Not In Place", new Vector2(900, 560));
        Title(panel.Transform, "Nothing nearby", "Niente nelle vicinanze", 60);
        // The distance is part of both strings, so a change has to be made twice. The text area
        // ends at 160 + 220 = 380, exactly where the button begins (560 - 50 - 130), so longer
        // wording needs a taller card.
        Body(panel.Transform,
            "No anchored objects lie within 200 m of you. Walk to a place with content, or choose another server in the settings.",
            "Nessun oggetto ancorato entro 200 m da te. Spostati in un luogo con contenuti o scegli un altro server nelle impostazioni.",
            40, 160, 220, 60);
        var close = Button(panel.Transform, "Close Button", "Close", "Chiudi", null, UiTheme.Field, UiTheme.Text);
        close.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 130));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static void BuildIntro(UIManager ui, Transform root)
    {
        // Under the status line, clear of the street ahead, so the first view still shows the place.
        var panel = UiBuilder.Image(root, "Intro Message", UiTheme.Surface, 36);
        // The top edge at 420 lies just below the localizing banner, which ends at 290 + 110 =
        // 400.
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(1000, 480));
        Title(panel.Transform, "Welcome", "Benvenuto", 56);
        Body(panel.Transform,
            "Point the camera at the street and tap Locate. What is anchored here appears where it belongs; tap a label to read about it.",
            "Inquadra la strada e tocca Localizza. Ciò che è ancorato qui appare al suo posto; tocca un'etichetta per leggerne i dettagli.",
            38, 140, 200, 50);
        var ok = Button(panel.Transform, "Ok Button", "Got it", "Ho capito", () =>
        {
            // The panel is hidden and the intro recorded as seen before IntroWatched runs, so
            // whatever that starts finds both already done.
            ui.introMessagePanel?.SetActive(false);
            ui.MarkIntroSeen();
            ui.IntroWatched();
        });
        ok.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 30), new Vector2(340, 110));
        ui.introMessagePanel = panel.SceneObject;
    }

    // ---- settings ----

    static void BuildSettings(UIManager ui)
    {
        var canvas = UiBuilder.Canvas("Settings Canvas", sortingOrder: SettingsOrder);
        // The shade is the parent of the card and is what ui.SettingsPanel refers to, so one
        // SetActive shows or hides both.
        var dim = Dim(canvas.Transform, "Settings Panel");
        var panel = UiBuilder.Image(dim.Transform, "Card", UiTheme.Surface, 36);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1800));
        Title(panel.Transform, "Settings", "Impostazioni", 60);
        var close = Button(panel.Transform, "Close Button", "Close", "Chiudi", ui.HideSettingsPanel, UiTheme.Field, UiTheme.Text);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -30), new Vector2(240, 100));

        // The running top offset of the next row. Four fields of 190 take it from 160 to 920, the
        // extra 10 to 930 and four toggles of 120 to 1410. The Refresh button's top is at 1800 -
        // 210 - 120 = 1470, so one more toggle, 100 high, would reach 1510 and overlap it; enlarge
        // the card when adding rows.
        float y = 160;
        var hint = Field(panel.Transform, ref y, "Hint", "Reconstruction hint", "Suggerimento di ricostruzione", "id or id,id");
        // The setters listen to the end of editing, not to each keystroke, so a half-typed "2" of
        // "20" is not applied.
        hint.OnEndEdit.AddListener(ui.setHint);
        ui.placeholderHint = (UiText)hint.Placeholder!;
        var gpsHint = Field(panel.Transform, ref y, "Gps Hint", "GPS hint", "Suggerimento GPS", "lat,lon");
        gpsHint.OnEndEdit.AddListener(ui.setGpsHint);
        ui.placeholderGpsHint = (UiText)gpsHint.Placeholder!;
        var relocation = Field(panel.Transform, ref y, "Relocation Time", "Relocation every (s)", "Rilocalizza ogni (s)", "20");
        relocation.OnEndEdit.AddListener(t => ui.setRelocationTimer(t));
        ui.placeholderRelocationTimer = (UiText)relocation.Placeholder!;
        ui.relocationField = relocation;
        // Field has already moved y on to the next row, so one row height is taken off to get back
        // to this field's label. For this field y is 730 by now, and 730 - 190 = 540 is where its
        // label starts.
        ui.relocationNote = FieldNote(relocation, y - FieldHeight);
        var animation = Field(panel.Transform, ref y, "Animation Time", "Move time (s)", "Durata spostamento (s)", "2");
        animation.OnEndEdit.AddListener(t => ui.setAnimationTimer(t));
        ui.animationField = animation;
        ui.animationNote = FieldNote(animation, y - FieldHeight);

        y += 10;
        // The start value is written here and not read from ui, so it has to agree with the state
        // ui begins in; the same goes for Demo Mode below.
        SettingToggle(panel.Transform, ref y, "Look At Video", "Videos face me", "Video rivolti a me", false, ui.setLooakAtVideo);
        // The Scale button flips the same state: the toggle shows it rather than its own.
        Mirror(SettingToggle(panel.Transform, ref y, "Slider Toggle", "Scale slider", "Cursore di scala", false, v =>
        {
            // setSliderOn flips the state instead of setting it, hence the comparison. When the
            // Scale button has switched the slider on and the mirror then turns this toggle on, v
            // equals ui.sliderOn and the state is not flipped back.
            if (ui.sliderOn != v) ui.setSliderOn();
        }), () => ui.sliderOn);
        // Despite the method's name, it receives the toggle's new state: true when the menu
        // buttons are to be shown.
        SettingToggle(panel.Transform, ref y, "Demo Mode", "Show menu buttons", "Mostra i pulsanti", true, ui.DemoModeOff);
        SettingToggle(panel.Transform, ref y, "Debug Toggle", "Debug panel", "Pannello di debug", Preferences.GetInt(UIManager.DebugKey) == 1, v =>
        {
            // Stores the choice, then switches canvas and panel together: BuildDebug leaves both
            // inactive, and the panel is a child of the canvas, so activating one of them alone
            // would show nothing.
            ui.DebugSet(v);
            ui.debugCanvas?.SetActive(v);
            ui.debugPanel?.SetActive(v);
        });

        var refresh = Button(panel.Transform, "Refresh Tokens", "Refresh token objects", "Aggiorna oggetti token", ui.UpdateNftObjects, UiTheme.Field, UiTheme.Text);
        refresh.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(900, 120));
        var clear = Button(panel.Transform, "Clear Cache", "Clear cache", "Svuota cache", ui.ClearCache, UiTheme.Field, UiTheme.Text);
        clear.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(430, 130));
        // Has no handler yet; Build passes it to ServerPanelBuilder once this method has stored it
        // on ui.
        var servers = Button(panel.Transform, "Servers Button", "Servers…", "Server…", null);
        servers.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(430, 130));
        ui.serversButton = servers;

        dim.SetActive(false);
        ui.SettingsPanel = dim;
    }

    /// <summary>
    /// One field row: a label of 56, the input box from 58 to 168, and 22 of space before the next
    /// row. The notes beside the labels are positioned with it too.
    /// </summary>
    const float FieldHeight = 190;

    /// <summary>
    /// Adds a label with its Italian twin and an input box below it at offset y, then advances y by
    /// one row. The placeholder has no twin and reads the same in both languages.
    /// </summary>
    static InputField Field(Transform parent, ref float y, string name, string label, string italian, string placeholder)
    {
        var texts = Text(parent, name + " Label", label, italian, 38, TextAnchor.MiddleLeft, UiTheme.Muted);
        foreach (var t in texts) t.RectTransform.TopBand(y, 56, 50, 50);
        var field = UiBuilder.InputField(parent, name, placeholder);
        field.RectTransform.TopBand(y + 58, 110, 50, 50);
        y += FieldHeight;
        return field;
    }

    public static readonly Color RefusedColor = new(0.86f, 0.27f, 0.27f);

    /// <summary>A line on the field's label row, right-aligned, for what the field refused.</summary>
    static UiText FieldNote(InputField field, float labelTop)
    {
        // Parented to the field's parent, because labelTop is measured from the top of the card
        // and not of the field. Starting 420 from the left leaves the label 370 of width, and the
        // ellipsis keeps a long message on the row.
        var note = UiBuilder.Text(field.Transform.Parent!, field.SceneObject.Name + " Note", "", 34, TextAnchor.MiddleRight, RefusedColor);
        note.RectTransform.TopBand(labelTop, 56, 420, 50);
        note.Wrap = false;
        note.Overflow = TextOverflow.Ellipsis;
        note.RaycastTarget = false;
        return note;
    }

    /// <summary>
    /// Adds a translated toggle at offset y and advances y by 120, of which the toggle takes 100.
    /// The callback receives the new state.
    /// </summary>
    static Toggle SettingToggle(Transform parent, ref float y, string name, string label, string italian, bool isOn, Action<bool> changed)
    {
        var toggle = UiBuilder.Toggle(parent, name, label, isOn);
        toggle.RectTransform.TopBand(y, 100, 50, 50);
        // The label is looked up by the name the toggle builder gives it. Translate then renames
        // it to "Label [en]", so a later Find("Label") on this toggle would come back empty.
        Translate(toggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!, italian);
        toggle.OnValueChanged.AddListener(v => changed(v));
        y += 120;
        return toggle;
    }

    // ---- debug panel ----

    static void BuildDebug(UIManager ui)
    {
        var canvas = UiBuilder.Canvas("Debug Canvas", sortingOrder: 20);
        var panel = UiBuilder.Image(canvas.Transform, "Debug Panel", Overlay, 20);
        panel.RectTransform.TopBand(420, 1000, 20, 20);
        var models = ui.GetComponent<ModelManager>();

        // Two pages behind two tabs; the authoring's button highlight shows one page and marks its tab.
        var readings = DebugPage(panel.Transform, models, "Readings", 0);
        var screen = DebugPage(panel.Transform, models, "Screen", 1);
        // Both pages fill the same area, so one has to start hidden. The tabs switch them through
        // ModelManager; without that component the Readings page stays in view.
        screen.Page.SetActive(false);
        models?.firstButton(readings.Page);

        // Leaves 500 on the right for the switches, whose column takes 470 plus a margin of 20.
        // The height is 1000 - 116 - 20 = 864, room for 18 rows of 48.
        var lines = UiBuilder.Rect(readings.Page.Transform, "Values");
        lines.Stretch(24, 20, 500, DebugPageTop);
        for (int i = 0; i < ui.debugPose.Length; i++)
        {
            // Index 17 gets no text and its slot in ui.debugPose is left as it was. Later entries
            // move up a row to close the gap: index 18 goes to row 17, at offset 816.
            if (i == 17) continue;
            var t = UiBuilder.Text(lines.Transform, "Debug " + i, "", 30, TextAnchor.MiddleLeft, Color.White);
            int row = i > 17 ? i - 1 : i;
            t.RectTransform.TopBand(row * 48, 46);
            t.Wrap = false;
            t.Overflow = TextOverflow.Ellipsis;
            t.RaycastTarget = false;
            ui.debugPose[i] = t;
        }

        var switches = DebugColumn(readings.Page.Transform, "Switches", right: true);
        // Nine switches at a pitch of 96 fill the column's 864 exactly, which is why they don't
        // use the default pitch of 110. A tenth would run past the panel's lower margin.
        float y = 0;
        // May be null; the three switches that use it then show off and do nothing. Their
        // positions are read once here and aren't mirrored, so a change made elsewhere doesn't
        // show.
        var client = ui.GetComponent<OvarekAPIDev>();
        DebugToggle(switches, ref y, "GeoPose request", client?.useOSCP ?? false, v => client?.SetOSCPusage(v), 96);
        DebugToggle(switches, ref y, "ECEF", client?.ecef ?? false, v => client?.SetECEFusage(v), 96);
        DebugToggle(switches, ref y, "Geodetic", client?.useGeopose ?? false, v => client?.SetGEOusage(v), 96);
        // Kept on ui, unlike its neighbours, so that ui can reach the switch as well as be called
        // by it.
        ui.planeOverlayToggle = DebugToggle(switches, ref y, "Planes", ui.PlaneOverlay, ui.SetPlaneOverlay, 96);
        var gph = ui.GetComponent<GetPlaceHoldersDev>();
        // The turnOff methods below receive the switch's new position unchanged, so true means the
        // content is wanted, whatever their names suggest.
        DebugToggle(switches, ref y, "Demo videos", gph?.videoDemosTurn ?? false, v => gph?.turnOffVideoDemos(v), 96);
        DebugToggle(switches, ref y, "Place points", gph?.toShowPlaceHolders ?? false, v => gph?.turnOffPlaceHolders(v), 96);
        DebugToggle(switches, ref y, "Labels", true, v => gph?.turnOffStickers(v), 96);
        DebugToggle(switches, ref y, "Models", true, v => gph?.turnOffModels(v), 96);
        DebugToggle(switches, ref y, "Nav meshes", true, v => gph?.turnOffNavMeshes(v), 96);

        BuildScreenPage(ui, models, screen.Page.Transform);

        panel.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(false);
        ui.debugPanel = panel.SceneObject;
        ui.debugCanvas = canvas.SceneObject;
    }

    /// <summary>The debug page of the main screen's own controls: each shows and sets what it stands for.</summary>
    static void BuildScreenPage(UIManager ui, ModelManager? models, Transform page)
    {
        var shown = DebugColumn(page, "Shown", right: false);
        float y = 0;
        // The pattern yields false for a missing object as well as for a hidden one, so a control
        // that was not built reads as off. It tests the object's own flag, not whether its parents
        // are shown.
        Mirror(DebugToggle(shown, ref y, "Locate button", true, ui.setLocateButton), () => ui.locateButton is { ActiveSelf: true });
        Mirror(DebugToggle(shown, ref y, "Localizing banner", true, ui.setLocalizeProgress), () => ui.localizeProgress is { ActiveSelf: true });
        Mirror(DebugToggle(shown, ref y, "Add and Scale", true, ui.setLowPanelButtons), () => ui.lowPanelButtons is { ActiveSelf: true });
        Mirror(DebugToggle(shown, ref y, "Map buttons", true, ui.setMapButtons), () => ui.mapButtons is { ActiveSelf: true });
        Mirror(DebugToggle(shown, ref y, "Menu buttons", true, ui.setMenuButtons), () => ui.menuButtons is { ActiveSelf: true });
        // Leaves out the localizing banner, so the switch below covers four controls. Its state is
        // true when the four are shown together: hiding just the map buttons makes it false.
        SceneObject?[] all = [ui.locateButton, ui.lowPanelButtons, ui.mapButtons, ui.menuButtons];
        Mirror(DebugToggle(shown, ref y, "All of these", true, v => UIManager.ChangeUIElementsState(all, v)), () => all.All(o => o is { ActiveSelf: true }));
        Mirror(DebugToggle(shown, ref y, "Edit mode", false, v => models?.SetEditMode(v)), () => models?.GetEditMode() ?? false);

        var actions = DebugColumn(page, "Actions", right: true);
        var notice = UiBuilder.Text(actions, "Notice", "", 34, TextAnchor.MiddleLeft, UiTheme.Accent);
        // Three buttons at 130 apiece end the running offset at 390, so the notice sits at 400,
        // with the angles below it from 490. These offsets are fixed, and a fourth button would
        // need them moved.
        notice.RectTransform.TopBand(400, 60);
        notice.Wrap = false;
        notice.Overflow = TextOverflow.Ellipsis;
        notice.RaycastTarget = false;
        notice.SceneObject.AddComponent<SelfDeactivator>().timeToDeactivate = DebugNoticeSeconds;
        notice.SceneObject.SetActive(false);
        void Tell(string text)
        {
            notice.Text = text;
            // Shown anew, so that the notice stays its full time after each action.
            notice.SceneObject.SetActive(false);
            notice.SceneObject.SetActive(true);
        }

        float by = 0;
        DebugButton(actions, ref by, "Centre colour", () =>
        {
            ui.setColorCenterImage();
            Tell("Centre coloured");
        });
        DebugButton(actions, ref by, "Orientation", () => Tell(ui.Orient() ?? "Orientation unknown"));
        DebugButton(actions, ref by, "Clear bundles", () =>
        {
            // Counted before the clearing, since the count afterwards would no longer tell how
            // many there were; without a ModelManager the notice reports 0.
            int count = models?.bundles.Count ?? 0;
            models?.ClearBundles();
            Tell(count + " model bundles cleared");
        });

        var caption = UiBuilder.Text(actions, "Angles Caption", "Camera angles x, y, z", 32, TextAnchor.MiddleLeft, new Color(0.78f, 0.8f, 0.84f));
        caption.RectTransform.TopBand(490, 50);
        caption.RaycastTarget = false;
        var angles = new UiText[3];
        for (int i = 0; i < angles.Length; i++)
        {
            angles[i] = UiBuilder.Text(actions, "Angle " + i, "", 32, TextAnchor.MiddleLeft, Color.White);
            angles[i].RectTransform.TopBand(545 + i * 52, 48);
            angles[i].RaycastTarget = false;
        }
        var coordinates = actions.SceneObject.AddComponent<CoordTest>();
        (coordinates.t1, coordinates.t2, coordinates.t3) = (angles[0], angles[1], angles[2]);
    }

    public const float DebugNoticeSeconds = 3f;
    /// <summary>
    /// Page content starts below the tabs: a tab covers 16 to 96 and its mark 98 to 106, which
    /// leaves a gap of 10.
    /// </summary>
    const float DebugPageTop = 116;

    /// <summary>A debug page filling the panel under the tab row, with its tab; the first image under the page is the
    /// mark under its tab, which the highlight turns white.</summary>
    static (SceneObject Page, Button Tab) DebugPage(Transform panel, ModelManager? models, string name, int index)
    {
        var page = UiBuilder.Rect(panel, name + " Page");
        page.Stretch();
        // Created before the caller adds toggles and buttons, which bring images of their own, so
        // that it remains the first image under the page.
        var mark = UiBuilder.Image(page.Transform, "Tab Mark", Color.White);
        mark.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(24 + index * 316, -98), new Vector2(300, 8));
        mark.RaycastTarget = false;
        // Parented to the panel and not to the page, so the tab stays visible and can be tapped
        // while its page is hidden. Tabs are 300 wide with a gap of 16, which puts index 1 at 24 +
        // 316 = 340.
        var tab = UiBuilder.Button(panel, name + " Tab", name, () =>
        {
            models?.setActiveButton(page.SceneObject);
            models?.setColorImage(mark);
        }, new Color(1, 1, 1, 0.12f), Color.White);
        tab.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(24 + index * 316, -16), new Vector2(300, 80));
        tab.Label!.FontSize = 36;
        return (page.SceneObject, tab);
    }

    /// <summary>
    /// Makes a column under the tabs, pinned to the page's right or left edge. The height of 864 is
    /// the panel's 1000 less 116 above and 20 below; rows inside are placed by their own offsets,
    /// and nothing here clips them.
    /// </summary>
    static Transform DebugColumn(Transform page, string name, bool right)
    {
        var column = UiBuilder.Rect(page, name);
        if (right) column.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -DebugPageTop), new Vector2(470, 864));
        else column.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -DebugPageTop), new Vector2(500, 864));
        return column.Transform;
    }

    /// <summary>
    /// Adds an English-only button, 110 high, at offset y and advances y by 130.
    /// </summary>
    static void DebugButton(Transform parent, ref float y, string label, Action onClick)
    {
        var button = UiBuilder.Button(parent, label + " Button", label, onClick, UiTheme.Surface, UiTheme.Text);
        button.RectTransform.TopBand(y, 110);
        button.Label!.FontSize = 38;
        y += 130;
    }

    /// <summary>Keeps <paramref name="toggle"/> showing <paramref name="state"/>, which other controls change too.</summary>
    static Toggle Mirror(Toggle toggle, Func<bool> state)
    {
        var mirror = toggle.SceneObject.AddComponent<ToggleMirror>();
        mirror.toggle = toggle;
        mirror.state = state;
        return toggle;
    }

    /// <summary>
    /// Adds an English-only switch, 88 high, and advances y by pitch; a pitch below 88 would make
    /// rows overlap. As no twin is made, the label keeps its plain name, and it is recoloured white
    /// for the dark panel.
    /// </summary>
    static Toggle DebugToggle(Transform parent, ref float y, string label, bool isOn, Action<bool> changed, float pitch = 110)
    {
        var toggle = UiBuilder.Toggle(parent, label + " Toggle", label, isOn);
        toggle.RectTransform.TopBand(y, 88);
        var text = toggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!;
        text.Color = Color.White;
        text.FontSize = 38;
        toggle.OnValueChanged.AddListener(v => changed(v));
        y += pitch;
        return toggle;
    }

    // ---- parts ----

    /// <summary>A full-screen shade under a modal card; it also keeps taps from the view behind.</summary>
    public static SceneObject Dim(Transform parent, string name) =>
        UiBuilder.Panel(parent, name, new Color(0, 0, 0, 0.45f)).SceneObject;

    /// <summary>
    /// Centres a card on the main canvas without a shade, so the controls around it stay visible.
    /// Callers hide it themselves once it is filled.
    /// </summary>
    static Image Card(Transform root, string name, Vector2 size)
    {
        var card = UiBuilder.Image(root, name, UiTheme.Surface, 36);
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return card;
    }

    /// <summary>
    /// The right margin of 300 keeps the title clear of a Close button in the corner, such as the
    /// one in the settings, which takes 240 plus an inset of 40.
    /// </summary>
    static void Title(Transform parent, string english, string italian, float size)
    {
        foreach (var t in Text(parent, "Title", english, italian, size, TextAnchor.MiddleLeft))
        {
            t.Bold = true;
            t.RectTransform.TopBand(40, 90, 50, 300);
        }
    }

    /// <summary>
    /// Top and height are measured from the card's upper edge and margin applies to both sides. The
    /// height isn't fitted to the text, so the caller has to leave room for the longer translation.
    /// </summary>
    static void Body(Transform parent, string english, string italian, float size, float top, float height, float margin)
    {
        foreach (var t in Text(parent, "Text", english, italian, size, TextAnchor.UpperLeft))
        {
            t.Wrap = true;
            t.RectTransform.TopBand(top, height, margin, margin);
        }
    }

    /// <summary>
    /// The twin is copied from the label as it stands at this moment. Changing the returned
    /// button's Label afterwards, its text or font size for instance, reaches the English one
    /// alone.
    /// </summary>
    internal static Button Button(Transform parent, string name, string english, string italian, Action? onClick, Color? color = null, Color? labelColor = null)
    {
        var button = UiBuilder.Button(parent, name, english, onClick, color, labelColor);
        Translate(button.Label!, italian);
        return button;
    }

    /// <summary>The English text and its Italian twin; the language switch shows one of them.</summary>
    internal static UiText[] Text(Transform parent, string name, string english, string italian, float size, TextAnchor anchor, Color? color = null)
    {
        var en = UiBuilder.Text(parent, name, english, size, anchor, color);
        // Set before the copy is made, so the Italian twin has it too. The array holds English
        // first, then Italian; callers lay out both, since position is set after the copy.
        en.RaycastTarget = false;
        return [en, Translate(en, italian)];
    }

    /// <summary>Sets a text made at run time and its Italian twin; without a translation the twin says the same.</summary>
    public static void Say(UiText? english, UiText? italian, string text, string? italianText = null)
    {
        // Either text may be null and is then skipped, while the other is still written. Passing
        // both matters, because the hidden twin would otherwise show its old wording after a
        // language change.
        if (english is not null) english.Text = text;
        if (italian is not null) italian.Text = italianText ?? text;
    }

    /// <summary>
    /// Clones a finished text as its Italian twin under the same parent: "Title" becomes "Title
    /// [en]" beside "Title [it]". Style the text first, as later changes don't reach the clone.
    /// Call it once per text: a second call would name a clone "Title [en] [it]", which matches
    /// both tags and so would show in either language.
    /// </summary>
    internal static UiText Translate(UiText english, string italian)
    {
        var name = english.SceneObject.Name;
        english.SceneObject.Name = name + English;
        var copy = SceneObject.Instantiate(english.SceneObject, english.Transform.Parent);
        copy.Name = name + Italian;
        var text = copy.GetComponent<UiText>()!;
        text.Text = italian;
        // English is thus what shows until a language is chosen. LanguageChanger still finds the
        // twin, because its search includes inactive objects.
        copy.SetActive(false);
        return text;
    }
}
