namespace Ovarek.Engine;

/// <summary>Keeps the text in the process and, when xclip or xsel is installed, in the desktop's clipboard too.
/// The tools are started directly and the text goes through their standard input, never a command line.</summary>
public sealed class DesktopClipboard : IClipboard
{
    static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(2);

    static readonly (string Name, string[] Read, string[] Write)[] Tools =
    [
        ("xclip", ["-selection", "clipboard", "-out"], ["-selection", "clipboard", "-in"]),
        ("xsel", ["--clipboard", "--output"], ["--clipboard", "--input"]),
    ];

    readonly string? searchPath;
    readonly object gate = new();
    string text = "";

    public DesktopClipboard() : this(null) { }

    /// <param name="searchPath">Folders to find the tools in, PATH-style; null reads $PATH, "" uses none.</param>
    public DesktopClipboard(string? searchPath) => this.searchPath = searchPath;

    /// <summary>The desktop clipboard's text when a tool can read it, else the last text set here.</summary>
    public string Text
    {
        get
        {
            if (FindTool() is { } tool && ChildProcess.TryRun(tool.Path, tool.Read, ToolTimeout) is { } shared)
                return shared;
            lock (gate) return text;
        }
        set
        {
            var copy = value ?? "";
            lock (gate) text = copy;
            if (FindTool() is { } tool) ChildProcess.TryRun(tool.Path, tool.Write, ToolTimeout, input: copy, readOutput: false);
        }
    }

    (string Path, string[] Read, string[] Write)? FindTool()
    {
        foreach (var (name, read, write) in Tools)
            if (ChildProcess.Find(name, searchPath) is { } path) return (path, read, write);
        return null;
    }
}
