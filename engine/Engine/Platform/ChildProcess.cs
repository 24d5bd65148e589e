using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Ovarek.Engine;

/// <summary>Starts helper programs directly with an argument list, never through a shell, so no text handed to
/// them is ever read as a command. Time-outs end the child together with its own children.</summary>
static class ChildProcess
{
    static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The full path of an executable <paramref name="name"/> in the folders of
    /// <paramref name="searchPath"/> (a PATH-style list; null reads $PATH), or null.</summary>
    public static string? Find(string name, string? searchPath = null)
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

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments, bool redirectOutput = true,
        bool redirectError = true, bool redirectInput = false)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = redirectError,
            RedirectStandardInput = redirectInput,
            CreateNoWindow = true,
        };
        if (redirectOutput) info.StandardOutputEncoding = Utf8;
        if (redirectInput) info.StandardInputEncoding = Utf8;
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    /// <summary>Starts the program; a missing program becomes an <see cref="IOException"/> that names it.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        try
        {
            return Process.Start(info) ?? throw new IOException($"{info.FileName} could not be started.");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"{info.FileName} could not be started ({e.Message}); is it installed?", e);
        }
    }

    /// <summary>Starts a program without waiting for it; it is reaped when it ends.</summary>
    public static void Launch(ProcessStartInfo info)
    {
        var process = Start(info);
        _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
    }

    /// <summary>Runs to the end, feeding it <paramref name="input"/>, and gives the exit code, standard output and
    /// standard error. The child is killed, and a <see cref="TimeoutException"/> thrown, when it runs past
    /// <paramref name="timeout"/>.</summary>
    /// <param name="readOutput">False for tools that leave a child behind holding standard output open (a
    /// clipboard owner), whose output would never end.</param>
    public static (int ExitCode, string Output, string Error) Run(string program, IEnumerable<string> arguments,
        TimeSpan timeout, string? input = null, bool readOutput = true)
    {
        using var process = Start(StartInfo(program, arguments, redirectOutput: readOutput, redirectError: readOutput,
            redirectInput: input is not null));
        var error = new StringBuilder();
        if (readOutput)
        {
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (error) if (error.Length < 4000) error.AppendLine(e.Data);
            };
            process.BeginErrorReadLine();
        }
        var output = readOutput ? process.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        if (input is not null)
        {
            try
            {
                process.StandardInput.Write(input);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The child ended without reading; its exit code tells.
            }
        }
        // The helpers' callers are synchronous by their nature (a clipboard read, a probe); the wait is bounded.
#pragma warning disable RS0030
        if (!process.WaitForExit(timeout) || !output.Wait(timeout))
        {
            Kill(process);
            throw new TimeoutException($"{program} did not answer within {timeout.TotalSeconds:0.#} s.");
        }
        process.WaitForExit();
        lock (error) return (process.ExitCode, output.Result, error.ToString().Trim());
#pragma warning restore RS0030
    }

    /// <summary>The output of a run that ended with exit code 0, or null when it failed, could not start or ran
    /// past the time-out.</summary>
    public static string? TryRun(string program, IEnumerable<string> arguments, TimeSpan timeout, string? input = null,
        bool readOutput = true)
    {
        try
        {
            var (code, output, _) = Run(program, arguments, timeout, input, readOutput);
            return code == 0 ? output : null;
        }
        catch (Exception e) when (e is IOException or TimeoutException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Ends the child and its own children.</summary>
    public static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }
}
