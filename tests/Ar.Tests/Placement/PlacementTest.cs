using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Placement;

/// <summary>A fresh loop with the main scene's manager object (placement, model manager, plane manager, a recording
/// interface, the real templates) beside a scripted localization client, an AR camera and scripted bundles.</summary>
public abstract class PlacementTest : IDisposable
{
    // The loop counts fixed steps in doubles; a frame of the float step would now and then fall short of one.
    public const double Step = 0.02;
    protected readonly FrameLoop Loop = new();
    protected readonly LogCapture Logs = Log.Capture();
    protected readonly ScriptedArSession Session = new();
    protected readonly FakeLocalizationClient Client = new();
    protected readonly FakeBundles Bundles = new();
    protected readonly SceneObject CameraObject;
    protected readonly SceneObject Manager;
    protected readonly GetPlaceHoldersDev Placement;
    protected readonly ModelManager Models;
    protected readonly PlaneManager Planes;
    protected readonly RecordingUi Ui;
    readonly string folder = Directory.CreateTempSubdirectory("place-test").FullName;

    /// <summary>The test's own data folder, in place of the user's.</summary>
    protected string DataFolder => Path.Combine(folder, "data");

    protected PlacementTest()
    {
        Log.SetConsoleEnabled(false);
        AppPaths.OverrideDataFolder(DataFolder);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, "prefs.json")));
        BuildSettings.Reset();
        ArPlatform.Session = Session;
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();

        CameraObject = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        CameraObject.AddComponent<Camera>();
        CameraObject.Transform.Position = new Vector3(0, 1.6f, 0);

        Manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        Manager.SetActive(false);
        Ui = Manager.AddComponent<RecordingUi>();
        Models = Manager.AddComponent<ModelManager>();
        Models.bundleSource = Bundles;
        Planes = Manager.AddComponent<PlaneManager>();
        Placement = Manager.AddComponent<GetPlaceHoldersDev>();
        Placement.kvapi = Client;
        AnchoredObjectTemplates.Build(Placement, Models);
        Manager.SetActive(true);
        Loop.Step(0);
    }

    /// <summary>Frames of one fixed step each.</summary>
    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Step(Step);
    }

    /// <summary>Fixed steps until the client has been asked <paramref name="calls"/> times; the steps it took.</summary>
    protected int StepsUntilCall(int calls, int limit = 5000)
    {
        long start = Loop.FixedStepCount;
        while (Client.Calls.Count < calls)
        {
            if (Loop.FixedStepCount - start > limit) throw new Xunit.Sdk.XunitException($"no call {calls} within {limit} steps");
            Loop.Step(Step);
        }
        return (int)(Loop.FixedStepCount - start);
    }

    /// <summary>Answers the pending localization with a reconstruction whose origin has the given world pose.</summary>
    protected void Answer(string id, Vector3 origin, Quaternion rotation, params StickerInfo[]? stickers)
    {
        var zero = new SceneObject("Zero");
        zero.Transform.SetPositionAndRotation(origin, rotation);
        Client.Answer(id, zero.Transform, stickers);
        SceneObject.Destroy(zero);
    }

    protected void AnswerFailure() => Client.Answer(null, null, null);

    /// <summary>An anchored object with its centre and four corners around it (a 1 m square facing -z).</summary>
    public static StickerInfo Sticker(Vector3 centre, Quaternion? rotation = null, string type = "", string path = "", string text = "",
        string subType = "", string source = "", Vector3? worldOrigin = null)
    {
        var s = new StickerInfo
        {
            mainPositions = centre,
            orientations = rotation ?? Quaternion.Identity,
            type = type,
            sPath = path,
            sText = text,
            subType = subType,
            source = source,
            objectId = "7",
        };
        var o = worldOrigin ?? Vector3.Zero;
        s.positions = [o + centre + new Vector3(-0.5f, 0.5f, 0), o + centre + new Vector3(0.5f, 0.5f, 0), o + centre + new Vector3(0.5f, -0.5f, 0), o + centre + new Vector3(-0.5f, -0.5f, 0)];
        return s;
    }

    public virtual void Dispose()
    {
        // The placement is a single instance; it must let go before the next test's manager wakes.
        SceneObject.DestroyImmediate(Manager);
        SceneObject.DestroyImmediate(CameraObject);
        ArPlatform.Reset();
        VideoPlayerComponent.PlayerFactory = () => new FfmpegVideoPlayer();
        Platform.Reset();
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        BuildSettings.Reset();
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        Directory.Delete(folder, true);
    }
}

