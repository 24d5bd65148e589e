/*
 * Runs a state machine, advanced by Update, that moves on when the current stage reports itself
 * ready. Start fills the settings panel and sets the first state; later state changes go through
 * Enter, which also resets the wait clock and the failure flag that the error and timeout cases
 * share. ShowFailure informs the user but leaves the state alone, so a stage that becomes ready
 * late still continues. Settings are saved and then take effect by reloading the scene, never on
 * the running one.
 */
using System.Globalization;
using Ovarek.Engine.Ui;

namespace Ovarek.Markers;

/// <summary>Brings the marker scene up step by step behind a loading indicator (resource lists, image tracking,
/// ground detection, tracking) and runs the small settings panel, whose values are stored and applied by
/// reloading the scene.</summary>
public sealed class WorkflowManager : Component
{
    /// <summary>
    /// Declared in the order the scene passes through them; Update only moves forward. None has no
    /// case in Update, so nothing happens until Start has run.
    /// </summary>
    public enum InitializationState
    {
        None = 0,
        StartingInitialisation = 1,
        InitialisingResources = 2,
        InitialisingImageTracking = 3,
        InitialisingContentManager = 4,
        Tracking = 5,
    }

    public const string GroundHint = "Initializing AR-ground, please move your device around slowly";
    public const string ResourcesFailedText = "The marker content could not be loaded. Go back and try again.";
    public const string TrackingSlowText = "Image tracking is not starting. You can go back and try again.";
    public const string GroundSlowText = "No ground found yet: move your device around slowly over the floor, or go back.";

    /// <summary>How long the scene waits for image tracking, and for the first ground plane, before it says so
    /// and frees the way back (it keeps waiting).</summary>
    public const float TrackingWaitSeconds = 15;
    /// <summary>
    /// Counted from the moment the content manager stage is entered, because Enter zeroes the
    /// clock; time spent on resources or tracking does not shorten it.
    /// </summary>
    public const float GroundWaitSeconds = 30;

    /// <summary>Scene values.</summary>
    public ContentManager? _contentManager;
    public ImageTrackerBase? _imageTracker;
    public ResourceManager? _resourceManager;
    public SceneObject? _loadingIndicator;
    public Button? _backButton;
    public Button? _settingsButton;
    public SceneObject? _settingsPanel;
    public InputField? _manualMarkerWidthInput;
    public Toggle? _showAllActivatedMarkersToggle;

    /// <summary>
    /// Set in Start; while it is null, pausing and applying settings skip the reload.
    /// </summary>
    SceneLoader? _sceneLoader;
    UiText? _indicatorText;
    /// <summary>
    /// Limits each stage to one failure report, since Update would otherwise repeat it every frame.
    /// Enter clears it so that the next stage can report its own.
    /// </summary>
    bool _failureShown;
    /// <summary>
    /// Seconds spent in the current stage, summed from the frame times.
    /// </summary>
    float _waited;

    public InitializationState State { get; private set; }

    public override void Start()
    {
        State = InitializationState.StartingInitialisation;
        this.LogInfo("Start initialisation");
        _sceneLoader = GetComponent<SceneLoader>();
        // The search includes inactive objects, so the text is found even when the indicator is
        // switched off in the scene.
        _indicatorText = _loadingIndicator?.GetComponentInChildren<UiText>(includeInactive: true);
        var settings = ARMarkersSettings.Instance;
        // Both controls are filled without notification, so showing stored values does not look
        // like a user's edit.
        _showAllActivatedMarkersToggle?.SetIsOnWithoutNotify(settings.ShowAllActivatedVideos);
        // The invariant point and three decimals match what GetMarkerWidthFromUI returns: 0.05 is
        // shown as 0.050 and reads back as 0.05.
        _manualMarkerWidthInput?.SetTextWithoutNotify(string.Format(CultureInfo.InvariantCulture, "{0:0.000}", settings.DebugMarkerWidth));
        _settingsPanel?.SetActive(false);
        _loadingIndicator?.SetActive(false);
    }

