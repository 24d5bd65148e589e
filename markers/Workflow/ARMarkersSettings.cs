namespace Ovarek.Markers;

/// <summary>The marker scene's two stored settings. One instance per process: the width read at its creation is
/// kept, so a width changed in the settings panel takes effect only after a restart.</summary>
public sealed class ARMarkersSettings
{
    public const string DebugMarkerWidthSettingName = "DebugMarkerWidth";
    public const string ShowAllActivatedVideosSettingName = "ShowAllActivatedVideos";

    static readonly object Gate = new();
    static ARMarkersSettings? instance;

    readonly float _debugMarkerWidthCache;

    ARMarkersSettings()
    {
        DebugMarkerWidth = Preferences.GetFloat(DebugMarkerWidthSettingName, 0f);
        ShowAllActivatedVideos = Preferences.GetInt(ShowAllActivatedVideosSettingName, 0) > 0;
        _debugMarkerWidthCache = DebugMarkerWidth;
    }

    public static ARMarkersSettings Instance
    {
        get
        {
            if (instance is null)
            {
                lock (Gate) instance ??= new ARMarkersSettings();
            }
            return instance;
        }
    }

    /// <summary>Marker width in metres that overrides the lists' sizes; 0 is off.</summary>
    public float DebugMarkerWidth { get; set; }

    public bool ShowAllActivatedVideos { get; set; }

    /// <summary>The width as it was when this process read it.</summary>
    public float DebugMarkerWidthCache => _debugMarkerWidthCache;

    public bool AppRestartRequired => _debugMarkerWidthCache != DebugMarkerWidth;

    public void Save()
    {
        Preferences.SetFloat(DebugMarkerWidthSettingName, DebugMarkerWidth);
        Preferences.SetInt(ShowAllActivatedVideosSettingName, ShowAllActivatedVideos ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>Forgets the instance, as a new process would; for tests.</summary>
    internal static void Forget()
    {
        lock (Gate) instance = null;
    }
}
