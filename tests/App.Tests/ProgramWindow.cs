using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using StbImageSharp;

namespace Ovarek.App.Tests;

/// <summary>The program in a virtual screen of its own, driven as a user drives it: taps go through xdotool,
/// frames are read back from the screen with ffmpeg, and every log line is kept for the waits.</summary>
public sealed class ProgramWindow : IDisposable
{
    readonly Process process;
    readonly ConcurrentQueue<string> lines = new();
    readonly string shots, shotPrefix;
    readonly int width, height;
    readonly string display, xauthority;
    int grabbed;

    /// <param name="data">XDG_DATA_HOME of the run: two runs with the same one are the same user's.</param>
    /// <param name="shotPrefix">Names the screen grabs kept under OVAREK_SHOTS (or the temporary folder).</param>
    public ProgramWindow(string data, int width, int height, string shotPrefix, IEnumerable<string> args)
    {
        (this.width, this.height, this.shotPrefix) = (width, height, shotPrefix);
        shots = Environment.GetEnvironmentVariable("OVAREK_SHOTS") ?? Path.Combine(Path.GetTempPath(), "ovarek-window-shots");
        var env = Path.Combine(data, "display-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = string.Join(' ', new[] { "dotnet", Quote(Path.Combine(AppContext.BaseDirectory, "Ovarek.dll")), "--verbose", "--size", $"{width}x{height}" }
            .Concat(args.Select(Quote)));
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24", "sh", "-c", $"echo \"$DISPLAY $XAUTHORITY\" > {Quote(env + ".part")} && mv {Quote(env + ".part")} {Quote(env)}; exec {command}" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = data;
        process = StartKeepingLines(psi, lines);
        // Written under another name and renamed: once there, it is whole.
        Until(() => File.Exists(env), 30, "no display");
        var parts = File.ReadAllText(env).Trim().Split(' ');
        (display, xauthority) = (parts[0], parts[1]);
    }

