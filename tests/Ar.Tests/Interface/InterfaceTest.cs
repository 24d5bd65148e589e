using System.Numerics;
using NftSdkApi.Scripts;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;
using ServerUrlsNs;

namespace Ovarek.Ar.Tests.Interface;

/// <summary>A fresh loop with the main scene's manager object: a localization client that talks to nowhere, the
/// placement beside a scripted client, and the main scene interface with its built controls, on its own data folder.</summary>
public abstract class InterfaceTest : IDisposable
{
    public const double Step = 0.02;
    protected readonly FrameLoop Loop = new();
    protected readonly LogCapture Logs = Log.Capture();
    protected readonly string Folder = Directory.CreateTempSubdirectory("ui-test").FullName;
    protected readonly ScriptedAppInfo App = new() { AppVersion = "2.0" };
    protected readonly RecordingUrlOpener Opener = new();
    protected readonly FakeLocalizationClient Placements = new();
    protected readonly ModelBundleCache Assets;
    protected readonly string DeadUrl = Ovarek.Nft.Core.Tests.Support.DeadPort.Url;
    protected SceneObject CameraObject = null!;
    protected SceneObject Manager = null!;
    protected UIManager Ui = null!;
    protected GetPlaceHoldersDev Placement = null!;
    protected OvarekAPIDev Client = null!;
    protected GetNearObjects Near = null!;

    protected InterfaceTest()
    {
        Log.SetConsoleEnabled(false);
        AppPaths.OverrideDataFolder(Folder);
        Preferences.Use(new PreferenceStore(Path.Combine(Folder, "prefs.json")));
        BuildSettings.Reset();
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, DeadUrl);
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadUrl);
        Platform.AppInfo = App;
        Platform.UrlOpener = Opener;
        ArPlatform.Session = new ScriptedArSession();
        ArPlatform.Location = ScriptedLocationService.Delivering(new LocationData(55.75, 37.61, 150, 5, 0));
        Assets = new ModelBundleCache(Path.Combine(Folder, "bundles"));
    }

    /// <summary>Builds the manager object and runs its start step.</summary>
    protected void Start(bool buildInterface = true)
    {
        Build(buildInterface);
        Loop.Step(0);
    }

    /// <summary>The camera and the manager object, as the main scene's builder makes them.</summary>
    protected void Build(bool buildInterface = true)
    {
        CameraObject = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        CameraObject.AddComponent<Camera>();
        CameraObject.Transform.Position = new Vector3(0, 1.6f, 0);

        Manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        Manager.SetActive(false);
        Client = Manager.AddComponent<OvarekAPIDev>();
        Client.URLs = new ServerURLs([DeadUrl]);
        Placement = Manager.AddComponent<GetPlaceHoldersDev>();
        Placement.kvapi = Placements;
        Ui = Manager.AddComponent<UIManager>();
        Ui.assetCache = Assets;
        Ui.locateOnStart = false;
        Near = Manager.AddComponent<GetNearObjects>();
        AddComponents(Manager);
        if (buildInterface) MainInterfaceBuilder.Build(Ui);
        Manager.SetActive(true);
    }

    protected const string Main = "Main";

    /// <summary>The manager object built by a registered main scene, so that the interface can reload it.</summary>
    protected void LoadMainScene()
    {
        Loop.Scenes.Register(Main, 1, _ => Build());
        Loop.Scenes.LoadNow(Main);
        Loop.Step(0);
    }

    /// <summary>More of the main scene's components on the manager object, before the interface is built.</summary>
    protected virtual void AddComponents(SceneObject manager) { }

    /// <summary>A finger down and up on the middle of <paramref name="c"/>, through the UI event system.</summary>
    protected void Tap(Component c)
    {
        var at = c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Began));
        Steps(1);
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Ended));
        Steps(1);
    }

    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Step(Step);
    }

    protected static T Named<T>(string name) where T : Component =>
        SceneObject.FindAllOfType<T>(includeInactive: true).First(c => c.SceneObject.Name == name);

    protected static Toggle ToggleLabelled(string name) => Named<Toggle>(name);

    public virtual void Dispose()
    {
        foreach (var o in SceneObject.FindAllOfType<RectTransform>(includeInactive: true).Select(r => r.SceneObject.Transform.Root.SceneObject).Distinct().ToList())
            SceneObject.DestroyImmediate(o);
        SceneObject.DestroyImmediate(Manager);
        SceneObject.DestroyImmediate(CameraObject);
        if (NftAppParameters.Instance is { } context) SceneObject.DestroyImmediate(context.SceneObject);
        NftSceneOpener.ResetState();
        RemoveLocationUIManager.ARRemover = null;
        ArPlatform.Reset();
        Platform.Reset();
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        BuildSettings.Reset();
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        Directory.Delete(Folder, true);
    }
}
