namespace Ovarek.Engine;

/// <summary>What the device gives the app, each behind an interface. The desktop implementations are installed
/// by default; tests and the host replace single members.</summary>
public static class Platform
{
    static IAppInfo appInfo = null!;
    static IScreenSleep screenSleep = null!;
    static INetworkReachability network = null!;
    static IUrlOpener urlOpener = null!;
    static IClipboard clipboard = null!;

    static Platform() => Reset();

    public static IAppInfo AppInfo { get => appInfo; set => appInfo = value ?? throw new ArgumentNullException(nameof(value)); }

    public static IScreenSleep ScreenSleep { get => screenSleep; set => screenSleep = value ?? throw new ArgumentNullException(nameof(value)); }

    public static INetworkReachability Network { get => network; set => network = value ?? throw new ArgumentNullException(nameof(value)); }

    public static IUrlOpener UrlOpener { get => urlOpener; set => urlOpener = value ?? throw new ArgumentNullException(nameof(value)); }

    public static IClipboard Clipboard { get => clipboard; set => clipboard = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Puts the desktop implementations back.</summary>
    public static void Reset()
    {
        appInfo = new DesktopAppInfo();
        screenSleep = new DesktopScreenSleep();
        network = new DesktopNetworkReachability();
        urlOpener = new DesktopUrlOpener();
        clipboard = new DesktopClipboard();
    }
}
