/*
 * Connects the AR scene's controls to the placement component, the stored preferences and the
 * label and token services. Start restores the stored settings, and Update then starts the first
 * localization once the session tracks and keeps the banner, the failure reason and the welcome
 * card in step with the placement state. Other components report back through Located, statusDebug
 * and the debug setters, which end in SetText. One label at a time owns the place-label panel,
 * tracked by stickerInfoForPanel and stickerDeActivate. A pause or an account event reloads the
 * active scene, so whatever must survive has to be in the preferences.
 */
using System.Globalization;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>The main AR scene's on-screen controls and debug panel, on the manager object: the localization
/// feedback, the settings, the place-label panel, the authoring's two control sets and the scene reload.</summary>
public sealed class UIManager : Component, IPlacementUi, ILocalizationDebugPanel, IPlaceLabelPanel, IAuthoringUi
{
    public const string VersionKey = "bver";
    /// <summary>
    /// Only the presence of this key counts: Start hides the welcome card when it exists and does
    /// not read its value.
    /// </summary>
    public const string IntroMessageKey = "IntroMessage";
    public const string DebugKey = "debug";
    public const string IntroKey = "intro";
    public const string ApiUrlKey = "ApiUrl";
    public const int DebugElementCount = 19;
    public static readonly Color SuccessColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>How long the welcome card must be on screen before it counts as seen.</summary>
    public const float IntroSeenSeconds = 3f;

    /// <summary>
    /// The first instance to run Awake holds this until its own OnDestroy.
    /// </summary>
    public static UIManager? Instance { get; private set; }

    public GetPlaceHoldersDev? gph;
    public ModelManager? modelManager;
    public SceneObject? aRcamera;

    public UiText? placeholderRelocationTimer;
    public InputField? relocationField;
    public InputField? animationField;
    /// <summary>Beside the time fields: why an entry was refused.</summary>
    public UiText? relocationNote;
    public UiText? animationNote;
    public UiText? placeholderHint;
    public UiText? placeholderGpsHint;
    /// <summary>
    /// Indexed by the fixed numbers that the debug setters use, for example 0 to 6 for the pose and
    /// 13 for the status. Empty slots are skipped.
    /// </summary>
    public UiText?[] debugPose = new UiText?[DebugElementCount];
    public UiText? stickerText;
    public UiText? stickerType;

    public SceneObject? sliderGO;
    public SceneObject? locateButton;
    public SceneObject? lowPanelButtons;
    public SceneObject? mapButtons;
    public SceneObject? menuButtons;
    /// <summary>The Settings button's row, apart from the menu buttons so that hiding them never locks Settings away.</summary>
    public SceneObject? settingsRow;
    public SceneObject? localizeProgress { get; set; }
    public Image? centerImage;
    public SceneObject? addButton { get; set; }
    public SceneObject? editDeletePanel { get; set; }
    public SceneObject? notLocalizedForSomeTime { get; set; }
    public SceneObject? debugPanel;
    public SceneObject? debugCanvas;
    public SceneObject? introMessagePanel;
    public SceneObject? stickerPanel;
    public SceneObject? SettingsPanel;
    public SceneObject? newObjectTemplate;
    public SceneObject[] _addModelStateUIObjects = [];
    public SceneObject[] _editModelStateUIObjects = [];

    /// <summary>The status line over the AR view (the debug panel keeps its own copy in element 13).</summary>
    public UiText? statusLine;
    /// <summary>The not-localized panel's explanation, which says why no place was found.</summary>
    public UiText? notLocalizedReason;

    /// <summary>The add and positioning controls, which the authoring binds to its operations.</summary>
    public AuthoringControls? authoringControls;
    public Button? accountButton;
    public Button? serversButton;
    public Toggle? planeOverlayToggle;

    public bool sliderOn;
    public bool videoLookAtUser { get; set; }
    /// <summary>
    /// Good and bad localizations since Start, counted in setDebugPose.
    /// </summary>
    public int gloc;
    public int bloc;
    public StickerInfo? stickerInfoForPanel;
    /// <summary>
    /// The callback of the label that last took the panel. It stays set after the panel closes, so
    /// a label may be told false more than once.
    /// </summary>
    public Action<bool>? stickerDeActivate;

