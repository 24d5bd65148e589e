namespace Ovarek.Engine.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    public void Percentiles_are_the_nearest_rank_of_the_frame_times(double share, double expected)
    {
        var stats = new FrameStats();
        stats.Stop();
        // 1..100 ms in a shuffled order, so nothing depends on the order frames came in.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => i * 37 % 101)) stats.Add(ms, "s", 0);
        Assert.Equal(expected, stats.Percentile(share));
        Assert.Equal(50.5, stats.Mean, 6);
    }

    [Fact]
    public void The_worst_frame_is_reported_with_its_phases_and_only_what_it_was_doing()
    {
        var stats = new FrameStats();
        try
        {
            stats.BeginFrame();
            FrameStats.Note("camera read-back");
            stats.Mark("loop");
            stats.EndFrame("MainScene", 1.5);
            stats.Add(40, "MainScene", 2.0); // the slow frame noted nothing: the note belonged to the one before
            stats.BeginFrame();
            stats.EndFrame("MainScene", 2.1);

            var report = stats.Report();
            Assert.StartsWith("frames: 3, ", report, StringComparison.Ordinal);
            var lines = report.Split('\n');
            Assert.StartsWith("worst: frame 2, 40.00 ms, at 2.0 s in \"MainScene\"", lines[1], StringComparison.Ordinal);
            Assert.DoesNotContain("doing", lines[1], StringComparison.Ordinal);
            Assert.StartsWith("camera read-back: 1 frames, mean ", lines[2], StringComparison.Ordinal);
            Assert.Contains(" ms, worst: frame 1, ", lines[2], StringComparison.Ordinal);
            Assert.Contains(": loop ", lines[2], StringComparison.Ordinal);
            Assert.StartsWith("noted stretch 1, frames 1-3, worst: frame 2, 40.00 ms", lines[3], StringComparison.Ordinal);
            // Each phase's share of the mean frame, over every frame.
            Assert.StartsWith("mean by phase: loop ", lines[4], StringComparison.Ordinal);
            Assert.Equal(5, lines.Length);
        }
        finally
        {
            stats.Stop();
        }
        // Once stopped, notes go nowhere.
        FrameStats.Note("after");
    }

    [Fact]
    public void Each_stretch_of_noted_work_reports_its_own_worst_frame_including_the_frames_just_after_it()
    {
        var stats = new FrameStats(note => note.StartsWith("localization", StringComparison.Ordinal));
        try
        {
            void Frame(double ms, string? note = null)
            {
                if (note is not null) FrameStats.Note(note);
                stats.Add(ms, "MainScene", 0);
            }
            Frame(5, "interface painted");              // a note that opens no stretch
            Frame(10, "localization answer");          // frame 2 opens the first stretch
            Frame(70);                                  // the frame after it draws what was built: its worst
            for (int i = 0; i < 100; i++) Frame(5, "interface painted"); // quiet for longer than a stretch's tail
            Frame(20, "localization capture");          // frame 104 opens the second one
            Frame(30, "localization answer");
            Frame(5);

            var lines = stats.Report().Split('\n');
            var stretchLines = lines.Where(l => l.StartsWith("noted stretch", StringComparison.Ordinal)).ToArray();
            Assert.Equal(2, stretchLines.Length);
            Assert.StartsWith($"noted stretch 1, frames 2-{2 + FrameStats.StretchTailFrames}, worst: frame 3, 70.00 ms", stretchLines[0], StringComparison.Ordinal);
            Assert.StartsWith("noted stretch 2, frames 104-106, worst: frame 105, 30.00 ms", stretchLines[1], StringComparison.Ordinal);
            Assert.EndsWith("doing: localization answer", stretchLines[1], StringComparison.Ordinal);
        }
        finally
        {
            stats.Stop();
        }
    }
}
