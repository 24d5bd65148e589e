namespace Ovarek.Engine;

/// <summary>A desktop does not put the screen to sleep under a running window by itself; the flag is kept for
/// whoever asks.</summary>
public sealed class DesktopScreenSleep : IScreenSleep
{
    public bool NeverSleep { get; set; }
}