    /// <summary>The labels of token-bound objects; the scene's label manager unless set.</summary>
    public ITokenLabels? tokenLabels;
    /// <summary>The downloaded-asset cache that the version wipe and the cache control clear.</summary>
    public ModelBundleCache? assetCache;
    /// <summary>Localize once the camera shows a picture, as a first tap on locate would.</summary>
    public bool locateOnStart = true;

    /// <summary>
    /// Set by the automatic start and by Locate, so a tap on locate before tracking begins also
    /// cancels the automatic one.
    /// </summary>
    bool startedLocating;
    /// <summary>
    /// True from Locate until Located, or until Update sees the placement done; it decides whether
    /// Update may take the progress banner away.
    /// </summary>
    bool awaitingLocate;
    bool introSeen;
    /// <summary>
    /// Adds up over separate appearances of the card: 2 s, an interruption and 1 s more reach the 3
    /// s limit.
    /// </summary>
    float introShownFor;

    ModelBundleCache AssetCache => assetCache ??= ModelBundleCache.Default;

    public override void Awake()
    {
        // A second instance only logs the clash and leaves Instance alone. It is not destroyed, so
        // its other callbacks still run.
        if (Instance is not null)
        {
            Log.Error(" " + SceneObject.Name + ": Pseudo-singletone is already assigned at " + Instance.SceneObject.Name + " ");
            return;
        }
        Instance = this;
    }

    public override void OnDestroy()
    {
        // Only the holder clears the reference; a duplicate that goes away must not take Instance
        // from the live one.
        if (Instance == this) Instance = null;
        NftAppParameters.Instance?.AccountEvent.RemoveListener(Relocalize);
    }

    public override void Start()
    {
        var version = Platform.AppInfo.AppVersion;
        // A missing or different stored version means a first start or an update, and both begin
        // from cleared caches and preferences.
        if (!Preferences.HasKey(VersionKey) || Preferences.GetString(VersionKey) != version)
        {
            WebRequest.ClearCookieCache();
            AssetCache.ClearCache();
            WipePreferences();
            // Written after the wipe, which would otherwise delete it and make each later start
            // wipe again. The whole block also comes before the settings are read below, so those
            // fall back to their defaults.
            Preferences.SetString(VersionKey, version);
        }
        Log.Info("Version " + version);

        gph = GetComponent<GetPlaceHoldersDev>();
        stickerInfoForPanel = null;
        stickerDeActivate = null;
        gloc = bloc = 0;

        if (Preferences.HasKey(GetPlaceHoldersDev.TimeForRelocationKey))
        {
            float stored = Preferences.GetFloat(GetPlaceHoldersDev.TimeForRelocationKey);
            gph?.setTimeForRelocation(stored);
            ShowRelocationTime(stored);
        }
        else
        {
            // With nothing stored, the placement component's own value is saved and shown, so
            // later starts take the branch above.
            float value = gph?.timeForRelocation ?? GetPlaceHoldersDev.DefaultTimeForRelocation;
            Preferences.SetFloat(GetPlaceHoldersDev.TimeForRelocationKey, value);
            ShowRelocationTime(value);
            Log.Info("TimeForRelocation = " + Number(value));
        }

        // Stored once the card was on screen: a failure card that covers it at once leaves it for the next start.
        introSeen = Preferences.HasKey(IntroMessageKey);
        if (introSeen) introMessagePanel?.SetActive(false);

        if (Preferences.HasKey(DebugKey) && Preferences.GetInt(DebugKey) == 1)
        {
            debugCanvas?.SetActive(true);
            debugPanel?.SetActive(true);
        }

        if (Preferences.HasKey(OvarekAPIDev.HintKey)) SetText(placeholderHint, Preferences.GetString(OvarekAPIDev.HintKey));
        if (Preferences.HasKey(OvarekAPIDev.GpsHintKey)) SetText(placeholderGpsHint, Preferences.GetString(OvarekAPIDev.GpsHintKey));

        aRcamera = SceneLookup.MainCameraObject;
        // Hidden until Located brings them back after a successful localization.
        lowPanelButtons?.SetActive(false);

        NftSceneOpener.SetParameterInstance();
        // Paired with the removal in OnDestroy. Without that, an account event after a reload
        // would still call this old instance.
        NftAppParameters.Instance?.AccountEvent.AddListener(Relocalize);

        modelManager = SceneObject.FindFirstOfType<ModelManager>();
    }

