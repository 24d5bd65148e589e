using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Drives localization over time and turns each answer into scene objects: one tree per reconstruction,
/// moved smoothly to its new pose whenever that reconstruction is seen again. Lives on the manager object.</summary>
public sealed class GetPlaceHoldersDev : Component
{
    public const string TimeForRelocationKey = "TimeForRelocation";
    public const float DefaultTimeForRelocation = 20f;
    public const float DefaultCantLocTime = 30f;
    public const float DefaultAnimationTime = 2f;
    public const float RetryAfterFailureSeconds = 1.1f;
    public const string RootPrefix = "CamParent-";
    /// <summary>A localization still waiting for its GPS fix after this has ended without sending (the GPS wait
    /// gives up after 20 waits of 1 s; without a camera image nothing is sent either).</summary>
    public const float GpsWaitDeadlineSeconds = 22f;
    /// <summary>A localization that has not answered by then never will: the GPS wait and the request time-out
    /// (50 s) are both over.</summary>
    public const float LocalizationDeadlineSeconds = 75f;

    public static GetPlaceHoldersDev? Instance { get; private set; }

    // Templates and scene objects set by the scene.
    public SceneObject? dot;
    public SceneObject? lineTemplate;
    public SceneObject? cantLocalizeImage;
    public SceneObject? localizedImage;
    public SceneObject? videoTemplate;
    public SceneObject? imageTemplate;
    public SceneObject? stickerTemplate;
    public SceneObject? stickerFood;
    public SceneObject? stickerPlace;
    public SceneObject? stickerShop;
    public SceneObject? pcloud;

    public List<SceneObject> recos = [];
    public List<SceneObject> videoDemos = [];
    public List<SceneObject> stickerObjects = [];
    public List<SceneObject> videoURLs = [];
    public List<SceneObject> placeHoldersDotsLines = [];
    public List<SceneObject> plyObjects = [];
    public List<SceneObject> models = [];
    public List<SceneObject> navigateMesh = [];

    public ILocalizationClient? kvapi;
    public IPlacementUi? uim;
    public SceneObject? aRcamera;
    /// <summary>Token media and completion of token-bound objects; without it they take the default media.</summary>
    public ITokenObjects? tokenObjects;

    public Vector3 arCamCoordinates;
    public Vector3 pastArCamCoordinates;

    public float timeForRelocation = DefaultTimeForRelocation;
    public float timerRelocation;
    public bool ARStarted;
    public bool relocationCompleted;
    public string lastLocalizedRecoId = "";
    public SceneObject? activeReco;

    public bool firstStart = true;
    public float cantLocTimerDef = DefaultCantLocTime;
    public float cantLocTimer;

    public float animationTime = DefaultAnimationTime;
    public bool translateAction;
    public Transform? movingTransform;
    public float moveFrames;
    public float frameCounter;
    public Vector3 deltaTranslateVector;
    public Vector3 deltaRotateVector;
    public Quaternion startRotation = Quaternion.Identity;
    public Quaternion targetRotation = Quaternion.Identity;

    public bool toShowPlaceHolders;
    public bool videoDemosTurn;
    public bool toShowStickers;

    /// <summary>Seconds the current localization has been in flight without an answer.</summary>
    float inFlightSeconds;
    /// <summary>Reconstructions whose objects have been built (a first answer may have had none).</summary>
    readonly HashSet<SceneObject> builtRecos = [];
    AnchoredObjectBuilder? builder;

    AnchoredObjectBuilder Builder => builder ??= new AnchoredObjectBuilder(this);

