namespace Ovarek.Engine.Tests;

/// <summary>The entry point of this assembly when a test runs it as a child process (the test runner never calls
/// it): "log-then-crash FILE" logs a few lines to FILE and dies of an unhandled exception; "log-then-exit FILE" logs
/// and ends through Environment.Exit without closing the log.</summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 2) return 2;
        Log.SetConsoleEnabled(false);
        var sink = new FileLogSink(args[1]);
        Log.AddSink(sink);
        for (int i = 0; i < 50; i++) Log.Info("line " + i);
        switch (args[0])
        {
            case "log-then-crash": throw new InvalidOperationException("the child fell over");
            case "log-then-exit": Environment.Exit(3); return 3;
            default: return 2;
        }
    }
}