    public override void Update()
    {
        // Needs both the user's switch and a finished placement, and is judged again each frame
        // because either can change.
        sliderGO?.SetActive(gph is { relocationCompleted: true } && sliderOn);
        SetDebug(15, DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

        // Waits for tracking and runs once per instance, since startedLocating is not set back to
        // false.
        if (!startedLocating && locateOnStart && ArPlatform.Session.State == ArSessionState.Tracking)
        {
            startedLocating = true;
            Locate();
        }
        // A relocalization of a known place ends without Located(); the banner goes once the placement is done.
        if (awaitingLocate && gph is { relocationCompleted: true, firstStart: false })
        {
            awaitingLocate = false;
            localizeProgress?.SetActive(false);
        }
        // While the failure panel is up its reason is worked out each frame, so the text follows a
        // change such as the location fix coming back.
        if (notLocalizedForSomeTime is { ActiveSelf: true })
        {
            SetText(notLocalizedReason, NotLocalizedReason());
            // The failure is what the user must read now; the welcome would cover it.
            introMessagePanel?.SetActive(false);
        }
        // ActiveInHierarchy also covers the card's parents, so time during which a hidden parent
        // keeps the card off screen is not counted.
        if (!introSeen && introMessagePanel is { ActiveInHierarchy: true })
        {
            introShownFor += Time.DeltaTime;
            if (introShownFor >= IntroSeenSeconds) MarkIntroSeen();
        }
    }

    /// <summary>The debug view of the planes that the AR session detects (off unless asked for).</summary>
    public bool PlaneOverlay => ArPlatform.Session is DesktopArSession { ShowPlanes: true };

    public void SetPlaneOverlay(bool value)
    {
        // Only the desktop session has this view; with another session the call changes nothing
        // and PlaneOverlay reads false.
        if (ArPlatform.Session is DesktopArSession desktop) desktop.ShowPlanes = value;
    }

    /// <summary>The locate control: starts a localization now.</summary>
    public void Locate()
    {
        Log.Info("Locate: a new localization starts");
        startedLocating = true;
        // The old failure panel goes first, because Update hides the welcome card and refreshes
        // the reason for as long as that panel is active.
        notLocalizedForSomeTime?.SetActive(false);
        localizeProgress?.SetActive(true);
        awaitingLocate = true;
        // The placement is looked up in Start, so it is null before then or when the manager
        // object has none.
        if (gph is null)
        {
            statusDebug("No placement on " + SceneObject.Name);
            return;
        }
        gph.startLocalization();
    }

    string NotLocalizedReason()
    {
        // An unreachable server is checked first, as it explains the failure whatever the location
        // status says.
        if (GetComponent<OvarekAPIDev>() is { serverUnreachable: true })
            return "The localization server could not be reached. Check the connection or choose another server in the settings, then try again.";
        // If neither the placement nor the object gives a client, the comparison with null is
        // false and the general advice is shown.
        return (gph?.kvapi ?? LocalizationClient.On(SceneObject))?.getLocalizationStatus() == LocalizationStatus.NoGPSData
            ? "There is no location fix. Turn the location on and try again."
            : "No place was recognised. Point the camera at the street, at buildings and shop fronts, and try again.";
    }

    // ---- debug output ----

    public void statusDebug(string text)
    {
        // The same text goes to the log, to debug element 13 and to the line over the AR view, so
        // it can be read with the debug panel closed.
        Log.Info("Status: " + text);
        SetDebug(13, text);
        SetText(statusLine, text);
    }

    public void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId)
    {
        // The camera's x alone decides: any value but 0 counts as a good localization and shows
        // the pose, while 0 means none was found and blanks it. The recognition id is shown in
        // both cases.
        if (xc != 0)
        {
            SetDebug(0, "xc = " + Number(xc));
            SetDebug(1, "yc = " + Number(yc));
            SetDebug(2, "zc = " + Number(zc));
            SetDebug(3, "xo = " + Number(xo));
            SetDebug(4, "yo = " + Number(yo));
            SetDebug(5, "zo = " + Number(zo));
            SetDebug(6, "wo = " + Number(wo));
            gloc += 1;
        }
        else
        {
            SetDebug(0, "Cant Localize ");
            SetDebug(1, "yc = 0");
            SetDebug(2, "zc = 0");
            SetDebug(3, "xo = 0");
            SetDebug(4, "yo = 0");
            SetDebug(5, "zo = 0");
            SetDebug(6, "wo = 0");
            bloc += 1;
        }
        Log.Info("Good loc = " + gloc + ", Bad loc = " + bloc);
        SetDebug(7, "Good loc = " + gloc);
        SetDebug(8, "Bad loc = " + bloc);
        SetDebug(9, "rec_id:#" + recoId);
    }

