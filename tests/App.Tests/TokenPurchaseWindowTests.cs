using System.Collections.Concurrent;
using System.Diagnostics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using System.Text.Json.Nodes;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using StbImageSharp;

namespace Ovarek.App.Tests;

/// <summary>The whole purchase in the program's window: a user signed in with a key taps the token-bound object
/// of the stand-ins' token 2 (the green picture of the simulated street), buys it on the local chain, and the
/// token's record, the label and the chain all name the buyer. Taps go through xdotool; frames are read back
/// from the virtual screen with ffmpeg.</summary>
public class TokenPurchaseWindowTests
{
    // The local chain's deterministic account 2 (a test key of the local node, funded with gold there).
    const string BuyerKey = "0x6370fd033278c143179d81c5526140625662b8daa446c22ee2d73db3707e620c";
    const string Buyer = "0x22d491bde2303f2f43325b2108d26f1eaba1e32b";
    const int Width = 540, Height = 960;

    readonly string data = Path.Combine(Path.GetTempPath(), "ovarek-purchase-window-" + Guid.NewGuid().ToString("N"));
    readonly string shots = Environment.GetEnvironmentVariable("OVAREK_SHOTS") ?? Path.Combine(Path.GetTempPath(), "ovarek-purchase-shots");
    readonly ConcurrentQueue<string> lines = new();
    string display = "", xauthority = "";

    /// <summary>The program's own data folder with the buyer's key and address stored as after a sign-in, and the
    /// running version, so that the main scene keeps them.</summary>
    void StoreSignIn()
    {
        var folder = Path.Combine(data, AppPaths.AppFolderName);
        Directory.CreateDirectory(folder);
        AppPaths.OverrideDataFolder(folder);
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        Preferences.Use(store);
        try
        {
            Assert.True(PreferenceUtils.TrySetPrivateKey(BuyerKey));
            PreferenceUtils.PublicKey = Buyer;
            // Seen once already: the welcome card stays closed.
            Preferences.SetInt(Ovarek.Ar.UIManager.IntroMessageKey, 1);
            Preferences.SetString(Ovarek.Ar.UIManager.VersionKey, new DesktopAppInfo(typeof(Options).Assembly, "/none").AppVersion);
            Preferences.Save();
        }
        finally
        {
            Preferences.Use(null);
            AppPaths.OverrideDataFolder(null);
        }
    }

    Process Start()
    {
        var env = Path.Combine(data, "display");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = string.Join(' ', new[] { "dotnet", Quote(Path.Combine(AppContext.BaseDirectory, "Ovarek.dll")), "--scene", "main", "--verbose", "--size", $"{Width}x{Height}" }
            .Concat(WindowTests.FreePorts().Select(Quote)));
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", "sh", "-c", $"echo \"$DISPLAY $XAUTHORITY\" > {Quote(env + ".part")} && mv {Quote(env + ".part")} {Quote(env)}; exec {command}" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = data;
        var p = running = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Written under another name and renamed: once there, it is whole.
        Until(() => File.Exists(env), 30, "no display");
        var parts = File.ReadAllText(env).Trim().Split(' ');
        (display, xauthority) = (parts[0], parts[1]);
        return p;
    }

    Process? running;

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    string Log => string.Join("\n", lines.TakeLast(80));

