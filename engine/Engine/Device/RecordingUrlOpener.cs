namespace Ovarek.Engine;

/// <summary>Records what would have been opened, with the same rule as the desktop: http and https only.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = [];

    public IReadOnlyList<string> Opened
    {
        get { lock (opened) return [.. opened]; }
    }

    public bool Open(string url)
    {
        if (!DesktopUrlOpener.TryParseWebUrl(url, out _)) return false;
        lock (opened) opened.Add(url);
        return true;
    }
}