/// <summary>A localization client whose answers the test gives.</summary>
public sealed class FakeLocalizationClient : ILocalizationClient
{
    public List<long> Calls { get; } = [];
    LocalizationCallback? pending;
    public LocalizationStatus Status { get; set; } = LocalizationStatus.NotStarted;
    public bool editorTestMode { get; set; }
    public float globalTimer { get; set; }
    public string ApiUrl { get; set; } = "http://127.0.0.1:9";

    public void ARLocation(LocalizationCallback callback)
    {
        Calls.Add(FrameLoop.Current.FixedStepCount);
        Status = LocalizationStatus.GetGPSData;
        pending = callback;
    }

    /// <param name="failure">The status a failed answer leaves (the server answered, or could not be reached).</param>
    public void Answer(string? id, Transform? zero, StickerInfo[]? stickers, LocalizationStatus failure = LocalizationStatus.CantLocalize)
    {
        var callback = pending ?? throw new InvalidOperationException("No localization is waiting for an answer.");
        pending = null;
        Status = id is null ? failure : LocalizationStatus.Ready;
        callback(id, zero, stickers);
    }

    public LocalizationStatus getLocalizationStatus() => Status;
    public string GetApiURL() => ApiUrl;
}

/// <summary>The main scene interface's side that the placement and behaviours use, with real panel objects.</summary>
public sealed class RecordingUi : Component, IPlacementUi
{
    public SceneObject? localizeProgress { get; set; }
    public SceneObject? notLocalizedForSomeTime { get; set; }
    public bool videoLookAtUser { get; set; }
    public int LocatedCalls;
    public List<float> PlaneHeights { get; } = [];

    public override void Awake()
    {
        localizeProgress ??= new SceneObject("Localize Progress");
        notLocalizedForSomeTime ??= new SceneObject("Not Localized");
        notLocalizedForSomeTime.SetActive(false);
    }

    public void Located() => LocatedCalls++;
    public void planeDebug(float yplane) => PlaneHeights.Add(yplane);
}

/// <summary>Model bundles that the test completes, each request remembered.</summary>
public sealed class FakeBundles : IModelBundleSource
{
    public List<FakeDownload> Requests { get; } = [];
    /// <summary>When set, downloads end at once with this outcome.</summary>
    public Func<string, (IModelBundle? bundle, string? error)>? Immediate { get; set; }

    public IModelBundleDownload Download(string url, string cacheKey)
    {
        var d = new FakeDownload(url, cacheKey);
        Requests.Add(d);
        if (Immediate is { } now)
        {
            var (bundle, error) = now(cacheKey);
            d.End(bundle, error);
        }
        return d;
    }
}

public sealed class FakeDownload(string url, string key) : IModelBundleDownload
{
    public string Url { get; } = url;
    public string Key { get; } = key;
    public bool Done { get; private set; }
    public bool Disposed { get; private set; }
    public float Progress { get; set; }
    public string? Error { get; private set; }
    public IModelBundle? Bundle { get; private set; }
    public bool KeepWaiting => !Done;

    public void End(IModelBundle? bundle, string? error = null)
    {
        Bundle = bundle;
        Error = error;
        Progress = 1;
        Done = true;
    }

    public void Dispose() => Disposed = true;
}

public sealed class FakeBundle(string name, params string[] assets) : IModelBundle
{
    public string Name { get; } = name;
    public int Made { get; private set; }

    public bool Contains(string assetName) => assets.Contains(assetName);

    public SceneObject Instantiate(string assetName, Transform parent)
    {
        Made++;
        var o = new SceneObject(assetName, parent);
        o.AddComponent<MeshRenderer>();
        return o;
    }
}