    /// <summary>Starts the process with both of its outputs read line by line into <paramref name="lines"/>.</summary>
    internal static Process StartKeepingLines(ProcessStartInfo psi, ConcurrentQueue<string> lines)
    {
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public IEnumerable<string> Lines => lines;

    public string Log => string.Join("\n", lines.TakeLast(80));

    public bool Logged(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for the condition, at most <paramref name="seconds"/>; a program that ends first fails the wait.</summary>
    public void Until(Func<bool> condition, int seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited) Assert.Fail($"the program ended before: {what}; log:\n{Log}");
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what} within {seconds} s; log:\n{Log}");
            Thread.Sleep(200);
        }
    }

    /// <summary>The virtual screen's picture of the window, kept under the shots folder.</summary>
    public ImageResult Grab(string name) => WindowTests.Load(GrabFile(name));

    public string GrabFile(string name)
    {
        Directory.CreateDirectory(shots);
        var file = Path.Combine(shots, $"{shotPrefix}-{++grabbed:00}-{name}.png");
        Tool("ffmpeg", "-loglevel", "error", "-f", "x11grab", "-video_size", $"{width}x{height}", "-i", display + "+0,0", "-frames:v", "1", "-y", file);
        return file;
    }

    /// <summary>A press held for a few frames, as a finger is.</summary>
    public void Tap(int x, int y) => Tool("xdotool", "mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.3", "mouseup", "1");

    /// <summary>Taps until the tap shows its effect, at most <paramref name="seconds"/>: a press and release that
    /// both fall within one slow frame (the scene still loading, a busy machine) are never seen. Only for taps
    /// that do nothing more when repeated.</summary>
    public void TapUntil(int x, int y, Func<bool> effect, int seconds, string what, int retryAfter = 5)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Tap(x, y);
            var tapped = Stopwatch.StartNew();
            while (tapped.Elapsed.TotalSeconds < retryAfter)
            {
                if (effect()) return;
                if (process.HasExited) Assert.Fail($"the program ended before: {what}; log:\n{Log}");
                if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what} within {seconds} s; log:\n{Log}");
                Thread.Sleep(200);
            }
        }
    }

    void Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XAUTHORITY"] = xauthority;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"{name} did not end");
        Assert.True(p.ExitCode == 0, $"{name} failed: {error.Result}");
    }

    /// <summary>Closes the program as closing its window does (SIGTERM) and waits for it to end.</summary>
    public void Quit(int seconds = 60)
    {
        var program = WindowTests.ProgramProcess(process.Id);
        Assert.True(program > 0, "no program process under the virtual screen");
        using (var kill = Process.Start("kill", ["-TERM", program.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(process.WaitForExit(seconds * 1000), $"the program kept running after SIGTERM; log:\n{Log}");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}; log:\n{Log}");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
        // The whole log beside the screen grabs, for a failure to be read after the run.
        try
        {
            Directory.CreateDirectory(shots);
            File.WriteAllLines(Path.Combine(shots, shotPrefix + ".log"), lines);
        }
        catch (IOException) { }
    }

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    public static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int y) => WindowTests.Pixel(img, x, y);

    /// <summary>The accent colour of the buttons that go on (Buy, Pay, Approve).</summary>
    public static bool IsAccent((byte R, byte G, byte B) p) => p.G > 150 && p.B > 150 && p.R < 90;

    /// <summary>A point on the green picture of the stand-ins' token 2, or none: in the densest patch of its greens,
    /// so that the green bar of another picture does not pull it aside.</summary>
    public static (int X, int Y)? GreenPicture(ImageResult img)
    {
        bool Green(int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
            return g > 140 && g < 235 && g > r + 60 && g > b + 40;
        }
        var cells = new Dictionary<(int, int), int>();
        for (int y = 0; y < img.Height; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
                if (Green(x, y)) cells[(x / 32, y / 32)] = cells.GetValueOrDefault((x / 32, y / 32)) + 1;
        }

        if (cells.Count == 0) return null;
        var ((cx, cy), count) = cells.MaxBy(c => c.Value);
        if (count < 40) return null;
        // A corner of the picture: the place label's round marker may cover its middle, and UI takes the tap first.
        (int X, int Y)? corner = null;
        for (int y = Math.Max(0, cy * 32 - 48); y < Math.Min(img.Height, cy * 32 + 80); y += 2)
        {
            for (int x = Math.Max(0, cx * 32 - 48); x < Math.Min(img.Width, cx * 32 + 80); x += 2)
                if (Green(x, y) && (corner is null || y - x > corner.Value.Y - corner.Value.X)) corner = (x, y);
        }

        return corner is { } c ? (c.X + 3, c.Y - 3) : null;
    }

    /// <summary>The owner of a token of the token contract, asked of the chain that the blockchain configuration
    /// at <paramref name="chainConfig"/> names for that contract (each run's chain has a port of its own).</summary>
    public static async Task<string> ChainOwner(string chainConfig, string simple, int tokenId)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var config = (JsonObject)JsonNode.Parse(await http.GetStringAsync(chainConfig + "/config"))!;
        var network = Devstack.ChainConfig.ConfigDocument.NetworksOf(config, Ovarek.Facades.SimpleApi.AddressKey, simple).First();
        var node = Devstack.ChainConfig.ConfigDocument.Entry(config, "URL", network)!;
        var call = new JsonObject
        {
            ["jsonrpc"] = "2.0",
            ["id"] = 1,
            ["method"] = "eth_call",
            ["params"] = new JsonArray(new JsonObject
            {
                ["to"] = simple,
                ["data"] = new Token.Contracts.Contracts.QV.ContractDefinition.GetNftOwnerFunction { Id = tokenId }.GetCallData().ToHex(prefix: true),
            }, "latest"),
        };
        var answer = await http.PostAsync(node, new StringContent(call.ToJsonString(), System.Text.Encoding.UTF8, "application/json"));
        var text = await answer.Content.ReadAsStringAsync();
        var result = JsonNode.Parse(text)?["result"]?.ToString() ?? throw new InvalidOperationException("The node answered: " + text);
        return "0x" + result[^40..];
    }

    /// <summary>The owner the NFT cache's record of a token names.</summary>
    public static async Task<string> RecordOwner(string nftCache, string simple, int tokenId)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var token = JsonNode.Parse(await http.GetStringAsync(nftCache + $"/contracts/{simple}/nfts/{tokenId}"))!;
        return token["owner"]!["id"]!.ToString();
    }
}
