/*
 * Turns the command line into one Options record and gathers every complaint in Errors instead of
 * stopping at the first. Parse walks the arguments once, collects values in locals and copies them
 * into the record at the end; ParseTap and ParseHold read the two compound formats and return null
 * for a malformed one. Program.Main looks at Help first, then adds faults from the settings and
 * ports to Errors, and starts nothing if there are any.
 */
using System.Globalization;
using Ovarek.Engine;

namespace Ovarek.App;

/// <summary>Command-line options of the desktop program.</summary>
public sealed record Options
{
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Parse holds its own copies of the defaults 90, 540 and 960 and writes them over these, so a
    /// changed default must be changed there and in Usage too.
    /// </summary>
    public int Frames { get; init; } = 90;
    public string? StartScene { get; init; }
    /// <summary>
    /// Kept as typed: Parse does not look inside it, and the location service reads it when the
    /// platform is installed.
    /// </summary>
    public string? Gps { get; init; }
    public string? CameraImage { get; init; }
    public bool NoDevstack { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Help { get; init; }
    public bool Verbose { get; init; }
    public bool Stats { get; init; }
    /// <summary>
    /// Raw texts by key. Main passes each to BuildSettings, which can still refuse one and so add
    /// an error.
    /// </summary>
    public Dictionary<string, string> Settings { get; init; } = [];
    public List<string> Errors { get; init; } = [];
    public List<ScriptedTap> Taps { get; init; } = [];
    public List<ScriptedKeyHold> Holds { get; init; } = [];

    public const string Usage = """
        Usage: Ovarek [options]
          --screenshot FILE   draw --frames frames, save a PNG screenshot to FILE and exit
          --frames N          frames to draw before the screenshot (default 90)
          --scene NAME        start in this scene instead of the intro (intro, main, markers, ui-sample; wallet-session, wallet-transaction, popup, loading show the token overlays;
                              token-other, token-owner, token-purchase, token-binding, token-failure the token screens;
                              account, account-key, account-tokens, account-history, account-wallets, account-approve the account scene;
                              account-flow-key, account-flow-wallet walk the whole sign-in and quit)
          --size WxH          window size in pixels (default 540x960)
          --gps LAT,LON[,ACC] the location fix at the start of the simulated street
          --camera-image PATH a photo, or a folder of frames, in place of the simulated street
          --set KEY=VALUE     override a setting (repeatable); a setting that is not a text takes a JSON
                              value, e.g. --set 'Localization.Presets=["http://127.0.0.1:14348"]'.
                              Devstack.Port.NAME sets a stand-in's port (Localization, Content,
                              Markers, NftCache, ChainConfig, Metadata, Chain; 0 picks a free one)
          --tap X,Y@FRAME     tap the window pixel X,Y (from the top left) on frame FRAME (repeatable)
          --hold KEY@FROM-TO  hold KEY (e.g. D) from frame FROM to frame TO (repeatable)
          --no-devstack       start no local stand-in servers: talk to the servers of the settings file
          --verbose           show every log line on the console, not only warnings and errors
          --stats             print frame times at exit: count, mean, p95, p99 and the worst frame
          --help              show this text
        """;

    /// <summary>
    /// Names must be lower case here, because Parse lowers the user's text before looking it up.
    /// Main maps the same names to scenes, and one added only here would open the intro.
    /// </summary>
    public static readonly IReadOnlyList<string> Scenes = ["intro", "main", "markers", "ui-sample", .. Samples.WalletSample.Names, .. Samples.TokenScreensSample.Names, .. Samples.AccountSample.Names, .. Samples.AccountFlow.Names];

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var settings = new Dictionary<string, string>();
        var errors = new List<string>();
        string? screenshot = null, scene = null, gps = null, cameraImage = null;
        int frames = 90, width = 540, height = 960;
        bool help = false, noDevstack = false, verbose = false, stats = false;
        var taps = new List<ScriptedTap>();
        var holds = new List<ScriptedKeyHold>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. At the
            // end of the arguments it records the error and returns null, which each caller has to
            // accept.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--screenshot": screenshot = Next(); break;
                case "--frames":
                    // A missing value fails here as well, so it yields two messages: the one from
                    // Next and this one. On "0" or "abc" the default of 90 stays.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0) frames = f;
                    else errors.Add("--frames takes a positive whole number");
                    break;
                case "--scene":
                    scene = Next();
                    // A null scene was already reported by Next. The name is stored as typed, and
                    // Main lowers it again before choosing.
                    if (scene is not null && !Scenes.Contains(scene.ToLowerInvariant()))
                        errors.Add($"--scene takes one of {string.Join(", ", Scenes)}, not {scene}");
                    break;
                case "--gps": gps = Next(); break;
                case "--camera-image": cameraImage = Next(); break;
                case "--size":
                    var s = Next()?.Split('x');
                    // Exactly two positive numbers around a lower-case x: "800x600" passes, while
                    // "800X600" stays one part and is refused. Width and height change together or
                    // not at all.
                    if (s is { Length: 2 } && int.TryParse(s[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(s[1], CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
                    { width = w; height = h; }
                    else
                    {
                        errors.Add("--size takes WIDTHxHEIGHT");
                    }

                    break;
                case "--set":
                    var kv = Next();
                    // Splits at the first equals sign, so the value may hold more of them: "A=b=c"
                    // sets A to "b=c". "A=" gives an empty value, and "=b" is refused for want of
                    // a key. When a key is repeated, the last value wins.
                    int eq = kv?.IndexOf('=') ?? -1;
                    if (kv is not null && eq > 0) settings[kv[..eq]] = kv[(eq + 1)..];
                    else errors.Add("--set takes KEY=VALUE");
                    break;
                case "--tap":
                    if (ParseTap(Next()) is { } tap) taps.Add(tap);
                    else errors.Add("--tap takes X,Y@FRAME");
                    break;
                case "--hold":
                    if (ParseHold(Next()) is { } hold) holds.Add(hold);
                    else errors.Add("--hold takes KEY@FROM-TO");
                    break;
                case "--no-devstack": noDevstack = true; break;
                case "--stats": stats = true; break;
                case "--verbose": verbose = true; break;
                case "--help" or "-h": help = true; break;
                default: errors.Add($"unknown option {a}"); break;
            }
        }
        // The properties are init-only, so the collected values go in through one copy. The record
        // is returned even with errors, and the caller must check Errors before using it.
        return o with { ScreenshotPath = screenshot, Frames = frames, StartScene = scene, Gps = gps, CameraImage = cameraImage, Width = width, Height = height, Help = help, Verbose = verbose, Stats = stats, NoDevstack = noDevstack, Settings = settings, Errors = errors, Taps = taps, Holds = holds };
    }

    /// <summary>
    /// Reads "D@10-40" as key D from frame 10 to frame 40. Case does not matter, and equal frames
    /// are allowed. The dash is the separator, so a negative frame such as "D@-5-10" makes three
    /// parts and returns null, as does null text.
    /// </summary>
    static ScriptedKeyHold? ParseHold(string? text)
    {
        var at = text?.Split('@');
        var range = at is { Length: 2 } ? at[1].Split('-') : null;
        if (range is { Length: 2 } && Enum.TryParse<Key>(at![0], ignoreCase: true, out var key) && key != Key.None
            && int.TryParse(range[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var from) && from >= 0
            && int.TryParse(range[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var to) && to >= from)
        {
            return new ScriptedKeyHold(key, from, to);
        }

        return null;
    }

    /// <summary>
    /// Reads "270,480@30" as the pixel (270, 480) on frame 30. Coordinates may be fractions with a
    /// point, as the comma separates them; the frame must be a whole number from 0 up. Null or
    /// malformed text returns null, and Parse turns that into an error.
    /// </summary>
    static ScriptedTap? ParseTap(string? text)
    {
        var at = text?.Split('@');
        var xy = at is { Length: 2 } ? at[0].Split(',') : null;
        if (xy is { Length: 2 }
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(at![1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame >= 0)
        {
            return new ScriptedTap(new(x, y), frame);
        }

        return null;
    }
}
