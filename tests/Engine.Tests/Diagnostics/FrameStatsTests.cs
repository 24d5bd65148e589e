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
            // Each phase's share of the mean frame, over every frame.
            Assert.StartsWith("mean by phase: loop ", lines[3], StringComparison.Ordinal);
            Assert.Equal(4, lines.Length);
        }
        finally
        {
            stats.Stop();
        }
        // Once stopped, notes go nowhere.
        FrameStats.Note("after");
    }
}
