namespace Ovarek.Contracts;

/// <summary>The one writer for the plain diagnostic lines of the bindings and facades, which know no log. It is the process's
/// standard output until the host puts the log behind it (or a test its own writer).</summary>
public static class StandardOutput
{
    static TextWriter? writer;

    public static TextWriter Writer
    {
        get => writer ?? Console.Out;
        set => writer = value;
    }

    /// <summary>Back to the process's standard output.</summary>
    public static void Reset() => writer = null;

    public static void WriteLine(string line) => Writer.WriteLine(line);
}
