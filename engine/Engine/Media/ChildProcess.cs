using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Ovarek.Engine;

/// <summary>Starts helper programs with an argument list, never through a shell.</summary>
static class ChildProcess
{
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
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
            throw new IOException($"{info.FileName} could not be started ({e.Message}); is ffmpeg installed?", e);
        }
    }

    /// <summary>Runs to the end and gives the exit code, standard output and standard error; the child is
    /// killed when it runs past <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string Output, string Error) Run(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        using var process = Start(StartInfo(program, arguments));
        var error = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (error) if (error.Length < 4000) error.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            Kill(process);
            throw new TimeoutException($"{program} did not answer within {timeout.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        lock (error) return (process.ExitCode, output.Result, error.ToString().Trim());
    }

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
