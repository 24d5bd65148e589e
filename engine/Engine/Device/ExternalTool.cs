using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Ovarek.Engine;

/// <summary>Runs desktop helper programs directly, with an argument list: never through a shell, so no text
/// handed to them is ever read as a command.</summary>
static class ExternalTool
{
    static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The full path of an executable <paramref name="name"/> in the folders of
    /// <paramref name="searchPath"/> (a PATH-style list; null reads $PATH), or null.</summary>
    public static string? Find(string name, string? searchPath)
    {
        var folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                return candidate;
        }
        return null;
    }

    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    /// <summary>Starts a program without waiting for it; it is reaped when it ends.</summary>
    public static void Launch(ProcessStartInfo info)
    {
        var process = Process.Start(info) ?? throw new Win32Exception($"{info.FileName} did not start");
        _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
    }

    /// <summary>Runs a program to its end, feeding it <paramref name="input"/> and collecting its output.</summary>
    /// <returns>The output, or null when it failed, could not start or took longer than <paramref name="timeout"/>.</returns>
    public static string? Run(string file, IEnumerable<string> arguments, string? input, bool readOutput, TimeSpan timeout)
    {
        var info = StartInfo(file, arguments);
        info.RedirectStandardInput = input is not null;
        info.RedirectStandardOutput = readOutput;
        if (input is not null) info.StandardInputEncoding = Utf8;
        if (readOutput) info.StandardOutputEncoding = Utf8;
        try
        {
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = readOutput ? process.StandardOutput.ReadToEndAsync() : Task.FromResult("");
            if (input is not null)
            {
                process.StandardInput.Write(input);
                process.StandardInput.Close();
            }
            if (!process.WaitForExit(timeout) || !output.Wait(timeout))
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
