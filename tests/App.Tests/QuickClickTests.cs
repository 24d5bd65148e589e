using System.Diagnostics;
using Ovarek.Engine.Raylib;

namespace Ovarek.App.Tests;

/// <summary>A click whose press and release reach the X server back to back, as a tool sends them, on a virtual
/// display of the test's own: raylib's per-frame button state never shows it, the raw presses must.</summary>
public sealed class QuickClickTests : IDisposable
{
    readonly VirtualDisplay x = new("320x240");
    string display => x.Name;

    void Click(int button)
    {
        var info = new ProcessStartInfo("xdotool", ["click", button.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var tool = Process.Start(info)!;
        Assert.True(tool.WaitForExit(10_000), "xdotool did not finish");
        Assert.Equal(0, tool.ExitCode);
    }

    static bool PressSeen(X11ButtonPresses presses, double seconds = 10)
    {
        // The events come over the socket; this bounds the wait for them and measures nothing.
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (presses.TakeLeftPress()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    [Fact]
    public void A_click_sent_as_one_press_and_release_is_seen_as_a_left_press_once()
    {
        using var presses = X11ButtonPresses.TryOpen(display);
        Assert.NotNull(presses);

        Click(1);

        Assert.True(PressSeen(presses), "The quick click was not seen.");
        // Whatever else the click sent (its release) has come in by then; none of it is a second press.
        Assert.False(PressSeen(presses, seconds: 1), "One click was seen as two presses.");
    }

    [Fact]
    public void Without_a_display_there_is_no_watcher()
    {
        Assert.Null(X11ButtonPresses.TryOpen(":" + int.MaxValue));
    }

    public void Dispose() => x.Dispose();
}