    public void gpsDebug(float lat, float lon, float hdop)
    {
        SetDebug(10, "lat = " + Number(lat));
        SetDebug(11, "lon = " + Number(lon));
        SetDebug(14, "hdop= " + Number(hdop));
    }

    public void planeDebug(float yplane)
    {
        // Height of the camera above the plane: a camera at 1.5 over a plane at -0.1 gives 1.6.
        // Without a live camera its height is taken as 0.
        float cameraY = SceneObject.IsAlive(aRcamera) ? aRcamera!.Transform.Position.Y : 0;
        SetDebug(12, "HAGL: " + Number(cameraY - yplane));
    }

    public void localizationMethodDebug(bool oscp, bool ecef, bool geo) => SetDebug(16, LocalizationMethod(oscp, ecef, geo));

    /// <summary>
    /// Checked in order: without oscp the other two flags do not matter, and geo wins over ecef. So
    /// (true, true, true) gives "Geopose" and (false, true, true) gives "Local".
    /// </summary>
    public static string LocalizationMethod(bool oscp, bool ecef, bool geo) =>
        !oscp ? "Local" : geo ? "Geopose" : ecef ? "ECEF" : "OSCP local";

    public void SetDebugText(int index, string text) => SetDebug(index, text);

    /// <summary>
    /// Null for an index outside the array as well as for a slot without a text element.
    /// </summary>
    public string? DebugText(int index) => index >= 0 && index < debugPose.Length ? debugPose[index]?.Text : null;

    void SetDebug(int index, string text)
    {
        if (index >= 0 && index < debugPose.Length) SetText(debugPose[index], text);
    }

    static void SetText(UiText? target, string text)
    {
        // Update calls this each frame for the clock and the failure reason; the comparison keeps
        // an unchanged text from being assigned again.
        if (target is not null && target.Text != text) target.Text = text;
    }

    /// <summary>
    /// The invariant culture writes 12.5 with a point on every device, the form that
    /// TryParseSeconds accepts, so a shown value can be entered again.
    /// </summary>
    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- settings controls ----

    public void setHint(string text)
    {
        // Stored as well as shown, because Start fills the field from this key after a reload.
        Preferences.SetString(OvarekAPIDev.HintKey, text);
        SetText(placeholderHint, text);
    }

    public void setGpsHint(string text)
    {
        Preferences.SetString(OvarekAPIDev.GpsHintKey, text);
        SetText(placeholderGpsHint, text);
        Log.Info("gpshint " + text);
    }

    /// <summary>A positive number of seconds; anything else is refused in the status line and nothing changes.</summary>
    public bool setRelocationTimer(string text)
    {
        // The value to put back if the entry is refused: the placement's current one, else the
        // stored one, else the default.
        float stored = gph?.timeForRelocation ?? Preferences.GetFloat(GetPlaceHoldersDev.TimeForRelocationKey, GetPlaceHoldersDev.DefaultTimeForRelocation);
        if (!TimeEntered("Relocation time", text, "12.5", stored, relocationField, relocationNote, out var seconds)) return false;
        // Reached only with a valid number, which is then stored for later starts, handed to the
        // running placement and shown.
        Preferences.SetFloat(GetPlaceHoldersDev.TimeForRelocationKey, seconds);
        gph?.setTimeForRelocation(seconds);
        ShowRelocationTime(seconds);
        return true;
    }