    public override void Update()
    {
        _waited += Time.DeltaTime;
        switch (State)
        {
            case InitializationState.StartingInitialisation:
                _loadingIndicator?.SetActive(true);
                // The buttons stay locked until tracking starts or ShowFailure frees the back
                // button.
                SetButtons(false);
                _resourceManager?.Initialise();
                Enter(InitializationState.InitialisingResources, "Initialising resources");
                break;

            // Readiness is read from the type, not the instance, so this case can pass with
            // _resourceManager null; the tracker then gets an empty list.
            case InitializationState.InitialisingResources when ResourceManager.Initialised:
                {
                    var settings = ARMarkersSettings.Instance;
                    // The manual width is used only when it is positive and exactly equal to the
                    // cached one: 0.05 with a cache of 0.05 applies, 0.05 with a cache of 0.1 does
                    // not. It is set before TrackedInfos is read for the tracker.
                    if (settings.DebugMarkerWidth > 0 && settings.DebugMarkerWidth == settings.DebugMarkerWidthCache)
                        _resourceManager?.SetManualMarkerWidth(settings.DebugMarkerWidth);
                    _imageTracker?.Initialise(TrackedInfos());
                    Enter(InitializationState.InitialisingImageTracking, "Initialising image tracking");
                    break;
                }

            // Stands before the error and timeout cases of the same stage, so a frame in which
            // several hold moves on. With no tracker it never matches and the timeout reports
            // instead.
            case InitializationState.InitialisingImageTracking when _imageTracker is { Initialised: true }:
                _contentManager?.Initialise(TrackedInfos());
                if (_indicatorText is not null) _indicatorText.Text = GroundHint;
                Enter(InitializationState.InitialisingContentManager, "Initialising content manager");
                break;

            case InitializationState.InitialisingResources when ResourceManager.InitialisationError is { } error && !_failureShown:
                // Entering the scene again starts a new run of the downloads.
                ShowFailure("The marker content could not be loaded: " + error, ResourcesFailedText);
                break;

            // The tracker's own error text is shown to the user, unlike the resource failure,
            // which shows a fixed text and only logs the detail.
            case InitializationState.InitialisingImageTracking when _imageTracker?.InitialisationError is { } error && !_failureShown:
                // Tracking cannot start; say why and let the user leave.
                ShowFailure("Image tracking could not start: " + error, error);
                break;

            case InitializationState.InitialisingImageTracking when _waited >= TrackingWaitSeconds && !_failureShown:
                ShowFailure($"Image tracking has not started after {TrackingWaitSeconds:0} s", TrackingSlowText, LogLevel.Warning);
                break;

            case InitializationState.InitialisingContentManager when _waited >= GroundWaitSeconds && !_failureShown:
                ShowFailure($"No ground plane after {GroundWaitSeconds:0} s", GroundSlowText, LogLevel.Warning);
                break;

            // Can still be reached after the ground timeout was reported, because that case stops
            // matching once _failureShown is set.
            case InitializationState.InitialisingContentManager when _contentManager is { Initialised: true }:
                _contentManager.StartTracking();
                _loadingIndicator?.SetActive(false);
                SetButtons(true);
                Enter(InitializationState.Tracking, "Start tracking");
                break;
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        // The reload happens on entering the pause, so the start-up stages run anew; the call on
        // resuming does nothing.
        if (paused) _sceneLoader?.RealodCurrentScene();
    }

    /// <summary>Opens or closes the settings panel.</summary>
    public void ShowSettingsMenu() => _settingsPanel?.SetActive(!_settingsPanel.ActiveSelf);

    /// <summary>
    /// An unreadable width keeps the stored one while the toggle is still saved; a missing toggle
    /// is stored as false. Saving comes before the reload, after which Start reads the settings
    /// again.
    /// </summary>
    public void ApplySettingsAndReload()
    {
        var settings = ARMarkersSettings.Instance;
        if (GetMarkerWidthFromUI() is { } width) settings.DebugMarkerWidth = width;
        settings.ShowAllActivatedVideos = _showAllActivatedMarkersToggle?.IsOn ?? false;
        settings.Save();
        _sceneLoader?.RealodCurrentScene();
    }

    /// <summary>The width typed in the settings panel in metres, rounded to millimetres; null when it is not a number.</summary>
    public float? GetMarkerWidthFromUI()
    {
        string text = _manualMarkerWidthInput?.Text ?? "";
        if (text.Length == 0)
        {
            this.LogWarning("Incorrect format for manual width = " + text);
            return null;
        }
        try
        {
            // A comma counts as the decimal separator: "0,05" reads as 0.05, while "1,234.5"
            // becomes "1.234.5" and is rejected. Signs and exponents are accepted, so a negative
            // width can be returned; Update does not apply one.
            var value = decimal.Parse(text.Replace(",", ".", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture);
            // Rounding in decimal keeps ties exact, and a tie goes to the even digit: 0.0125 gives
            // 0.012 and 0.0135 gives 0.014.
            return (float)Math.Round(value, 3, MidpointRounding.ToEven);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            this.LogError(e);
            return null;
        }
    }

    /// <summary>
    /// Gives an empty list when there is no resource manager, so the tracker and content manager
    /// are never passed null from here.
    /// </summary>
    List<ImageTrackingInfo> TrackedInfos() => _resourceManager?.ImageTrackingInfos ?? [];

    /// <summary>
    /// Frees only the back button; the settings button stays locked and the indicator stays visible
    /// with the new text.
    /// </summary>
    void ShowFailure(string logged, string shown, LogLevel level = LogLevel.Error)
    {
        _failureShown = true;
        if (level == LogLevel.Error) this.LogError(logged);
        else this.LogWarning(logged);
        if (_indicatorText is not null) _indicatorText.Text = shown;
        if (_backButton is not null) _backButton.Interactable = true;
    }

    /// <summary>
    /// Resetting the clock and flag together with the state gives each stage its full waiting time
    /// and its own failure report.
    /// </summary>
    void Enter(InitializationState next, string message)
    {
        State = next;
        _waited = 0;
        _failureShown = false;
        this.LogInfo(message);
    }

    void SetButtons(bool interactable)
    {
        if (_backButton is not null) _backButton.Interactable = interactable;
        if (_settingsButton is not null) _settingsButton.Interactable = interactable;
    }
}
