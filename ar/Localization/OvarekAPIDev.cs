using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Ovarek.Engine;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>Localizes the phone against the chosen localization server: waits for a GPS fix, sends the latest
/// camera image with the fix and hands the camera pose in the reconstruction and its objects to the placement.
/// Lives on the main scene's manager object.</summary>
public sealed class OvarekAPIDev : Component
{
    public const double a = Wgs84.a;
    public const double b = Wgs84.b;
    public const double f = Wgs84.f;
    public const double e_sq = Wgs84.e_sq;
    public const string LocLoadedKey = "LocLoaded";
    public const string GpsHintKey = "gpshint";
    public const string HintKey = "hint";
    public const string ConfigKey = "config";
    public const int MaxGpsWaits = 20;
    /// <summary>Frames a localization waits for the camera image it asked for before it takes the latest one.</summary>
    public const int MaxCameraImageFrames = 10;

    public static OvarekAPIDev? Instance { get; private set; }

    // Request mode, set on the scene object and by the debug panel's switches.
    public bool useOSCP;
    public bool ecef;
    public bool useGeopose;

    /// <summary>The image comes from the file given to <see cref="firstLocalization"/>; cleared at start.</summary>
    public bool editorTestMode;
    /// <summary>JPEG sent when the camera has no image.</summary>
    public byte[] bb = [];
    public string rotationDevice = "90";

    public SceneObject? ARCamera;
    public IArSession? m_CameraManager;

    /// <summary>The AR camera's world pose when the last image was taken (for display; each request keeps its own).</summary>
    public Vector3 cameraPositionInLocalization;
    public Vector3 cameraRotationInLocalization;

    public float longitude;
    public float latitude;
    public float hdop;
    public bool GPSlocation;
    public LocalizationStatus localizationStatus = LocalizationStatus.NotStarted;
    /// <summary>The last localization request got no answer from the server (refused, timed out or an HTTP error),
    /// so the interface can tell an unreachable server from a place it did not recognise.</summary>
    public bool serverUnreachable;

    /// <summary>Result callback: (reconstruction id, origin transform, objects), or all none after a failure.</summary>
    public LocalizationCallback? getStickersAction;

    public float serverTimer;
    public float globalTimer = -1f;
    public bool configurationSetted;

    public ILocalizationDebugPanel? uim;
    public ServerURLs? URLs;

    readonly LocalizationAnswerParser parser = new();
    readonly HashSet<int> loadedNftIds = [];
    readonly HashSet<RecoInfo> harvestedRecos = new(ReferenceEqualityComparer.Instance);
    double serverTimeReceivedAt;

    /// <summary>Encodes the camera image (RGBA rows top to bottom, width, height, quality) as JPEG; the host
    /// installs the engine's encoder. Without one there is no camera frame and the fallback image goes out.</summary>
    public static Func<byte[], int, int, int, PooledBytes>? JpegEncoder { get; set; }

    static volatile StrongBox<RigidPose>? lastCapture;

    /// <summary>The AR camera pose of the latest image sent, readable from any thread (the in-process stand-in
    /// server answers with it).</summary>
    public static RigidPose? LastCapturePose => lastCapture?.Value;

    public List<RecoInfo> recoList => parser.recoList;
    public float tempScale3d => parser.tempScale3d;
    public float cameraDistance => parser.cameraDistance;
    public ScenePose? oldUPose => parser.oldUPose;
    public string apiURL => GetApiURL();

