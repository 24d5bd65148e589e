/*
 * Runs the player against real ffmpeg processes and compares its texture with frames that ffmpeg
 * extracts directly. The player works on threads, so the tests drive it through TickUntil, which
 * keeps ticking until a condition holds or a time limit fails the test. Decoder children are
 * followed through /proc, which ties these checks to Linux. The tests cover decoding and seeking,
 * the end of each decoder child, and sources that must fail through an event and not an exception.
 */
using System.Diagnostics;
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

/// <summary>Decodes the sample clip with the real ffmpeg (installed by the test command).</summary>
public class FfmpegVideoPlayerTests
{
    static readonly string Clip = SampleContent.PathOf("clip.mp4");

    /// <summary>Ticks with no clock advance until <paramref name="done"/> holds; the player works on threads.</summary>
    static void TickUntil(IVideoPlayer player, Func<bool> done, double delta = 0, int timeoutMs = 20000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, "the player did not get there in time");
            // With the default delta of zero the playback time stays put, so waiting for a thread
            // does not shift the time under test.
            player.Tick(delta);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Returns one frame as raw RGBA, which for the 320 by 240 clip is 307,200 bytes. The invariant
    /// culture keeps the decimal point in "1.2" on machines that would write a comma.
    /// </summary>
    static byte[] ReferenceFrame(double seconds)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-ss", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "-i", Clip, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        using var output = new MemoryStream();
        // Reads to the end before waiting for the exit. A frame is larger than a pipe normally
        // holds, so waiting first could leave both processes stuck.
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return output.ToArray();
    }

    /// <summary>
    /// Average difference per byte, from 0 for equal images to 255. Lengths must match first, so a
    /// frame of the wrong size fails outright.
    /// </summary>
    static double MeanDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }

    /// <summary>The ffmpeg children of this process that are still alive (zombies count as gone).</summary>
    static HashSet<int> FfmpegChildren()
    {
        int self = Environment.ProcessId;
        var found = new HashSet<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // /proc also has directories that are not processes, such as "sys"; only numeric names
            // are process ids.
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            if (IsLiveFfmpegChild(pid, self)) found.Add(pid);
        }
        return found;
    }

    static bool IsLiveFfmpegChild(int pid, int parent)
    {
        // A process may vanish between the listing and this read. The exception then means it is
        // gone, so the answer is false.
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name stands in parentheses and may itself contain spaces or parentheses, hence
            // the last one. For "41 (ffmpeg) S 12" the fields after it start with the state "S",
            // then the parent id 12.
            int close = stat.LastIndexOf(')');
            var name = stat[(stat.IndexOf('(') + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            return name == "ffmpeg" && int.Parse(fields[1]) == parent && fields[0] != "Z";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return false; }
    }

    /// <summary>The player's decoder child: started since <paramref name="before"/> was taken, and alive.</summary>
    static int NewDecoderChild(FfmpegVideoPlayer player, HashSet<int> before)
    {
        var pid = player.DecoderProcessId;
        Assert.NotNull(pid);
        // An id already in the snapshot belongs to a child started earlier, perhaps by another
        // test, and must not be taken for this player's.
        Assert.DoesNotContain(pid.Value, before);
        Assert.True(IsLiveFfmpegChild(pid.Value, Environment.ProcessId), $"decoder {pid} is not a live ffmpeg child");
        return pid.Value;
    }

    /// <summary>Waits (within a bound) for the given child to be gone; other tests' children don't matter.</summary>
    static void AssertGone(FfmpegVideoPlayer player, int pid) =>
        TickUntil(player, () => !IsLiveFfmpegChild(pid, Environment.ProcessId), timeoutMs: 5000);

    [Fact]
    public void DecodesTheSampleClipIntoTheTextureAtTheSeekedTime()
    {
        using var player = new FfmpegVideoPlayer { Url = Clip };
        bool prepared = false;
        string? error = null;
        player.Prepared += _ => prepared = true;
        player.ErrorReceived += (_, m) => error = m;

        player.Prepare();
        // Waiting for either event lets a failure show up as its message in the next assertion and
        // not as a timeout.
        TickUntil(player, () => prepared || error is not null);
        Assert.Null(error);
        Assert.Equal((320, 240), (player.Width, player.Height));
        Assert.Equal(3.0, player.Length, 1);
        Assert.Equal(25, player.FrameRate, 3);
        Assert.True(player.CanSetTime);

        // Paused at a time: the frame at that time is shown, the same one ffmpeg gives for it.
        player.Pause();
        player.Time = 1.2;
        // The version is noted before ticking, so a change means a new picture has reached the
        // texture.
        int version = player.Texture.Version;
        TickUntil(player, () => player.Texture.Version != version);
        Assert.True(MeanDifference(ReferenceFrame(1.2), player.Texture.Pixels) < 1.0);
        // Shows that the limit of 1.0 can tell frames apart; without this, a clip of near-equal
        // pictures would pass the check above at any time.
        Assert.True(MeanDifference(ReferenceFrame(1.2), ReferenceFrame(2.4)) > 1.0);

        // Playing on the loop's clock moves through the frames: after a jump the frame of the new time
        // follows once the decoder has caught up.
        player.Play();
        // Six steps of 0.2 s add 1.2 s to the seeked 1.2 s, which gives the 2.4 s expected next.
        for (int i = 0; i < 6; i++) player.Tick(0.2);
        Assert.Equal(2.4, player.Time, 6);
        var due = ReferenceFrame(2.4);
        TickUntil(player, () => MeanDifference(due, player.Texture.Pixels) < 1.0);
        // Takes the time to 3.4 s, past the 3 s clip, so playback must stop and the time must be
        // held at the end.
        player.Tick(1.0);
        Assert.False(player.IsPlaying);
        Assert.Equal(3.0, player.Time, 1);
        Assert.Null(error);
    }

    [Fact]
    public void StoppingSeekingAndDisposingEndTheDecoderChild()
    {
        // Taken before the player starts, so its own children are missing from the set.
        var before = FfmpegChildren();
        var player = new FfmpegVideoPlayer { Url = Clip };
        player.Play();
        TickUntil(player, () => player.IsPlaying && player.IsDecoding);
        int first = NewDecoderChild(player, before);

        // A seek replaces the child: the old one is gone once the new one runs.
        player.Time = 2.0;
        // One tick without any clock advance must be enough to start the replacement decoder after
        // a seek.
        player.Tick(0);
        Assert.True(player.IsDecoding);
        int second = NewDecoderChild(player, before);
        Assert.NotEqual(first, second);
        AssertGone(player, first);

        player.Stop();
        Assert.False(player.IsDecoding);
        Assert.Null(player.DecoderProcessId);
        AssertGone(player, second);

        player.Play();
        TickUntil(player, () => player.IsDecoding);
        int third = NewDecoderChild(player, before);
        player.Dispose();
        AssertGone(player, third);
    }

    /// <summary>
    /// Columns are the case name, the two program paths and the source. "clip" and "text" are keys
    /// that the test turns into real paths; other sources are passed as they stand. The concat case
    /// uses an ffmpeg protocol that joins files, and it must fail like the others.
    /// </summary>
    public static TheoryData<string, string, string, string> FailingSources() => new()
    {
        { "missing decoder", "/nonexistent/ffmpeg", "/nonexistent/ffprobe", "clip" },
        { "missing file", "ffmpeg", "ffprobe", "/nonexistent/clip.mp4" },
        { "not a video", "ffmpeg", "ffprobe", "text" },
        { "foreign protocol", "ffmpeg", "ffprobe", "concat:/etc/hostname|/etc/hostname" },
    };

    [Theory]
    [MemberData(nameof(FailingSources))]
    public void AMissingDecoderOrABadSourceRaisesALoggedErrorAndNothingThrows(string name, string ffmpeg, string ffprobe, string source)
    {
        using var log = Log.Capture();
        // The unique name keeps test cases and runs that overlap from sharing the file.
        var notVideo = Path.Combine(Path.GetTempPath(), $"not-a-video-{Guid.NewGuid():N}.mp4");
        File.WriteAllText(notVideo, "this is not a video");
        try
        {
            var url = source switch { "clip" => Clip, "text" => notVideo, _ => source };
            using var player = new FfmpegVideoPlayer(ffmpeg, ffprobe) { Url = url };
            string? error = null;
            player.ErrorReceived += (_, m) => error = m;
            // Play is called without Prepare, so a failure while preparing must also arrive
            // through the event.
            player.Play();
            TickUntil(player, () => error is not null);

            Assert.False(player.IsPrepared, name);
            Assert.False(player.IsPlaying, name);
            // The logged text must contain the same message that the event delivered.
            Assert.True(log.Contains(LogLevel.Error, error!), name);
            Assert.False(player.IsDecoding, name);
        }
        finally
        {
            File.Delete(notVideo);
        }
    }
}
