namespace Ovarek.Engine.Tests;

/// <summary>A stand-in for a desktop helper program: a shell script in its own folder that records its
/// arguments (one a line) and can keep and print a text. The arguments file is written under another name and
/// renamed into place, so a reader that sees it sees all of it.</summary>
public sealed class FakeTool : IDisposable
{
    readonly TempFolder folder = new();

    public FakeTool(string name, string body)
    {
        Name = name;
        var script = folder.File(name);
        File.WriteAllText(script, $"#!/bin/sh\nlog='{folder.Path}'\nprintf '%s\\n' \"$#\" \"$@\" > \"$log/args.$$\" && mv \"$log/args.$$\" \"$log/args\"\n{body}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Name { get; }

    /// <summary>Pass as the search path of the class under test.</summary>
    public string SearchPath => folder.Path;

    public string KeptFile => folder.File("kept");

    /// <summary>The argument count, then each argument, from the last run; null before any run.</summary>
    public string[]? Arguments => File.Exists(folder.File("args")) ? File.ReadAllLines(folder.File("args")) : null;

    public void Dispose() => folder.Dispose();
}