    public override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Log.Error(" " + SceneObject.Name + ": Pseudo-singletone is already assigned at " + Instance.SceneObject.Name + " ");
            return;
        }
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        cantLocTimer = cantLocTimerDef;
        kvapi ??= GetComponent<ILocalizationClient>() ?? LocalizationClient.On(SceneObject);
        Platform.ScreenSleep.NeverSleep = true;
        aRcamera = SceneLookup.MainCameraObject;
        relocationCompleted = true;
        toShowStickers = true;
        uim ??= GetComponent<IPlacementUi>();
    }

    // ---- timers ----

    public override void FixedUpdate()
    {
        if (translateAction) TranslationMover();
        if (!ARStarted) return;

        float dt = Time.FixedDeltaTime;
        WatchInFlight(dt);
        timerRelocation -= dt;
        if (timerRelocation < 0 && relocationCompleted)
        {
            Localize();
            timerRelocation = timeForRelocation;
        }
        if (firstStart)
        {
            cantLocTimer -= dt;
            if (cantLocTimer < 0) cantFindLocations();
        }
    }

    /// <summary>A localization that ends without an answer (no GPS fix, location off, no image) counts as a
    /// failed one, so that relocation goes on.</summary>
    void WatchInFlight(float dt)
    {
        if (relocationCompleted || translateAction)
        {
            inFlightSeconds = 0;
            return;
        }
        inFlightSeconds += dt;
        var status = kvapi?.getLocalizationStatus() ?? LocalizationStatus.NotStarted;
        if (status == LocalizationStatus.NoGPSData
            || (status == LocalizationStatus.GetGPSData && inFlightSeconds > GpsWaitDeadlineSeconds)
            || inFlightSeconds > LocalizationDeadlineSeconds)
        {
            Log.Warning("Localization ended without an answer (" + status + ")");
            CantLocalize();
        }
    }

    public void startLocalization()
    {
        pastArCamCoordinates = arCamCoordinates;
        arCamCoordinates = CameraPosition();
        Log.Info("ARcam x = " + arCamCoordinates.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ARStarted = true;
        relocationCompleted = false;
        inFlightSeconds = 0;
        timerRelocation = timeForRelocation;
        if (kvapi is null)
        {
            Log.Error("No localization client on " + SceneObject.Name);
            CantLocalize();
            return;
        }
        // The answer may come within the call; the state above must already be in place then.
        kvapi.ARLocation(showPlaceHolders);
    }

    /// <summary>Takes the camera position and arms the timers without localizing (the stored test locations).</summary>
    public void UpdateArCamCoordinates()
    {
        pastArCamCoordinates = arCamCoordinates;
        arCamCoordinates = CameraPosition();
        ARStarted = true;
        relocationCompleted = false;
        inFlightSeconds = 0;
        timerRelocation = timeForRelocation;
    }

    Vector3 CameraPosition()
    {
        if (!SceneObject.IsAlive(aRcamera)) aRcamera = SceneLookup.MainCameraObject;
        return aRcamera?.Transform.Position ?? Vector3.Zero;
    }

    void Localize()
    {
        if (kvapi is { editorTestMode: true } && GetComponent<IDevLocations>() is { } dev) dev.StartDevLocation();
        else startLocalization();
    }

    public void cantFindLocations()
    {
        firstStart = true;
        ARStarted = false;
        uim?.localizeProgress?.SetActive(false);
        uim?.notLocalizedForSomeTime?.SetActive(true);
        cantLocTimer = cantLocTimerDef;
    }

    void CantLocalize()
    {
        Log.Info("Can't localize client or no stickers");
        timerRelocation = RetryAfterFailureSeconds;
        relocationCompleted = true;
        inFlightSeconds = 0;
    }

    /// <summary>The interval from a stored or typed value; missing, non-positive and non-finite values give the default.</summary>
    public static float SaneInterval(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? seconds : DefaultTimeForRelocation;

    public void setTimeForRelocation(float seconds)
    {
        timeForRelocation = SaneInterval(seconds);
        timerRelocation = timeForRelocation;
    }

    public void setTimeForAnimation(float seconds) => animationTime = seconds;

    // ---- answers ----

    public LocalizationCallback GetShowPlaceHolders() => (id, zeroP, stickers) => showPlaceHolders(id, zeroP, stickers);

    public void showPlaceHolders(string? id, Transform? zeroP, StickerInfo[]? stickers)
    {
        if (id is null || zeroP is null)
        {
            CantLocalize();
            // The server could not be reached: no retry within the wait would find the place, so the user hears
            // it now instead of watching the progress banner until the wait runs out.
            if (firstStart && kvapi?.getLocalizationStatus() == LocalizationStatus.ServerError) cantFindLocations();
            return;
        }
        firstStart = false;
        inFlightSeconds = 0;
        var known = checkSavedID(id);
        float stored = Preferences.HasKey(TimeForRelocationKey) ? Preferences.GetFloat(TimeForRelocationKey) : 0f;
        timeForRelocation = timerRelocation = SaneInterval(stored);

        if (known is not null) MoveKnown(known, zeroP, stickers);
        else PlaceNew(id, zeroP, stickers);
        lastLocalizedRecoId = id;
    }

    void MoveKnown(SceneObject known, Transform zeroP, StickerInfo[]? stickers)
    {
        var root = known.Transform.Root;
        known.SetActive(true);
        activeReco = known;

        var scaler = new SceneObject("TempScaler");
        scaler.Transform.Position = arCamCoordinates;
        var bias = new SceneObject("TempBiasVector");
        bias.Transform.Position = zeroP.Position;
        bias.Transform.EulerAngles = zeroP.EulerAngles;
        bias.Transform.SetParent(scaler.Transform, worldPositionStays: true);
        // Scales the target about the camera as the whole tree is scaled.
        scaler.Transform.LocalScale = root.LocalScale;

        if (stickers is { Length: > 0 } && !builtRecos.Contains(known))
        {
            // The reconstruction's first answer had no objects: build them now in its frame at the new pose.
            BuildObjects(bias.Transform, stickers);
            foreach (var child in bias.Transform.Children.ToArray()) child.SetParent(known.Transform, worldPositionStays: false);
            builtRecos.Add(known);
            ApplySwitches();
        }

        Translocation(known.Transform, bias.Transform, animationTime);
        SceneObject.Destroy(scaler);
    }

    void PlaceNew(string id, Transform zeroP, StickerInfo[]? stickers)
    {
        var root = new SceneObject(RootPrefix + id);
        root.Transform.Position = arCamCoordinates;
        var reco = new SceneObject(id);
        reco.Transform.Position = zeroP.Position;
        reco.Transform.Rotation = zeroP.Rotation;
        activeReco = reco;
        if (pcloud is not null) pcloud.Transform.SetParent(reco.Transform, worldPositionStays: true);

        if (stickers is not null)
        {
            BuildObjects(reco.Transform, stickers);
            if (stickers.Length > 0) builtRecos.Add(reco);
        }
        get3dFromLocal(id, reco.Transform);
        ApplySwitches();
        localizedImage?.SetActive(true);

        reco.Transform.SetParent(root.Transform, worldPositionStays: true);
        recos.Add(reco);
        uim?.Located();
        relocationCompleted = true;
    }

    void BuildObjects(Transform parent, StickerInfo[] stickers)
    {
        tokenObjects?.PrepareTokens();
        foreach (var s in stickers)
        {
            try { Builder.Build(s, parent); }
            catch (Exception e) { Log.Error("Could not build object " + (s?.objectId ?? "") + ": " + e.Message, e); }
        }
    }

    void ApplySwitches()
    {
        turnOffVideoDemos(videoDemosTurn);
        turnOffPlaceHolders(toShowPlaceHolders);
        turnOffStickers(toShowStickers);
    }

    /// <summary>A model placement stored on the device under the reconstruction's id.</summary>
    void get3dFromLocal(string id, Transform reco)
    {
        if (!Preferences.HasKey(id)) return;
        var template = SceneObject.FindFirstOfType<ModelManager>()?.ABloader;
        if (template is null) return;
        var model = SceneObject.Instantiate(template, reco);
        model.SetActive(true);
        if (model.GetComponent<AssetLoader>() is { } loader) loader.AssetPath = Preferences.GetString(id);
        var pos = new Vector3(Preferences.GetFloat(id + "coordx"), Preferences.GetFloat(id + "coordy"), Preferences.GetFloat(id + "coordz"));
        var ori = new Quaternion(Preferences.GetFloat(id + "orix"), Preferences.GetFloat(id + "oriy"), Preferences.GetFloat(id + "oriz"), Preferences.GetFloat(id + "oriw"));
        if (ori.LengthSquared() < 1e-12f) ori = Quaternion.Identity;
        model.Transform.LocalPosition = pos;
        model.Transform.LocalRotation = ori;
        model.GetComponent<Mover>()?.setLocked(true);
        Log.Info("Loaded pos = " + pos + ", ori = " + ori);
        models.Add(model);
    }

    /// <summary>The reconstruction object named <paramref name="id"/>; every other reconstruction is hidden.</summary>
    public SceneObject? checkSavedID(string? id)
    {
        SceneObject? found = null;
        foreach (var r in recos)
        {
            if (r.IsDestroyed) continue;
            // Whole names: id "1" must not take the tree of reconstruction "12".
            if (id is not null && r.Name == id) found = r;
            else r.SetActive(false);
        }
        return found;
    }

    // ---- animation ----

    void Translocation(Transform obj, Transform target, float time)
    {
        movingTransform = obj;
        // At least one step; a zero, negative or non-finite time jumps to the target in that step.
        float steps = time / Time.FixedDeltaTime;
        moveFrames = frameCounter = float.IsFinite(steps) && steps >= 1 ? MathF.Round(steps) : 1;
        deltaTranslateVector = obj.Position;
        deltaRotateVector = target.Position;
        targetRotation = target.Rotation;
        startRotation = obj.Rotation;
        translateAction = true;
    }

    void TranslationMover()
    {
        if (movingTransform is null || movingTransform.SceneObject.IsDestroyed)
        {
            translateAction = false;
            relocationCompleted = true;
            return;
        }
        frameCounter -= 1;
        // The last step lands exactly on the target.
        float t = Math.Clamp((moveFrames - frameCounter) / moveFrames, 0f, 1f);
        movingTransform.Position = t >= 1f ? deltaRotateVector : deltaTranslateVector + (deltaRotateVector - deltaTranslateVector) * t;
        movingTransform.Rotation = t >= 1f ? targetRotation : Quaternion.Slerp(startRotation, targetRotation, t);
        if (frameCounter <= 0)
        {
            translateAction = false;
            relocationCompleted = true;
        }
    }

    // ---- display switches ----

    public void turnOffVideoDemos(bool value)
    {
        videoDemosTurn = value;
        SetAll(videoDemos, value);
        SetAll(videoURLs, !value);
    }

    public void turnOffPlaceHolders(bool value)
    {
        toShowPlaceHolders = value;
        SetAll(placeHoldersDotsLines, value);
    }

    public void turnOffStickers(bool value)
    {
        toShowStickers = value;
        SetAll(stickerObjects, value);
    }

    public void turnOffVideoURL(bool value) => SetAll(videoURLs, value);

    public void turnOffModels(bool value) => SetAll(models, value);

    public void turnOffNavMeshes(bool value)
    {
        foreach (var o in navigateMesh)
        {
            if (!o.IsDestroyed)
            {
                foreach (var r in o.GetComponentsInChildren<Renderer>(includeInactive: true))
                    if (r is MeshRenderer or ModelRenderer) r.Enabled = value;
            }
        }
    }

    static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed) o.SetActive(active);
    }

    // ---- queries ----

    public void SetRecoScale(float value)
    {
        var reco = checkSavedID(lastLocalizedRecoId);
        if (reco is null) return;
        reco.Transform.Root.LocalScale = new Vector3(value);
    }

    public void AddCloudToReco(SceneObject cloud)
    {
        if (activeReco is null || activeReco.IsDestroyed)
        {
            Log.Info("activeReco null");
            return;
        }
        cloud.Transform.SetParent(activeReco.Transform, worldPositionStays: true);
        plyObjects.Add(cloud);
    }

    public List<SceneObject> GetAllStickers() => stickerObjects;
    public bool GetRelocationState() => relocationCompleted;
    public string getCurrentRecoId() => lastLocalizedRecoId;
    public SceneObject? getActiveReco() => activeReco;

    public void preparationCheck(bool ok, string text) => Log.Info(text + "CLIENT");

    public static bool checkVideoOrientation(Vector3 a, Vector3 b, Vector3 c) => AnchoredObjectBuilder.checkVideoOrientation(a, b, c);
    public static Vector3 GetNormal(Vector3 a, Vector3 b, Vector3 c) => AnchoredObjectBuilder.GetNormal(a, b, c);
}
