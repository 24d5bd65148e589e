using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Ovarek.App.Tests;

/// <summary>The local stand-ins and their chain as a process of their own, on ports the system picks, so that
/// several runs of the program (a restart, say) talk to the same servers and the same chain.</summary>
public sealed class StandInsProcess : IDisposable
{
    readonly Process process;
    readonly ConcurrentQueue<string> lines = new();
    readonly Dictionary<string, string> urls = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="data">XDG_DATA_HOME of the stand-ins: their records live there.</param>
    public StandInsProcess(string data, int seconds = 120)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A background test run ignores SIGINT; the stand-ins are stopped the way a terminal stops them.
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Ovarek.Devstack.dll") }
                     .Concat(Devstack.DevStackPorts.Names.SelectMany(n => new[] { "--port", n + "=0" })))
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["XDG_DATA_HOME"] = data;
        process = ProgramWindow.StartKeepingLines(psi, lines);
        var watch = Stopwatch.StartNew();
        while (!lines.Any(l => l.StartsWith("Ctrl+C stops them", StringComparison.Ordinal)))
        {
            if (process.HasExited || watch.Elapsed.TotalSeconds > seconds) Assert.Fail("the stand-ins did not start:\n" + string.Join("\n", lines));
            Thread.Sleep(100);
        }
        foreach (var line in lines)
            if (line.Split(" running on ") is [var name, var url]) urls[name] = url.Trim();
    }

    public string Url(string name) => urls.TryGetValue(name, out var url) ? url : throw new InvalidOperationException($"no stand-in {name}: " + string.Join("\n", lines));

    /// <summary>The program's options that point it at these stand-ins instead of starting its own.</summary>
    public IEnumerable<string> ProgramOptions() =>
    [
        "--no-devstack",
        "--set", "Localization.Presets=[\"" + Url("Localization") + "\"]",
        "--set", "ContentServer.BaseUrl=" + Url("Content"),
        "--set", "Markers.ContentBaseUrl=" + Url("Markers"),
        "--set", "NftCache.BaseUrl=" + Url("NftCache"),
        "--set", "BlockchainConfig.BaseUrl=" + Url("ChainConfig"),
        "--set", "Metadata.BaseUrl=" + Url("Metadata"),
    ];

    /// <summary>Waits until the configuration stand-in names the running chain (it answers 503 while the chain
    /// starts and then names it).</summary>
    public void AwaitChain(int seconds = 240)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(40) };
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited) Assert.Fail("the stand-ins ended:\n" + string.Join("\n", lines));
            try
            {
                if (http.GetAsync(Url("ChainConfig") + "/config").GetAwaiter().GetResult().StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"the chain did not start within {seconds} s:\n" + string.Join("\n", lines));
            Thread.Sleep(500);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!process.WaitForExit(20_000)) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
