/*
 * Keeps each fact in a settable property; version and model start at the fallbacks DesktopAppInfo
 * uses.
 */
namespace Ovarek.Engine;

/// <summary>App and device facts that a test sets.</summary>
public sealed class ScriptedAppInfo : IAppInfo
{
    public string AppVersion { get; set; } = DesktopAppInfo.DefaultVersion;
    /// <summary>
    /// Read once per instance; the folder is shared with other programs.
    /// </summary>
    public string PersistentDataPath { get; set; } = Path.GetTempPath();
    public string SystemLanguage { get; set; } = "English";
    public string DeviceModel { get; set; } = DesktopAppInfo.DefaultDeviceModel;
    public string PlatformName { get; set; } = "Linux";
}