    public override void Awake()
    {
        if (Instance is not null)
        {
            Log.Error(" " + SceneObject.Name + ": Pseudo-singletone is already assigned at " + Instance.SceneObject.Name + " ");
            return;
        }
        Instance = this;
        URLs ??= new ServerURLs();
        URLs.Load();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        WebRequest.ClearCookieCache();
        globalTimer = -1f;
        ARCamera = Camera.Main?.SceneObject;
        m_CameraManager = ArPlatform.Session;
        if (!ArPlatform.Permissions.HasPermission(Permissions.FineLocation)) ArPlatform.Permissions.RequestPermission(Permissions.FineLocation);
        editorTestMode = false;
        StartRoutine(GetTimerC());
        ArPlatform.Location.Start();
        uim ??= GetComponent<ILocalizationDebugPanel>();
        uim?.statusDebug(Platform.Network.Reachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
            NetworkReachability.ReachableViaCarrierDataNetwork => "Mobile internet",
            _ => "No internet",
        });
    }

    public override void FixedUpdate()
    {
        // Seconds since the server time arrived, so that every client of the server runs in one phase.
        globalTimer = serverTimer + (float)(FrameLoop.Current.TimeSinceSceneLoad - serverTimeReceivedAt);
    }

    // ---- server list and clock ----

    public string GetApiURL() => URLs?.CurrentUrl ?? "";

    public LocalizationStatus getLocalizationStatus() => localizationStatus;

    public float getApiCameraDistance() => cameraDistance;

    public IEnumerator GetTimerC()
    {
        var url = GetApiURL() + LocalizationWire.TimestampPath;
        Log.Info("GetTimerC: getting " + url);
        var operation = WebRequest.Get(url).Send();
        yield return operation;
        var response = Outcome(operation);
        if (!response.IsSuccess)
        {
            Log.Warning(response.Error);
            yield break;
        }
        Log.Info("timer loaded");
        var text = string.IsNullOrEmpty(response.Text) ? "0" : response.Text.Trim();
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) value = 0;
        Log.Info("Timer = " + value);
        SetTimer(value);
    }

    public void SetTimer(double t)
    {
        var value = (float)(t % 100000);
        Log.Info("(float)timer  % 100000= " + value);
        serverTimer = value;
        serverTimeReceivedAt = FrameLoop.Current.TimeSinceSceneLoad;
        Log.Info("serverTimer = " + serverTimer);
    }

    public void TimerShow()
    {
        StartRoutine(GetTimerC());
        Log.Info("globalTimer = " + globalTimer);
    }

    // ---- localization ----

    public void ARLocation(LocalizationCallback callback)
    {
        getStickersAction = callback;
        StartRoutine(Locate(firstLocalization));
    }

    /// <summary>Waits for a location fix (at most <see cref="MaxGpsWaits"/> waits of 1 s) and hands it on.</summary>
    public IEnumerator Locate(Action<float, float, float, string?, LocalizationCallback?> fixCallback)
    {
        Log.Info("Started Locate GPS");
        uim?.statusDebug("Locating GPS");
        localizationStatus = LocalizationStatus.GetGPSData;
        var location = ArPlatform.Location;
        if (!location.IsEnabledByUser)
        {
            Log.Info("geo not enabled");
            Preferences.SetInt(LocLoadedKey, -1);
            yield break;
        }
        location.Start();
        // The desktop camera draws a frame only when asked; it is ready by the time the fix is.
        var camera = m_CameraManager ?? ArPlatform.Session;
        if (!editorTestMode) camera.RequestCameraImage();
        yield return LocationWait.WhileInitializing(location, MaxGpsWaits, 1);
        // A fix that arrives during the last wait still counts.
        if (location.Status == LocationServiceStatus.Initializing)
        {
            Log.Info("Timed out");
            localizationStatus = LocalizationStatus.NoGPSData;
            yield break;
        }
        if (location.Status == LocationServiceStatus.Failed)
        {
            Log.Info("Unable to determine device location");
            Preferences.SetInt(LocLoadedKey, -2);
            localizationStatus = LocalizationStatus.NoGPSData;
            yield break;
        }
        for (int frames = 0; camera.IsCameraImagePending && frames < MaxCameraImageFrames; frames++) yield return null;
        var fix = location.LastData;
        Log.Info("Location: " + fix.Latitude + " " + fix.Longitude + " " + fix.Altitude + " " + fix.HorizontalAccuracy + " " + fix.Timestamp);
        fixCallback((float)fix.Latitude, (float)fix.Longitude, (float)fix.HorizontalAccuracy, null, null);
        GPSlocation = true;
        longitude = (float)fix.Longitude;
        latitude = (float)fix.Latitude;
        hdop = (float)fix.HorizontalAccuracy;
        uim?.statusDebug("Located GPS");
    }

    public void firstLocalization(float latitude, float longitude, float hdop, string? path, LocalizationCallback? callback)
    {
        byte[]? image = null;
        ArCpuImage? cameraImage = null;
        if (editorTestMode)
        {
            image = ReadTestImage(path);
        }
        else
        {
            cameraImage = AcquireCameraImage();
            if (cameraImage is not null && JpegEncoder is null)
            {
                cameraImage.Dispose();
                cameraImage = null;
                Log.Warning("No JPEG encoder installed for camera frames");
            }
            if (cameraImage is null)
            {
                Log.Info("Frame has got NULL!!!");
                image = bb;
            }
        }
        if (callback is not null) getStickersAction = callback;

        var camera = ARCamera is { IsDestroyed: false } ? ARCamera.Transform : null;
        var capture = camera is null ? RigidPose.Identity : new RigidPose(camera.Position, camera.Rotation);
        cameraRotationInLocalization = MathUtil.ToEuler(capture.Rotation);
        cameraPositionInLocalization = capture.Position;
        lastCapture = new StrongBox<RigidPose>(capture);
        if (cameraImage is null && (image is null || image.Length == 0)) return;

        var url = GetApiURL();
        Log.Info("OvarekAPIDev::firstLocalization has apiURL = " + url);
        // The answer is placed under the pose of this request, whatever other requests do meanwhile.
        void Send(ReadOnlyMemory<byte> bytes, PooledBytes? owner) =>
            uploadFrame(bytes, url, latitude, longitude, hdop, (answer, geopose) => camLocalize(answer, geopose, capture), owner);
        if (cameraImage is null)
        {
            Send(image!, null);
            return;
        }

        // Mirroring and encoding a full camera frame takes tens of milliseconds: a worker does it, and the request
        // goes out from the loop once the bytes are ready.
        localizationStatus = LocalizationStatus.WaitForAPIAnswer;
        // The await comes back through the loop's context, also when this is called outside a frame.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(FrameLoop.Current.SyncContext);
        try
        {
            _ = SendWhenEncoded(cameraImage, JpegEncoder!, Send);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    async Task SendWhenEncoded(ArCpuImage image, Func<byte[], int, int, int, PooledBytes> encode, Action<ReadOnlyMemory<byte>, PooledBytes?> send)
    {
        PooledBytes? bytes = null;
        try
        {
            bytes = await Task.Run(() => MirrorAndEncode(image, encode));
        }
        catch (Exception e)
        {
            Log.Error("Camera frame encoding failed", e);
        }
        if (!IsAlive(this))
        {
            bytes?.Dispose();
            return;
        }
        if (bytes is null)
        {
            Log.Info("Frame has got NULL!!!");
            if (bb.Length > 0) send(bb, null);
            return;
        }
        if (bytes.Length > 0) send(bytes.Memory, bytes);
        else bytes.Dispose();
    }

    /// <summary>Sends a frame; <paramref name="owner"/>, when given, is the pooled buffer of the bytes, given back once
    /// the exchange has ended (a request dropped half way leaves it to the collector, as the client may still read it).</summary>
    public void uploadFrame(ReadOnlyMemory<byte> bytes, string url, float latitude, float longitude, float accuracy, Action<string, bool> answer, PooledBytes? owner = null) =>
        StartRoutine(Releasing(useOSCP
            ? UploadJPGwithGPSOSCP(bytes, url, latitude, longitude, accuracy, answer)
            : UploadJPGwithGPS(bytes, url, latitude, longitude, accuracy, answer), owner));

    static IEnumerator Releasing(IEnumerator exchange, PooledBytes? owner)
    {
        yield return exchange;
        owner?.Dispose();
    }

    /// <summary>The latest camera image, mirrored and encoded as JPEG on the calling thread; none without an image or encoder.</summary>
    public byte[]? CamGetFrame()
    {
        var image = AcquireCameraImage();
        if (image is null) return null;
        if (JpegEncoder is not { } encode)
        {
            image.Dispose();
            Log.Warning("No JPEG encoder installed for camera frames");
            return null;
        }
        using var bytes = MirrorAndEncode(image, encode);
        return bytes.ToArray();
    }

    /// <summary>The part of taking a frame that belongs on the loop: asking the session for its latest image.</summary>
    ArCpuImage? AcquireCameraImage()
    {
        uim?.statusDebug("Get cam frame");
        var session = m_CameraManager ?? ArPlatform.Session;
        if (!session.TryAcquireLatestCpuImage(out var image)) return null;
        FrameStats.Note("localization capture");
        Log.Info("CamGetFrame: buf.len=" + image.ConvertedRgbaSize);
        Log.Info("Frame: X = " + image.Width + ", Y = " + image.Height);
        uim?.statusDebug("Frame " + image.Width + "x" + image.Height);
        return image;
    }

    static readonly ConcurrentBag<byte[]> FrameBuffers = [];

    /// <summary>Mirrors the image across its vertical axis into a reused buffer in one pass, releases the image and
    /// encodes at quality 100. Safe on any thread.</summary>
    public static PooledBytes MirrorAndEncode(ArCpuImage image, Func<byte[], int, int, int, PooledBytes> encode)
    {
        int size = image.ConvertedRgbaSize;
        byte[] buffer;
        using (image)
        {
            buffer = FrameBuffers.TryTake(out var spare) && spare.Length == size ? spare : GC.AllocateUninitializedArray<byte>(size);
            image.ConvertToRgba(ArImageTransformation.MirrorY, buffer);
        }
        try
        {
            return encode(buffer, image.Width, image.Height, 100);
        }
        finally
        {
            if (FrameBuffers.Count < 2) FrameBuffers.Add(buffer);
        }
    }

    static string ImageRotation() => Screen.Orientation == ScreenOrientation.PortraitUpsideDown ? "90" : "270";

    public IEnumerator UploadJPGwithGPS(ReadOnlyMemory<byte> bytes, string url, float latitude, float longitude, float accuracy, Action<string, bool> answer)
    {
        localizationStatus = LocalizationStatus.WaitForAPIAnswer;
        Log.Info("bytes length = " + bytes.Length);
        var gps = new GpsReading(latitude, longitude, accuracy);
        if (Preferences.HasKey(GpsHintKey)) gps = LocalizationWire.ApplyGpsHint(Preferences.GetString(GpsHintKey), gps);
        rotationDevice = editorTestMode ? "0" : ImageRotation();
        var description = LocalizationWire.Description(gps, rotationDevice);
        uim?.gpsDebug(gps.Latitude, gps.Longitude, accuracy);
        Log.Info(description);

        var form = new MultipartForm()
            .AddFile(LocalizationWire.ImagePartName, bytes, LocalizationWire.ImageFileName, LocalizationWire.ImageContentType)
            .AddText(LocalizationWire.DescriptionPartName, description);
        if (Preferences.HasKey(HintKey) && LocalizationWire.ReconstructionHint(Preferences.GetString(HintKey)) is { } hint)
        {
            Log.Info("hint: " + hint);
            form.AddText(LocalizationWire.HintPartName, hint);
        }

        var target = url + LocalizationWire.LocalizePath;
        Log.Info(target);
        var request = WebRequest.PostForm(target, form)
            .SetHeader("Accept", LocalizationWire.MediaType)
            .SetHeader("user-agent", Platform.AppInfo.PlatformName + " KVO, Device: " + Platform.AppInfo.DeviceModel);
        yield return Exchange(request, false, answer);
    }

    public IEnumerator UploadJPGwithGPSOSCP(ReadOnlyMemory<byte> bytes, string url, float latitude, float longitude, float accuracy, Action<string, bool> answer)
    {
        localizationStatus = LocalizationStatus.WaitForAPIAnswer;
        Log.Info("nBytes: " + bytes.Length);
        rotationDevice = editorTestMode ? "90" : ImageRotation();
        var body = LocalizationWire.GeoPoseBodyUtf8(rotationDevice, bytes.Span, new GpsReading(latitude, longitude, accuracy));
        var target = url + LocalizationWire.GeoPosePath;
        // The image is the bulk of the body; the log gets its size, not its bytes.
        Log.Info("finalJson OSCP = " + LocalizationWire.GeoPoseBody(rotationDevice, [], new GpsReading(latitude, longitude, accuracy))
            .Replace("\"imageBytes\":\"\"", $"\"imageBytes\":\"({bytes.Length} bytes of JPEG)\"", StringComparison.Ordinal));
        Log.Info(target);
        uim?.gpsDebug(latitude, longitude, accuracy);

        var request = WebRequest.Post(target, body.Memory, "application/json")
            .SetHeader("Accept-Encoding", LocalizationWire.AcceptEncoding)
            .SetHeader("Accept", LocalizationWire.MediaType)
            .SetHeader("Content-Type", "application/json");
        yield return Exchange(request, true, answer);
        body.Dispose();
    }

    /// <summary>Sends a localization request; its body goes to the parser also after a failure.</summary>
    IEnumerator Exchange(WebRequest request, bool geopose, Action<string, bool> answer)
    {
        request.Timeout = LocalizationWire.RequestTimeoutSeconds;
        FrameStats.Note("localization request");
        uim?.statusDebug("Waiting response");
        var operation = request.Send();
        yield return operation;

        var response = Outcome(operation);
        serverUnreachable = !response.IsSuccess;
        if (!response.IsSuccess)
        {
            Log.Warning(geopose
                ? response.Error
                : "UploadJPGwithGPS: error on connection to " + request.Url + " error:'" + response.Error + "' ");
            localizationStatus = LocalizationStatus.ServerError;
        }
        Log.Info(response.Text);
        if (geopose && LenientJson.Parse(response.Text).M("camera") is { } camera)
            Log.Info("answer: rec-id:" + camera.M("reconstruction_id").Str());
        answer(response.Text, geopose);
    }

    /// <summary>Parses an answer placed under the AR camera's current pose; requests use the pose of their capture.</summary>
    public void camLocalize(string? jsonanswer, bool geopose) =>
        camLocalize(jsonanswer, geopose, new RigidPose(cameraPositionInLocalization, MathUtil.Euler(cameraRotationInLocalization)));

    void camLocalize(string? jsonanswer, bool geopose, RigidPose capture)
    {
        parser.ecef = ecef;
        parser.useGeopose = useGeopose;
        parser.Debug = uim;
        FrameStats.Note("localization answer");
        var result = parser.Parse(jsonanswer, geopose, capture);
        // A request that never reached the server stays a server error: the placement tells the user at once.
        localizationStatus = result.Success ? LocalizationStatus.Ready
            : serverUnreachable ? LocalizationStatus.ServerError : LocalizationStatus.CantLocalize;
        var callback = getStickersAction;
        if (!result.Success)
        {
            Deliver(callback, null, null, null);
            return;
        }
        var zero = new SceneObject("Zero");
        zero.Transform.SetPositionAndRotation(result.Origin.Position, result.Origin.Rotation);
        Deliver(callback, result.RecoId, zero.Transform, result.Stickers);
        // Valid through the callback; gone at the end of the frame.
        SceneObject.Destroy(zero);
    }

    static void Deliver(LocalizationCallback? callback, string? id, Transform? zero, StickerInfo[]? stickers)
    {
        try
        {
            callback?.Invoke(id, zero, stickers);
        }
        catch (Exception e)
        {
            Log.Error("Localization result handler failed", e);
        }
    }

    public RecoInfo? checkRecoID(string? id) => parser.checkRecoID(id);

    // ---- prepare request, modes, camera configuration ----

    public void prepareSession(Action<bool, string> callback)
    {
        if (editorTestMode) return;
        ArPlatform.Location.Start();
        var fix = ArPlatform.Location.LastData;
        StartRoutine(prepareC((float)fix.Longitude, (float)fix.Latitude, callback));
    }

    public IEnumerator prepareC(float longitude, float latitude, Action<bool, string> callback)
    {
        var url = GetApiURL() + LocalizationWire.PrepareQuery(latitude, longitude);
        Log.Info(url);
        var operation = WebRequest.Get(url)
            .SetHeader("Accept-Encoding", LocalizationWire.AcceptEncoding)
            .SetHeader("Accept", LocalizationWire.MediaType)
            .Send();
        yield return operation;
        var response = Outcome(operation);
        if (!response.IsSuccess)
        {
            Log.Warning(response.Error);
            localizationStatus = LocalizationStatus.ServerError;
            callback(false, response.Text);
            yield break;
        }
        Log.Info("prepared API");
        Log.Info(response.Text);
        callback(true, response.Text);
    }

    public void SetOSCPusage(bool value)
    {
        useOSCP = value;
        uim?.localizationMethodDebug(useOSCP, ecef, useGeopose);
    }

    public void SetECEFusage(bool value)
    {
        ecef = value;
        uim?.localizationMethodDebug(useOSCP, ecef, useGeopose);
    }

    public void SetGEOusage(bool value)
    {
        useGeopose = value;
        uim?.localizationMethodDebug(useOSCP, ecef, useGeopose);
    }

    /// <summary>Records the first 1080-line camera configuration (or the last one) under "config"; the camera keeps its own.</summary>
    public void SetCameraConfiguration()
    {
        if (Preferences.HasKey(ConfigKey))
        {
            configurationSetted = true;
            return;
        }
        uim?.statusDebug("Set cam frame");
        var configurations = (m_CameraManager ?? ArPlatform.Session).CameraConfigurations;
        Log.Info("configurations.Length = " + configurations.Count);
        int choice = configurations.Count - 1;
        bool found = false;
        for (int i = 0; i < configurations.Count; i++)
        {
            var c = configurations[i];
            Log.Info("Conf: h=" + c.Height + " w=" + c.Width + " fr=" + c.FrameRate);
            if (!found && c.Height == 1080)
            {
                choice = i;
                found = true;
            }
        }
        Log.Info("Config number: " + choice);
        Preferences.SetInt(ConfigKey, choice);
        configurationSetted = true;
    }

    // ---- token-bound objects known to the scene ----

    /// <summary>Adds an object id; a text that is not an integer throws <see cref="FormatException"/>.</summary>
    public void AddToLoadedNftIds(string objectId) =>
        loadedNftIds.Add(int.Parse(objectId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    public void RemoveFromLoadedNftIds(int objectId) => loadedNftIds.Remove(objectId);

    /// <summary>The loaded ids, joined by the integer sticker ids of the token-bound objects of every reconstruction
    /// that arrived since the last call. Each reconstruction is read once, so an id removed later stays removed.</summary>
    public HashSet<int> GetLoadedNFTStickersIds()
    {
        foreach (var reco in recoList)
        {
            if (!harvestedRecos.Add(reco)) continue;
            foreach (var sticker in reco.stickerArray ?? [])
            {
                if (sticker?.source == "nft-api" &&
                    int.TryParse(sticker.sId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                {
                    loadedNftIds.Add(id);
                }
            }
        }
        return loadedNftIds;
    }

    internal static WebResponse Outcome(WebRequestOperation operation) =>
        operation.Response ?? new WebResponse(WebResult.ConnectionError, 0, operation.Task.Exception?.GetBaseException().Message ?? "Request failed");

    static byte[]? ReadTestImage(string? path)
    {
        try
        {
            return path is null ? null : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Test image " + path + " is unreadable: " + e.Message);
            return null;
        }
    }
}
