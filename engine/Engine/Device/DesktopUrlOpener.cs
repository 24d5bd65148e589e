using System.ComponentModel;

namespace Ovarek.Engine;

/// <summary>Hands web addresses to the desktop's browser through xdg-open, started directly with the address as
/// its one argument. Only absolute http and https addresses are opened: anything else (a file, a custom scheme,
/// a text that only looks like an option) is refused.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public const string Tool = "xdg-open";

    readonly string? searchPath;

    public DesktopUrlOpener() : this(null) { }

    /// <param name="searchPath">Folders to find xdg-open in, PATH-style; null reads $PATH.</param>
    public DesktopUrlOpener(string? searchPath) => this.searchPath = searchPath;

    public bool Open(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Warning($"Refused to open \"{url}\": only absolute http and https addresses are opened.");
            return false;
        }
        var tool = ChildProcess.Find(Tool, searchPath);
        if (tool is null)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: {Tool} is not installed.");
            return false;
        }
        try
        {
            ChildProcess.Launch(ChildProcess.StartInfo(tool, [uri.AbsoluteUri], redirectOutput: false, redirectError: false));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) &&
            parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}