    public bool setAnimationTimer(string text)
    {
        float current = gph?.animationTime ?? GetPlaceHoldersDev.DefaultAnimationTime;
        if (!TimeEntered("Animation time", text, "2.5", current, animationField, animationNote, out var seconds)) return false;
        // Unlike the relocation time, this is not written to the preferences.
        if (gph is not null) gph.animationTime = seconds;
        return true;
    }

    /// <summary>Reads a time field. A refusal is said beside the field (the status line is behind the settings)
    /// and the field shows the value that stays in force.</summary>
    bool TimeEntered(string what, string text, string example, float kept, InputField? field, UiText? note, out float seconds)
    {
        if (TryParseSeconds(text, out seconds))
        {
            // A valid entry also clears the note that an earlier refusal left beside the field.
            SetText(note, "");
            return true;
        }
        statusDebug(what + " \"" + text + "\" refused: enter a positive number of seconds, like " + example);
        SetText(note, "\"" + text.Trim() + "\" refused, kept " + Number(kept) + " s");
        // Set without notifying, so putting the old value back is not taken for a new entry.
        field?.SetTextWithoutNotify(Number(kept));
        return false;
    }

    /// <summary>
    /// " 12.5 " gives 12.5 and "1e2" gives 100. "12,5", "0", "-3", "NaN" and null are refused, and
    /// so is a number too large for a float, which parses as infinity. Use seconds only when the
    /// result is true, since a refused "-3" still leaves -3 there.
    /// </summary>
    public static bool TryParseSeconds(string? text, out float seconds) =>
        float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds > 0;

    void ShowRelocationTime(float seconds) => SetText(placeholderRelocationTimer, Number(seconds));

    public void setLooakAtVideo(bool value) => videoLookAtUser = value;

    /// <summary>
    /// Each call flips the switch, in spite of the name; Update shows or hides the slider from it.
    /// </summary>
    public void setSliderOn() => sliderOn = !sliderOn;

    /// <summary>
    /// Only stores the choice: Start reads it, so the debug panel follows at the next scene load.
    /// </summary>
    public void DebugSet(bool value) => Preferences.SetInt(DebugKey, value ? 1 : 0);

    /// <summary>The server address of the older settings page; only an absolute http or https URL is stored.</summary>
    public bool SetServ(string text)
    {
        Log.Info("Serv  = " + text);
        if (!ServerUrlsNs.ServerURLs.IsServerUrl(text?.Trim()))
        {
            statusDebug("Server address refused: enter an http:// or https:// address");
            return false;
        }
        // Trailing slashes are cut, so an address ending in "/api/" is stored ending in "/api".
        Preferences.SetString(ApiUrlKey, text!.Trim().TrimEnd('/'));
        return true;
    }

    public void ClearCache()
    {
        WebRequest.ClearCookieCache();
        AssetCache.ClearCache();
        // The version key goes too, so the next Start takes its version branch. Values already
        // held by live components stay until the scene reloads.
        WipePreferences();
    }

    /// <summary>Purchases sent whose records have not followed yet can only be settled from their journal, so it
    /// outlives the wipes; the chain's owner would otherwise never reach the records.</summary>
    static void WipePreferences() => Preferences.DeleteAllExcept(PurchaseJournal.PreferenceKey);

    public void DemoModeOff(bool value)
    {
        // True leaves demo mode and shows both button groups; false hides them. The settings row
        // is not touched.
        menuButtons?.SetActive(value);
        lowPanelButtons?.SetActive(value);
    }

    public void setLowPanelButtons(bool value) => lowPanelButtons?.SetActive(value);
    public void setMapButtons(bool value) => mapButtons?.SetActive(value);
    public void setMenuButtons(bool value) => menuButtons?.SetActive(value);
    public void setLocalizeProgress(bool value) => localizeProgress?.SetActive(value);
    public void setLocateButton(bool value) => locateButton?.SetActive(value);
    public void HideSettingsPanel() => SettingsPanel?.SetActive(false);

    public static void ChangeUIElementsState(IEnumerable<SceneObject?> objects, bool value)
    {
        // Entries that are null or already destroyed are passed over, so the lists may outlive the
        // objects in them.
        foreach (var o in objects)
            if (SceneObject.IsAlive(o)) o!.SetActive(value);
    }

