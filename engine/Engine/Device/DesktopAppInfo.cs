using System.Globalization;
using System.Reflection;

namespace Ovarek.Engine;

public sealed class DesktopAppInfo : IAppInfo
{
    public const string DefaultVersion = "1.0";
    public const string DefaultDeviceModel = "Desktop";
    const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";

    readonly Lazy<string> appVersion;
    readonly Lazy<string> deviceModel;

    public DesktopAppInfo() : this(Assembly.GetEntryAssembly(), DmiProductName) { }

    /// <param name="entryAssembly">Whose informational version is the app's version.</param>
    /// <param name="productNameFile">Where the firmware names the machine.</param>
    public DesktopAppInfo(Assembly? entryAssembly, string productNameFile)
    {
        appVersion = new(() => VersionOf(entryAssembly));
        deviceModel = new(() => ReadModel(productNameFile));
    }

    public string AppVersion => appVersion.Value;

    public string PersistentDataPath => AppPaths.DataFolder;

    public string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public string DeviceModel => deviceModel.Value;

    public string PlatformName =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Desktop";

    /// <summary>The language of a culture in English without its region: "en-GB" gives "English".</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.Parent.Equals(CultureInfo.InvariantCulture) && !neutral.Parent.Equals(neutral)) neutral = neutral.Parent;
        return neutral.Equals(CultureInfo.InvariantCulture) ? "Unknown" : neutral.EnglishName;
    }

    static string VersionOf(Assembly? assembly)
    {
        var version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version)) return DefaultVersion;
        // The build appends "+<commit>"; a rebuild of the same version must not count as a new version.
        var plus = version.IndexOf('+');
        return (plus >= 0 ? version[..plus] : version).Trim() is { Length: > 0 } bare ? bare : DefaultVersion;
    }

    static string ReadModel(string file)
    {
        try
        {
            // The name ends up in request headers: keep printable characters only.
            var name = new string(File.ReadAllText(file).Where(c => !char.IsControl(c)).ToArray()).Trim();
            return name.Length > 0 ? name : DefaultDeviceModel;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DefaultDeviceModel;
        }
    }
}
