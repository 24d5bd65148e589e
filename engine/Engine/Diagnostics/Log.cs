using System.Collections.Concurrent;

namespace Ovarek.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime Time)
{
    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message}{Environment.NewLine}{Exception}";
}

/// <summary>The engine's log. Every line goes to the registered sinks; the console and the
/// log file are installed by the host, tests install a capture.</summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", null);
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", null);
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", null);
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.Message, exception);
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception, DateTime.Now);
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must not break the caller */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces the console sink, e.g. to keep test output quiet.</summary>
    public static void SetConsoleEnabled(bool enabled)
    {
        lock (Gate)
        {
            var rest = sinks.Where(s => s is not ConsoleLogSink).ToArray();
            sinks = enabled ? [new ConsoleLogSink(), .. rest] : rest;
        }
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}

/// <summary>Appends lines to a file; opened once, flushed per line so a crash keeps what came before.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine($"{entry.Time:O} {entry}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    readonly ConcurrentQueue<LogEntry> entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IEnumerable<string> Messages => entries.Select(e => e.Message);
    public IEnumerable<LogEntry> At(LogLevel level) => entries.Where(e => e.Level == level);
    public bool Contains(string text) => entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public bool Contains(LogLevel level, string text) => entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => entries.Clear();

    void ILogSink.Write(in LogEntry entry) => entries.Enqueue(entry);

    public void Dispose() => Log.RemoveSink(this);
}
