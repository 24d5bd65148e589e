/*
 * Checks what becomes of log entries in the file sink, the console sink and the text writer that
 * turns written text into entries. The file tests use a temp folder and often read the file while
 * the sink is still open, because when a line reaches the disk is part of what they check. One
 * test runs this assembly as a child process that dies, since only a real exit shows that earlier
 * lines survive. The console and the log are shared by the whole process, so those tests restore
 * or filter what they touch.
 */
namespace Ovarek.Engine.Tests.Diagnostics;

/// <summary>
/// The attribute only informs the platform analyser about the Unix file mode calls; it does not
/// skip the tests on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LogSinkTests
{
    static LogEntry Line(string text, LogLevel level = LogLevel.Info) => new(level, text, null, DateTime.Now);

    [Fact]
    public void The_log_file_is_the_users_alone_and_rotates_through_a_few_files()
    {
        using var folder = new TempFolder();
        var path = folder.File("ovarek.log");
        // The inner block closes the sink before the files are examined, so no line is still
        // waiting to be written.
        using (var sink = new FileLogSink(path, maxBytes: 1000, keptFiles: 2))
        {
            // Each message has at least 67 characters, so the run writes over 6,700 bytes while
            // three files of about 1,000 are kept. The oldest lines must therefore be dropped.
            for (int i = 0; i < 100; i++) sink.Write(Line($"line {i} " + new string('x', 60)));
        }
        // keptFiles counts the rotated files only: two of them plus the live one make three.
        Assert.Equal(["ovarek.log", "ovarek.log.1", "ovarek.log.2"], folder.Names());
        foreach (var name in folder.Names())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(name)));
            // The extra 200 bytes leave room for the line that crosses the limit.
            Assert.True(new FileInfo(folder.File(name)).Length < 1000 + 200, name);
        }
        // The newest lines are kept, the oldest dropped.
        var kept = string.Concat(folder.Names().Select(n => File.ReadAllText(folder.File(n))));
        Assert.Contains("line 99 ", kept);
        Assert.DoesNotContain("line 0 ", kept);
    }

    static string ReadShared(string path)
    {
        // Shares write access because the sink still has the file open for writing while the tests
        // read it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void An_error_line_is_in_the_file_when_the_call_returns_with_every_line_before_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("ovarek.log");
        using var sink = new FileLogSink(path);
        for (int i = 0; i < 20; i++) sink.Write(Line("before " + i));
        // Nothing flushes or closes the sink between this call and the read, so writing an error
        // must itself push out the lines queued before it, in order.
        sink.Write(Line("it broke", LogLevel.Error));

        var text = ReadShared(path);
        Assert.Contains("[Info] before 0", text);
        Assert.Contains("[Info] before 19", text);
        Assert.Contains("[Error] it broke", text);
        Assert.True(text.IndexOf("before 19", StringComparison.Ordinal) < text.IndexOf("it broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Other_lines_reach_the_file_by_themselves_without_a_flush_or_a_close()
    {
        using var folder = new TempFolder();
        var path = folder.File("ovarek.log");
        using var sink = new FileLogSink(path);
        sink.Write(Line("quiet line"));
        // The writer flushes every tenth of a second; the bound only keeps a broken writer from hanging the test.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!ReadShared(path).Contains("quiet line") && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.Contains("[Info] quiet line", ReadShared(path));
    }

    [Theory]
    [InlineData("log-then-crash")]
    [InlineData("log-then-exit")]
    public void Lines_logged_before_the_process_dies_are_in_the_file(string mode)
    {
        using var folder = new TempFolder();
        var path = folder.File("child.log");
        var child = typeof(ChildProgram).Assembly.Location;
        var info = new System.Diagnostics.ProcessStartInfo("dotnet", ["exec", child, mode, path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var process = System.Diagnostics.Process.Start(info)!)
        {
            // Both pipes are drained in the background. If they were left unread, a child that
            // filled one would block and never exit.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The child did not end.");
            }
            // Both modes must end with a failure code, which rules out a child that simply ran to
            // its normal end.
            Assert.NotEqual(0, process.ExitCode);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "[Info] line " + i), lines.Where(l => l.Contains("[Info] line ")).Select(l => l[(l.IndexOf(' ') + 1)..]));
        if (mode == "log-then-crash") Assert.Contains(lines, l => l.Contains("[Error] Unhandled exception: the child fell over"));
    }

    [Fact]
    public void A_log_file_left_open_to_others_is_closed_to_them()
    {
        using var folder = new TempFolder();
        var path = folder.File("ovarek.log");
        File.WriteAllText(path, "old\n");
        // Octal 644 lets the group and others read. Opening the sink must narrow that to the owner
        // alone, even if nothing is written, and keep the old content.
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32("644", 8));
        using (new FileLogSink(path)) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.StartsWith("old", File.ReadAllText(path));
    }

    [Fact]
    public void The_console_shows_its_level_and_up_and_counts_a_repeated_line()
    {
        var oldOut = Console.Out;
        var oldError = Console.Error;
        var output = new StringWriter();
        Console.SetOut(output);
        // Both streams go to one writer, so the order is checked whichever stream a level uses.
        // They are redirected before the sink is built, in case it holds on to the writer it
        // finds.
        Console.SetError(output);
        try
        {
            var sink = new ConsoleLogSink(LogLevel.Warning);
            sink.Write(Line("NOT READY"));
            // The first of the five is printed and the other four are only counted. The count
            // appears when a different line arrives.
            for (int i = 0; i < 5; i++) sink.Write(Line("no plane yet", LogLevel.Warning));
            sink.Write(Line("server unreachable", LogLevel.Error));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        Assert.Equal(
            ["[Warning] no plane yet", "[Warning] (the line above repeated 4 more times)", "[Error] server unreachable"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Lines_written_through_the_text_writer_become_one_log_line_each()
    {
        // The capture can also pick up entries logged by tests running at the same time; the tag
        // picks out this test's own.
        var tag = Guid.NewGuid().ToString("N");
        using var capture = Log.Capture();
        using var writer = new LogTextWriter();
        // Covers a line break inside one write, and a line split over two writes: "sec" and "ond"
        // must join into one entry.
        writer.Write($"{tag} first\r\n{tag} sec");
        writer.Write("ond\n");
        writer.WriteLine($"{tag} third");
        writer.Write($"{tag} unfinished");
        // Text without a line end is held back until Flush, so a partial line is not logged too
        // early.
        Assert.DoesNotContain(capture.Messages, m => m.Contains("unfinished"));
        writer.Flush();
        Assert.Equal(
            [$"{tag} first", $"{tag} second", $"{tag} third", $"{tag} unfinished"],
            capture.Entries.Where(e => e.Message.StartsWith(tag, StringComparison.Ordinal) && e.Level == LogLevel.Info).Select(e => e.Message));
    }
}
