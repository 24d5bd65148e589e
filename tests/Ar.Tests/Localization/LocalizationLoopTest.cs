/*
 * Sets up and tears down the surroundings of a localization test: the constructor swaps scripted
 * services into static holders such as Platform, ArPlatform and Preferences, and Dispose puts them
 * back. The holders are shared by the whole process, so whatever the constructor replaces has to
 * be undone at the end. A derived test calls AddCamera, then AddClient, then steps Loop, which
 * drives the client. Objects made through Track are remembered and destroyed with the test.
 */
using System.Numerics;
using Ovarek.Engine;
using ServerUrlsNs;

namespace Ovarek.Ar.Tests.Localization;

/// <summary>A fresh frame loop, log capture, preference store and platform per test, with helpers to build the
/// main scene's manager object and AR camera.</summary>
public abstract class LocalizationLoopTest : IDisposable
{
    protected readonly FrameLoop Loop = new();
    protected readonly LogCapture Logs = Log.Capture();
    public static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0xFF, 0xD9];
    /// <summary>
    /// The last-but-one value, 5, comes back as hdop in the requests, and the latitude goes out
    /// shortened to 55.75124.
    /// </summary>
    public static readonly LocationData StreetFix = new(55.7512436, 37.6184, 150, 5, 1_700_000_000);
    protected readonly ScriptedLocationService Location;
    protected readonly ScriptedArSession Session = new();
    protected readonly ScriptedPermissions Permissions = new();
    readonly string folder = Directory.CreateTempSubdirectory("loc-test").FullName;
    readonly List<SceneObject> created = [];

    /// <summary>The test's own data folder, in place of the user's.</summary>
    protected string DataFolder => Path.Combine(folder, "data");

    protected LocalizationLoopTest()
    {
        Log.SetConsoleEnabled(false);
        AppPaths.OverrideDataFolder(DataFolder);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, "prefs.json")));
        Platform.Network = new ScriptedNetworkReachability();
        Platform.AppInfo = new ScriptedAppInfo { PlatformName = "Linux", DeviceModel = "Test Rig" };
        BuildSettings.Reset();
        // The clock is read through a lambda at each call, so the time of a fix follows the frames
        // the test steps.
        Location = ScriptedLocationService.Delivering(StreetFix, clock: () => Loop.TimeSinceStart);
        ArPlatform.Location = Location;
        ArPlatform.Session = Session;
        ArPlatform.Permissions = Permissions;
        Session.SetCameraImage(2, 1, new byte[8]);
        // The encoder ignores the frame and returns the same eight bytes, so tests can compare
        // lengths and whole request bodies exactly.
        OvarekAPIDev.JpegEncoder = (_, _, _, _) => PooledBytes.Copy(Jpeg);
    }

    /// <summary>The AR camera, tagged "MainCamera".</summary>
    protected SceneObject AddCamera(Vector3 position, Quaternion rotation)
    {
        var camera = Track(new SceneObject("AR Camera") { Tag = "MainCamera" });
        camera.AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    /// <summary>A manager object with the client, its debug panel, and the server list pointing at <paramref name="baseUrl"/>.</summary>
    protected OvarekAPIDev AddClient(string baseUrl, Action<OvarekAPIDev>? configure = null)
    {
        var manager = Track(new SceneObject("Manager") { Tag = "Manager" });
        // The object stays inactive while it is put together, so the server list and the caller's
        // settings are in place before the client becomes active.
        manager.SetActive(false);
        manager.AddComponent<RecordingPanel>();
        var client = manager.AddComponent<OvarekAPIDev>();
        client.URLs = new ServerURLs([baseUrl]);
        configure?.Invoke(client);
        manager.SetActive(true);
        return client;
    }

    protected SceneObject Track(SceneObject o)
    {
        created.Add(o);
        return o;
    }

    public virtual void Dispose()
    {
        // Objects go first, while the test's platform, preferences and paths still stand; the
        // folder goes last, once nothing set here points into it.
        foreach (var o in created) SceneObject.DestroyImmediate(o);
        ArPlatform.Reset();
        OvarekAPIDev.JpegEncoder = null;
        Platform.Reset();
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        BuildSettings.Reset();
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        Directory.Delete(folder, true);
    }
}

/// <summary>The debug panel's side of the main scene interface, recording what the client shows.</summary>
public sealed class RecordingPanel : Component, ILocalizationDebugPanel
{
    public List<string> StatusLines { get; } = [];
    public (float Xc, string? RecoId)? LastPose;
    public (float Lat, float Lon, float Hdop)? LastGps;
    public string? Method;

    public void statusDebug(string text) => StatusLines.Add(text);

    /// <summary>
    /// Keeps just the first coordinate and the id; tests take a nonzero Xc as the sign of a shown
    /// answer.
    /// </summary>
    public void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId) =>
        LastPose = (xc, recoId);

    public void gpsDebug(float lat, float lon, float hdop) => LastGps = (lat, lon, hdop);
    public void localizationMethodDebug(bool oscp, bool ecef, bool geo) => Method = $"{oscp} {ecef} {geo}";
    public void SetDebugText(int index, string text) { }
}
