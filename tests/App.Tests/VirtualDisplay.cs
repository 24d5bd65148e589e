using System.Diagnostics;

namespace Ovarek.App.Tests;

/// <summary>An X server of the test's own: -displayfd picks a free display and prints its number, so no fixed
/// display is assumed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process server;

    public VirtualDisplay(string size)
    {
        var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server = Process.Start(info)!;
        server.BeginErrorReadLine();
        Name = ":" + server.StandardOutput.ReadLine()!.Trim();
    }

    /// <summary>The display, as DISPLAY names it (":5").</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(10_000);
        server.Dispose();
    }
}
