/*
 * Runs the built program as a separate process in a virtual X screen and judges it by its exit
 * code, its log and the pixels of its screenshot. RunProgram and RunProgramIn sit on StartProgram
 * and return once the program has ended or timed out; the signal test calls StartProgram itself
 * because it has to act while the program runs. Load and Pixel turn a screenshot into colours, for
 * UiWindowTests too. Unless the caller names a data folder, a run gets a new one.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Ovarek.App.Tests;

/// <summary>Runs the real program in a virtual X screen and reads back its screenshot.</summary>
public class WindowTests
{
    static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Ovarek.dll");

    /// <summary>Every stand-in on a port the system picks, so that nothing else listening on the program's
    /// default ports can answer in its place.</summary>
    internal static IEnumerable<string> FreePorts() =>
        Devstack.DevStackPorts.Names.SelectMany(n => new[] { "--set", $"{DevstackSettings.PortPrefix}{n}=0" });

    /// <summary>
    /// The process returned is the outer wrapper; the program is a descendant of it, which
    /// ProgramProcess finds. Both output streams are redirected, so the caller has to read them, or
    /// a full pipe would block the program.
    /// </summary>
    internal static Process StartProgram(IEnumerable<string> args, string? dataHome = null)
    {
        // A test run in the background inherits an ignored SIGINT, which a program cannot undo; a terminal's
        // Ctrl+C reaches a program that handles it the default way, so the program starts that way.
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -a, xvfb-run looks for a free display number, so runs side by side do not collide.
        // ArgumentList passes each entry as one argument, which keeps the -s value with its spaces
        // whole.
        foreach (var a in new[] { "--default-signal=INT,TERM", "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramPath }.Concat(FreePorts()).Concat(args))
            psi.ArgumentList.Add(a);
        // A new folder name per run keeps preferences stored by earlier runs out of the result; a
        // test whose data must be there before the start passes dataHome.
        psi.Environment["XDG_DATA_HOME"] = dataHome ?? Path.Combine(Path.GetTempPath(), "ovarek-window-test-" + Guid.NewGuid().ToString("N"));
        return Process.Start(psi)!;
    }

    internal static (int exitCode, string output) RunProgram(params string[] args) => RunProgramIn(null, args);

    /// <summary>
    /// The output is all of stdout followed by all of stderr, so the order across the two streams
    /// is not the order in time.
    /// </summary>
    internal static (int exitCode, string output) RunProgramIn(string? dataHome, params string[] args)
    {
        using var p = StartProgram(args, dataHome);
        // Both reads start before the wait: reading one stream to its end first could leave the
        // program stuck on the other's full pipe, and it would not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Killing p alone would leave the virtual screen and the program below it running.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Four channels are forced whatever the file holds, because Pixel counts four bytes to a
    /// pixel.
    /// </summary>
    internal static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    internal static (byte r, byte g, byte b) Pixel(ImageResult img, int x, int y)
    {
        // Rows follow each other from the top: at width 540, pixel (10, 2) starts at byte (2 * 540
        // + 10) * 4 = 4360. An x past the width would read from the next row.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [Fact]
    public void The_main_scene_localizes_against_the_stand_ins_and_draws_the_anchored_content()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ovarek-main-{Guid.NewGuid():N}.png");
        var (code, output) = RunProgram("--scene", "main", "--verbose", "--set", "Devstack.StartChain=false", "--screenshot", shot, "--frames", "240");
        Assert.True(code == 0, output);
        var img = Load(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));

        // The image cards of the sample street are magenta to violet, a colour the street itself never has.
        int card = 0;
        // Every second pixel both ways is sampled, so the 500 asked for below stands for about
        // 2000 of the picture's 518400.
        for (int y = 0; y < img.Height; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b) = Pixel(img, x, y);
                if (r > 120 && b > 170 && g < 90) card++;
            }
        }

        // The message is built even when the check passes, so Math.Min is needed: a log under 3000
        // characters would otherwise make the range throw.
        Assert.True(card > 500, $"only {card} card pixels; log:\n{output[^Math.Min(output.Length, 3000)..]}");
        Assert.Contains("ARcam x = ", output);
        // It talked to its own stand-ins, not to whatever listens on the default ports.
        Assert.Contains("Stand-ins running: ", output);
        Assert.DoesNotContain("Localization http://127.0.0.1:14348", output);
        Assert.DoesNotContain("Can't localize client or no stickers", output);
        // Sky above the street, between the status line and the intro card.
        var sky = Pixel(img, img.Width / 2, img.Height * 17 / 100);
        // At 540x960 the point is (270, 163).
        Assert.True(sky.b > sky.r, $"sky pixel {sky}");
        File.Delete(shot);
    }

    [Fact]
    public void A_tap_on_locate_localizes_again_and_the_status_line_and_good_counter_follow()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ovarek-locate-{Guid.NewGuid():N}.png");
        // From where the street starts: the first localization there counts as a good one.
        var (code, output) = RunProgram("--scene", "main", "--set", "Devstack.StartChain=false", "--verbose",
            "--tap", "270,897@200", "--screenshot", shot, "--frames", "330");
        Assert.True(code == 0, output);
        File.Delete(shot);

        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // Indexes are kept instead of lines, so that the log can be cut where the second
        // localization starts.
        var locates = Enumerable.Range(0, lines.Count).Where(i => lines[i].EndsWith("Locate: a new localization starts", StringComparison.Ordinal)).ToList();
        // The first comes from the start of the scene, the second from the tap.
        Assert.True(locates.Count == 2, $"{locates.Count} localizations started; log:\n{output[^Math.Min(output.Length, 3000)..]}");
        // The cut ties each message to its cause: the count of 1 must come before the tap's
        // localization, the count of 2 after it.
        var before = lines.Take(locates[1]).ToList();
        var after = lines.Skip(locates[1]).ToList();
        Assert.Contains(before, l => l.EndsWith("Good loc = 1, Bad loc = 0", StringComparison.Ordinal));
        Assert.Contains(after, l => l.EndsWith("Status: Waiting response", StringComparison.Ordinal));
        Assert.Contains(after, l => l.EndsWith("Good loc = 2, Bad loc = 0", StringComparison.Ordinal));
        Assert.EndsWith("Status: Localized", after.Last(l => l.Contains("Status: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row is refused for its own reason; 99999, for one, lies above 65535, the highest port
    /// number.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--scene", "nope")]
    [InlineData("--set", "Localization.Presets=http://127.0.0.1:1")]
    [InlineData("--set", "Devstack.Port.Localization=99999")]
    public void Bad_options_are_refused_with_the_usage_text(string option, string value)
    {
        var (code, output) = RunProgram(option, value);
        // Exit code 2 tells a refused command line from a normal end (0) and from RunProgramIn's
        // -1 for a timeout.
        Assert.True(code == 2, output);
        Assert.Contains("Usage: Ovarek", output);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_closes_the_program_as_closing_the_window_does(string signal)
    {
        // No --frames here: the run is meant to end by the signal alone.
        using var p = StartProgram(["--scene", "main", "--verbose", "--set", "Devstack.StartChain=false"]);
        var output = new System.Text.StringBuilder();
        var running = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            // The two streams' handlers can run at the same time on different threads, and
            // StringBuilder does not allow that without a lock.
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("Stand-ins running", StringComparison.Ordinal) == true) running.Set();
        };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Before this line is logged the program's process may not exist yet, and
            // ProgramProcess would throw.
            Assert.True(running.Wait(TimeSpan.FromSeconds(120)), "the program did not start its stand-ins");
            int program = ProgramProcess(p.Id);
            using (var kill = Process.Start("kill", ["-" + signal, program.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "the program kept running after SIG" + signal);
            // The wait with a timeout can return before the last output lines are handled; this
            // one also waits for the end of both streams.
            p.WaitForExit();
            lock (output) Assert.True(p.ExitCode == 0, output.ToString());
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The program's own process among the descendants of the virtual-screen wrapper.</summary>
    internal static int ProgramProcess(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // /proc also holds folders that are not processes, such as sys.
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The command name stands in brackets and may itself hold spaces or brackets, so
                // fields are counted after the last one. "812 (dotnet) S 790 812" leaves "S 790
                // 812", and item 1 is the parent, 790.
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        bool Descends(int pid)
        {
            // Climbs from parent to parent. The limit of 64 ends the walk even if ids reused
            // during the listing form a loop.
            for (int i = 0; i < 64 && parents.TryGetValue(pid, out var parent); i++, pid = parent)
                if (parent == root) return true;
            return false;
        }
        foreach (var (pid, _) in parents)
        {
            if (!Descends(pid)) continue;
            string cmdline;
            try { cmdline = File.ReadAllText($"/proc/{pid}/cmdline"); }
            catch (IOException) { continue; }
            // The wrappers carry Ovarek.dll among their arguments too, so the first item, the
            // executable, must also be dotnet.
            if (cmdline.Contains("Ovarek.dll", StringComparison.Ordinal) && cmdline.Split('\0')[0].EndsWith("dotnet", StringComparison.Ordinal)) return pid;
        }
        throw new InvalidOperationException("the program's process was not found");
    }
}

public class UiWindowTests
{
    [Fact]
    public void The_ui_sample_draws_its_widgets_with_text()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ovarek-ui-{Guid.NewGuid():N}.png");
        var (code, output) = WindowTests.RunProgram("--scene", "ui-sample", "--no-devstack", "--screenshot", shot, "--frames", "5");
        Assert.True(code == 0, output);
        var img = WindowTests.Load(shot);
        // Dark title text on the light page, and the teal accent of the buttons.
        int dark = 0, teal = 0;
        for (int y = 0; y < img.Height; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b) = WindowTests.Pixel(img, x, y);
                if (r < 70 && g < 70 && b < 80) dark++;
                // White has high green and blue as well; the limit on red keeps it out.
                if (g > 150 && b > 150 && r < 90) teal++;
            }
        }

        Assert.True(dark > 200, $"{dark} text pixels");
        Assert.True(teal > 200, $"{teal} accent pixels");
        File.Delete(shot);
    }
}
