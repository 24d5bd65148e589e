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
    protected readonly ScriptedDevice Device = new();
    readonly string folder = Directory.CreateTempSubdirectory("loc-test").FullName;
    readonly List<SceneObject> created = [];

    protected LocalizationLoopTest()
    {
        Log.SetConsoleEnabled(false);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, "prefs.json")));
        Platform.Network = new ScriptedNetworkReachability();
        Platform.AppInfo = new ScriptedAppInfo { PlatformName = "Linux", DeviceModel = "Test Rig" };
        BuildSettings.Reset();
        LocalizationDevice.Current = Device;
        Device.Clock = () => Loop.TimeSinceStart;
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
        foreach (var o in created) SceneObject.DestroyImmediate(o);
        LocalizationDevice.Current = new ScriptedDevice { Enabled = false };
        Platform.Reset();
        Preferences.Use(null);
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

    public void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId) =>
        LastPose = (xc, recoId);

    public void gpsDebug(float lat, float lon, float hdop) => LastGps = (lat, lon, hdop);
    public void localizationMethodDebug(bool oscp, bool ecef, bool geo) => Method = $"{oscp} {ecef} {geo}";
    public void SetDebugText(int index, string text) { }
}

/// <summary>A device for tests: location that delivers after some seconds, stays initializing, fails or is
/// disabled, and a camera that has an image or not.</summary>
public sealed class ScriptedDevice : ILocalizationDevice
{
    public enum Gps { Delivers, StaysInitializing, Fails }

    public Func<double> Clock { get; set; } = () => 0;
    public Gps Behaviour { get; set; } = Gps.Delivers;
    public bool Enabled { get; set; } = true;
    public double DeliverAfter { get; set; }
    public DeviceFix Fix { get; set; } = new(55.7512436, 37.6184, 150, 5, 1_700_000_000);
    public bool HasImage { get; set; } = true;
    public int LocationStarts { get; private set; }
    public List<string> PermissionRequests { get; } = [];
    public static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0xFF, 0xD9];
    double? startedAt;

    public bool LocationEnabledByUser => Enabled;

    public DeviceLocationStatus LocationStatus
    {
        get
        {
            if (startedAt is null) return DeviceLocationStatus.Stopped;
            if (!Enabled) return DeviceLocationStatus.Failed;
            if (Behaviour == Gps.StaysInitializing || Clock() - startedAt < DeliverAfter) return DeviceLocationStatus.Initializing;
            return Behaviour == Gps.Fails ? DeviceLocationStatus.Failed : DeviceLocationStatus.Running;
        }
    }

    public DeviceFix LastFix => LocationStatus == DeviceLocationStatus.Running ? Fix : default;

    public void StartLocation()
    {
        LocationStarts++;
        startedAt ??= Clock();
    }

    public bool HasPermission(string name) => false;
    public void RequestPermission(string name) => PermissionRequests.Add(name);

    public bool TryGetCameraImage(out int width, out int height, out byte[] rgba)
    {
        (width, height, rgba) = HasImage ? (2, 1, new byte[8]) : (0, 0, []);
        return HasImage;
    }

    public IReadOnlyList<(int Width, int Height, int? FrameRate)> CameraConfigurations { get; set; } = [];

    public byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality) => Jpeg;
}