    void Until(Func<bool> condition, int seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (running is { HasExited: true }) Assert.Fail($"the program ended before: {what}; log:\n{Log}");
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what} within {seconds} s; log:\n{Log}");
            Thread.Sleep(200);
        }
    }

    bool Logged(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    string Url(string name) =>
        lines.First(l => l.Contains("Stand-ins running: ")).Split(", ").Select(p => p[(p.IndexOf(name + " http", StringComparison.Ordinal) is var i and >= 0 ? i + name.Length + 1 : 0)..])
            .First(u => u.StartsWith("http", StringComparison.Ordinal)).Trim();

    int run;

    /// <summary>The virtual screen's picture of the window, kept under the shots folder.</summary>
    ImageResult Grab(string name)
    {
        Directory.CreateDirectory(shots);
        var file = Path.Combine(shots, $"purchase-{++run:00}-{name}.png");
        Tool("ffmpeg", "-loglevel", "error", "-f", "x11grab", "-video_size", $"{Width}x{Height}", "-i", display + "+0,0", "-frames:v", "1", "-y", file);
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
    }

    // Held for a few frames, as a finger is.
    void Tap(int x, int y) => Tool("xdotool", "mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    void Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XAUTHORITY"] = xauthority;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} failed: {error}");
    }

    /// <summary>A point on the token's green picture, or none: in the densest patch of its greens, so that the green
    /// bar of another picture does not pull it aside.</summary>
    static (int X, int Y)? GreenPicture(ImageResult img)
    {
        bool Green(int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
            return g > 140 && g < 235 && g > r + 60 && g > b + 40;
        }
        var cells = new Dictionary<(int, int), int>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (Green(x, y)) cells[(x / 32, y / 32)] = cells.GetValueOrDefault((x / 32, y / 32)) + 1;
        if (cells.Count == 0) return null;
        var ((cx, cy), count) = cells.MaxBy(c => c.Value);
        if (count < 40) return null;
        // A corner of the picture: the place label's round marker may cover its middle, and UI takes the tap first.
        (int X, int Y)? corner = null;
        for (int y = Math.Max(0, cy * 32 - 48); y < Math.Min(img.Height, cy * 32 + 80); y += 2)
            for (int x = Math.Max(0, cx * 32 - 48); x < Math.Min(img.Width, cx * 32 + 80); x += 2)
                if (Green(x, y) && (corner is null || y - x > corner.Value.Y - corner.Value.X)) corner = (x, y);
        return corner is { } c ? (c.X + 3, c.Y - 3) : null;
    }

    static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    static bool IsAccent((byte R, byte G, byte B) p) => p.G > 150 && p.B > 150 && p.R < 90;

    /// <summary>The owner of a token of the token contract, asked of the chain that the program's blockchain
    /// configuration names for that contract (each run's chain has a port of its own).</summary>
    async Task<string> ChainOwner(string simple, int tokenId)
    {
        using var http = new HttpClient();
        var config = (JsonObject)JsonNode.Parse(await http.GetStringAsync(Url("ChainConfig") + "/config"))!;
        var network = Devstack.ChainConfig.ConfigDocument.NetworksOf(config, Ovarek.Facades.SimpleApi.AddressKey, simple).First();
        var node = Devstack.ChainConfig.ConfigDocument.Entry(config, "URL", network)!;
        var call = new JsonObject
        {
            ["jsonrpc"] = "2.0", ["id"] = 1, ["method"] = "eth_call",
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

    [Fact]
    public async Task A_signed_in_user_taps_a_token_object_buys_it_and_becomes_its_owner()
    {
        StoreSignIn();
        using var program = Start();
        try
        {
            Until(() => Logged("Stand-ins running: "), 60, "the stand-ins did not start");
            // The configuration names the chain once it runs on the port it got; the token screens open after.
            Until(() => Logged("OK: " + Url("ChainConfig") + "/config"), 60, "the blockchain configuration did not load");
            (int X, int Y)? picture = null;
            Until(() => Logged("ARcam x = ") && (picture = GreenPicture(Grab("street"))) is not null, 90, "the token's picture did not show");
            // The configuration stand-in answers once its chain is up; a tap before then is refused with a message.
            Until(() => lines.Any(l => l.Contains("OK: http", StringComparison.Ordinal) && l.EndsWith("/config", StringComparison.Ordinal)), 120,
                "the blockchain configuration did not arrive");

            Tap(picture!.Value.X, picture.Value.Y);
            // The properties sheet: the buy control in the accent colour, bottom right.
            Until(() => IsAccent(Pixel(Grab("properties"), 470, 890)), 30, "the properties screen did not open with buy offered");
            Tap(400, 890);
            Until(() => IsAccent(Pixel(Grab("purchase"), 470, 830)), 30, "the purchase screen did not open");
            Tap(397, 830);
            Until(() => Logged("Purchased successfully"), 120, "the purchase did not complete");
            // The records are written before the loading panel goes; then the label reads them again.
            Until(() => Logged("Is loading panel active: False"), 30, "the purchase screen did not finish");
            Until(() => lines.SkipWhile(l => !l.Contains("Is loading panel active: False", StringComparison.Ordinal))
                .Any(l => l.Contains("/ars/9002", StringComparison.Ordinal)), 30, "the label was not refreshed");
            Grab("after");

            const string simple = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab";
            using var http = new HttpClient();
            var token = JsonNode.Parse(await http.GetStringAsync(Url("NftCache") + $"/contracts/{simple}/nfts/2"))!;
            Assert.Equal(Buyer, token["owner"]!["id"]!.ToString(), StringComparer.OrdinalIgnoreCase);
            Assert.Equal("0", token["price"]!.ToString());
            Assert.Equal(Buyer, await ChainOwner(simple, 2), StringComparer.OrdinalIgnoreCase);
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            program.WaitForExit(10_000);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
