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
    public static void SetConsoleEnabled(bool enabled, LogLevel minimum = LogLevel.Info)
    {
        lock (Gate)
        {
            var rest = sinks.Where(s => s is not ConsoleLogSink).ToArray();
            sinks = enabled ? [new ConsoleLogSink(minimum), .. rest] : rest;
        }
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes lines from <paramref name="minimum"/> up; a line that repeats the one before is counted, not
/// printed again, so a message in every frame does not flood the terminal.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    readonly object gate = new();
    string? last;
    LogLevel lastLevel;
    int repeats;

    public LogLevel Minimum => minimum;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        var text = entry.ToString();
        lock (gate)
        {
            if (text == last)
            {
                repeats++;
                return;
            }
            FlushRepeats();
            last = text;
            lastLevel = entry.Level;
            Writer(entry.Level).WriteLine(text);
        }
    }

    void FlushRepeats()
    {
        if (repeats > 0) Writer(lastLevel).WriteLine($"[{lastLevel}] (the line above repeated {repeats} more times)");
        repeats = 0;
    }

    static TextWriter Writer(LogLevel level) => level == LogLevel.Info ? Console.Out : Console.Error;
}

/// <summary>Appends lines to a file readable by the user only. Lines are queued and written by a background
/// writer, so the caller never waits on the disk; the file is flushed at least every <see cref="FlushInterval"/>, at
/// once on an error line, and when the process exits or dies of an unhandled exception, so a crash keeps what came
/// before it. Past <see cref="MaxBytes"/> the file moves to "NAME.1" (older ones to ".2" and on, the oldest dropped)
/// and a new one begins, so the log never grows without end.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(100);

    readonly string path;
    readonly object gate = new();
    readonly ConcurrentQueue<LogEntry> pending = new();
    readonly AutoResetEvent wake = new(false);
    readonly Thread thread;
    StreamWriter writer;
    long written;
    volatile bool stopping;
    bool disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = Open();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        thread = new Thread(Run) { IsBackground = true, Name = "Log file writer" };
        thread.Start();
    }

    public long MaxBytes { get; }
    public int KeptFiles { get; }

    StreamWriter Open()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        // A file made by an older build may be open to others.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        written = stream.Length;
        return new StreamWriter(stream);
    }

    public void Write(in LogEntry entry)
    {
        pending.Enqueue(entry);
        // An error may come just before the end: it reaches the disk before the caller goes on.
        if (entry.Level == LogLevel.Error) Flush();
    }

    /// <summary>Writes every queued line and flushes the file, on the calling thread.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (disposed) return;
            try
            {
                Drain();
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { /* the disk refused: the lines are lost, the program goes on */ }
        }
    }

    void Run()
    {
        while (!stopping)
        {
            wake.WaitOne(FlushInterval);
            if (!pending.IsEmpty) Flush();
        }
    }

    void Drain()
    {
        while (pending.TryDequeue(out var entry))
        {
            var line = $"{entry.Time:O} {entry}";
            writer.WriteLine(line);
            written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (written >= MaxBytes) Rotate();
        }
    }

    void Rotate()
    {
        writer.Dispose();
        try
        {
            File.Delete($"{path}.{KeptFiles}");
            for (int i = KeptFiles - 1; i >= 1; i--)
                if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}", overwrite: true);
            if (KeptFiles >= 1) File.Move(path, $"{path}.1", overwrite: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the one file */ }
        writer = Open();
    }

    void OnProcessExit(object? sender, EventArgs e) => Flush();

    void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception;
        pending.Enqueue(new LogEntry(LogLevel.Error, "Unhandled exception: " + (exception?.Message ?? e.ExceptionObject?.ToString()), exception, DateTime.Now));
        Flush();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        stopping = true;
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(2));
        Flush();
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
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
