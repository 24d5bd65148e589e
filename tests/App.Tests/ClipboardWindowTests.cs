using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ovarek.App.Tests;

/// <summary>Copy and paste between the program's window and another X program, on a virtual display of the test's
/// own. The program runs with no clipboard tool on its PATH, so only the window's own clipboard can carry the text;
/// the keys are sent by xdotool, each pressed and released at once, between two frames.</summary>
public sealed class ClipboardWindowTests : IDisposable
{
    readonly VirtualDisplay x = new("540x960");
    readonly string data = Directory.CreateTempSubdirectory("ovarek-clipboard").FullName;
    readonly ConcurrentQueue<string> lines = new();
    Process? program;

    string display => x.Name;

    static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    (int Code, string Output) Tool(string name, string? input, params string[] args)
    {
        var psi = new ProcessStartInfo(name, args)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = input is null,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        if (input is not null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        var output = input is null ? p.StandardOutput.ReadToEnd() : "";
        Assert.True(p.WaitForExit(20_000), name + " did not finish");
        return (p.ExitCode, output);
    }

    void Until(Func<bool> condition, string what) => Until(condition, () => what);

    void Until(Func<bool> condition, Func<string> what)
    {
        // Bounds the wait for the window and the X server; it measures nothing.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (program is { HasExited: true }) Assert.Fail("The program ended before: " + what() + "\n" + string.Join("\n", lines.TakeLast(40)));
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail(what() + " within 60 s\n" + string.Join("\n", lines.TakeLast(40)));
            Thread.Sleep(100);
        }
    }

    [Fact]
    public void A_text_another_program_put_on_the_clipboard_is_pasted_and_the_edited_text_is_copied_back()
    {
        if (Find("xclip") is null || Find("xdotool") is null || Find("Xvfb") is null) return; // test.sh installs them
        var dotnet = Find("dotnet") ?? Environment.ProcessPath!;

        var psi = new ProcessStartInfo(dotnet, [Path.Combine(AppContext.BaseDirectory, "Ovarek.dll"), "--scene", "ui-sample", "--size", "540x960", "--no-devstack", "--verbose"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_DATA_HOME"] = data;
        // No clipboard tool within the program's reach.
        psi.Environment["PATH"] = data;
        program = Process.Start(psi)!;
        program.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();

        Until(() => Tool("xdotool", null, "search", "--name", "Ovarek").Code == 0, "the window opens");
        // Without a window manager the keys go to the window under the pointer.
        Tool("xdotool", null, "mousemove", "270", "480");
        // The sample's amount field has the keyboard: replace its text by the pasted one, add a digit, copy it all.
        // The keys are sent again until the copy shows (the scene may not be up for the first ones, and a busy
        // machine may fold two keys into one frame). A try that lost a key may still have copied its own text, so
        // every try starts with the other program owning the clipboard again: then the edit gives the same text.
        string copied = "";
        Until(() =>
        {
            // xclip stays in the background to serve it; it may not own the clipboard yet when it returns.
            Assert.Equal(0, Tool("xclip", "3.25", "-selection", "clipboard", "-in").Code);
            if (Tool("xclip", null, "-selection", "clipboard", "-out").Output != "3.25") return false;
            Assert.Equal(0, Tool("xdotool", null, "key", "--delay", "150", "ctrl+a", "ctrl+v", "7", "ctrl+a", "ctrl+c").Code);
            copied = Tool("xclip", null, "-selection", "clipboard", "-out").Output;
            return copied == "3.257";
        }, () => $"the edited text is on the clipboard (last copied: \"{copied}\")");
    }

    public void Dispose()
    {
        if (program is { HasExited: false }) program.Kill();
        program?.WaitForExit(10_000);
        program?.Dispose();
        x.Dispose();
        Directory.Delete(data, true);
    }
}