    /// <summary>Logs the screen's orientation and gives its name; none for an orientation without one.</summary>
    public string? Orient()
    {
        var orientation = Screen.Orientation;
        if (orientation is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown or ScreenOrientation.LandscapeRight))
            return null;
        Log.Info(orientation.ToString());
        return orientation.ToString();
    }

    public SceneObject? CreateNewObject()
    {
        if (newObjectTemplate is null) return null;
        // The main camera is preferred, then the one kept from Start if it is still alive. With
        // neither, the copy stays where Instantiate put it.
        var cam = Camera.Main?.Transform ?? (SceneObject.IsAlive(aRcamera) ? aRcamera!.Transform : null);
        var copy = SceneObject.Instantiate(newObjectTemplate);
        // The template may be inactive in the scene, so the copy is switched on here.
        copy.SetActive(true);
        // Three units ahead of the camera: from (0, 1.6, 0) looking along +Z the copy lands at (0,
        // 1.6, 3).
        if (cam is not null) copy.Transform.Position = cam.Position + cam.Forward * 3;
        return copy;
    }

    public void AddToReco() { }

    /// <summary>
    /// IntroKey is separate from IntroMessageKey, so this does not affect the welcome card.
    /// </summary>
    public void IntroWatched() => Preferences.SetInt(IntroKey, 0);

    /// <summary>The welcome card has been read (or closed): later starts go without it.</summary>
    public void MarkIntroSeen()
    {
        // The flag stops the count in Update for this scene, and the stored key hides the card at
        // later starts. The card now on screen stays open.
        introSeen = true;
        Preferences.SetInt(IntroMessageKey, 1);
    }

    // ---- localization feedback ----

    public void Located()
    {
        lowPanelButtons?.SetActive(true);
        localizeProgress?.SetActive(false);
        // Ends the wait here, so Update has nothing left to close for this localization.
        awaitingLocate = false;
        setColorCenterImage();
    }

    public void setColorCenterImage()
    {
        if (centerImage is not null) centerImage.Color = SuccessColor;
    }

    // ---- place-label panel ----

    public void SetStickerPanel(StickerInfo sInfo, Action<bool> stDeAct)
    {
        // The first label to use the panel stands in as its own previous owner, so there is a
        // callback to tell below.
        stickerDeActivate ??= stDeAct;
        // A second tap on the label whose panel is open closes it. Labels are compared by
        // reference, so two labels with equal texts still count as different.
        if (stickerPanel is { ActiveSelf: true } && ReferenceEquals(sInfo, stickerInfoForPanel))
        {
            stickerPanel.SetActive(false);
            stickerDeActivate?.Invoke(false);
            return;
        }
        stickerInfoForPanel = sInfo;
        stickerPanel?.SetActive(true);
        SetText(stickerText, sInfo.sText);
        SetText(stickerType, sInfo.sType);
        // The old owner is told false before the new one is told true. With A open and a tap on B,
        // A gets false and then B gets true. When a closed panel is opened again by the same
        // label, that label gets false and then true, so the order must stay for it to end as
        // owner.
        stickerDeActivate?.Invoke(false);
        stickerDeActivate = stDeAct;
        stDeAct(true);
    }

    public const string NoSiteText = "This place gives no site";

    public void GoToStickerSite()
    {
        // A label without a path gives a notice in the status line; with no label chosen yet,
        // nothing happens.
        if (stickerInfoForPanel is { sPath.Length: > 0 } info) GoToURL(info.sPath);
        else if (stickerInfoForPanel is not null) statusDebug(NoSiteText);
    }

    /// <summary>Opens a server-given address in the browser; only absolute http and https URLs go out.</summary>
    public bool GoToURL(string url)
    {
        // The address comes with the label's data, so it is checked here, where label taps and the
        // panel's site button both pass.
        if (!DesktopUrlOpener.TryParseWebUrl(url, out _))
        {
            Log.Warning("Not opening \"" + url + "\": only http and https addresses are opened");
            return false;
        }
        return UnopenedLinkNotice.OpenOrOffer(url);
    }

    public void DownSwipe()
    {
        stickerPanel?.SetActive(false);
        // The callback and the label info are kept. Since the panel is no longer active, the next
        // tap on the same label opens it again.
        stickerDeActivate?.Invoke(false);
    }

    // ---- object authoring ----

    public void EnterModelPositioningMode()
    {
        // The two control sets are always switched as opposites, here and in
        // ExitModelPositioningMode, so a new control belongs in just one of the lists.
        ChangeUIElementsState(_addModelStateUIObjects, false);
        ChangeUIElementsState(_editModelStateUIObjects, true);
    }

    public void ExitModelPositioningMode()
    {
        ChangeUIElementsState(_addModelStateUIObjects, true);
        ChangeUIElementsState(_editModelStateUIObjects, false);
    }

    /// <summary>
    /// Only the visible line changes; unlike statusDebug, nothing goes to the log or the debug
    /// panel.
    /// </summary>
    public void ShowAuthoringStatus(string text) => SetText(statusLine, text);

    // ---- token half ----

    public void OpenUserAccountSettings()
    {
        RemoveLocationUIManager.ARRemover = new ArRemover();
        // Without an API component the account scene opens with an empty list of ids.
        var ids = OvarekAPIDev.Instance?.GetLoadedNFTStickersIds() ?? [];
        NftSceneOpener.LoadAccountSceneWithCheck([.. ids]);
    }

    public async void UpdateNftObjects()
    {
        // An async void method gives its caller no task to observe, so a failure has to be caught
        // and logged here.
        try { await UpdateNftObjectsAsync(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Refreshes every token-bound object's label; an object goes only when its record is gone, never
    /// because the service could not be reached.</summary>
    public async Task UpdateNftObjectsAsync()
    {
        var client = OvarekAPIDev.Instance;
        var labels = tokenLabels ?? (MarkerManager.Instance is { } markers ? new MarkerManagerLabels(markers) : null);
        if (labels is null || client is null) return;
        // Iterates over a copy, because the loop removes ids and other code may load or drop some
        // during the awaits.
        foreach (var id in client.GetLoadedNFTStickersIds().ToArray())
        {
            switch (await labels.UpdateMarkerValues(id))
            {
                // The label, its root and the loaded id go together; an id left behind would be
                // asked for again at the next refresh.
                case MarkerUpdateResult.Gone:
                    labels.RemoveMarker(id);
                    labels.RemoveMarkerRoot(id);
                    client.RemoveFromLoadedNftIds(id);
                    break;
                case MarkerUpdateResult.Failed:
                    Log.Warning("Token object " + id + " could not be refreshed; it stays as it was");
                    break;
            }
        }
        // Runs once after the loop, when the labels that are gone have been removed.
        labels.UpdateVisibility();
    }

    /// <summary>
    /// A named method rather than a lambda, so that RemoveListener in OnDestroy matches the
    /// listener added in Start.
    /// </summary>
    void Relocalize() => Restart();

    // ---- scene reload and app events ----

    public void Restart() => ReloadScene(0);

    public void ReloadScene(int sceneNum)
    {
        Log.Info("Reload active scene started");
        AssetCache.UnloadAll(true);
        // Read before unloading, because the callbacks below need the name once the scene is gone.
        var name = SceneManager.ActiveScene.Name;
        // With other scenes loaded, only this one is replaced: it is unloaded, loaded again
        // additively and then made active, each step waiting for the one before. A plain LoadScene
        // would take the other scenes down too.
        if (SceneManager.LoadedSceneCount > 1)
        {
            SceneManager.UnloadScene(name, () =>
                SceneManager.LoadSceneAdditive(name, scene => SceneManager.SetActiveScene(scene)));
        }
        else
        {
            SceneManager.LoadScene(name);
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        // The reload happens on going into the pause, so coming back needs no work here.
        if (paused) ReloadScene(0);
    }

    public override void OnApplicationQuit()
    {
        Preferences.SetInt(IntroKey, 0);
        // The stored configuration lasts for one run of the app; the next run begins without it.
        if (Preferences.HasKey(OvarekAPIDev.ConfigKey)) Preferences.DeleteKey(OvarekAPIDev.ConfigKey);
    }
}
