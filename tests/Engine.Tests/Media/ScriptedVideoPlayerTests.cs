/*
 * Steps a ScriptedVideoPlayer by hand and checks its state, events and frames after chosen amounts
 * of time. Player() builds a clip four seconds long at ten frames a second, and Tick supplies the
 * elapsed seconds, so no test waits in real time. Preparation finishes during a Tick, even with a
 * delay of zero, which is why the tests tick after Prepare or Play before they look at playback.
 */
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public class ScriptedVideoPlayerTests
{
    static ScriptedVideoPlayer Player(double prepareDelay = 0.5, string? error = null) => new()
    {
        Url = "http://127.0.0.1/clip.mp4",
        PrepareDelay = prepareDelay,
        PrepareError = error,
        Info = new VideoInfo(64, 36, Length: 4, FrameRate: 10),
    };

    [Fact]
    public void PreparesAfterItsDelayThenPlaysPausesSeeksAndStopsOnTheLoopClock()
    {
        using var player = Player();
        int prepared = 0;
        player.Prepared += _ => prepared++;

        player.Prepare();
        player.Tick(0.3);
        Assert.False(player.IsPrepared);
        Assert.False(player.CanSetTime);
        // The two ticks add up to 0.6 s, past the delay of 0.5 s, while the first alone fell short
        // at 0.3 s.
        player.Tick(0.3);
        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);
        Assert.True(player.CanSetTime);
        Assert.Equal((64, 36, 4.0), (player.Width, player.Height, player.Length));
        Assert.Equal((64, 36), (player.Texture.Width, player.Texture.Height));

        player.Play();
        Assert.True(player.IsPlaying);
        // Ten additions of 0.1 in doubles end just below 1, so the time is compared to six places.
        // The frame must still come out as 10 (1.0 s at 10 frames a second), not be cut down to 9.
        for (int i = 0; i < 10; i++) player.Tick(0.1);
        Assert.Equal(1.0, player.Time, 6);
        Assert.Equal(10, player.PresentedFrame);
        // The first pixel byte carries the frame number, which shows that the texture was redrawn
        // and not just the counter moved.
        Assert.Equal(10, player.Texture.Pixels[0]);

        player.Pause();
        player.Tick(0.5);
        Assert.True(player.IsPaused);
        Assert.False(player.IsPlaying);
        Assert.Equal(1.0, player.Time, 6);

        // A seek while paused shows its frame at the next tick, 2.5 s times 10 being frame 25, yet
        // the clock stays put: the later 0.2 s of play ends at 2.7, not 2.8.
        player.Time = 2.5;
        player.Tick(0.1);
        Assert.Equal(25, player.PresentedFrame);
        Assert.Equal(1, player.SeekCount);

        player.Play();
        player.Tick(0.2);
        Assert.Equal(2.7, player.Time, 6);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPaused);
        Assert.Equal(0, player.Time);
        // After Stop a tick must not move the time, and the preparation is kept, so Prepared has
        // still been raised just once.
        player.Tick(0.5);
        Assert.Equal(0, player.Time);
        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);
    }

    [Fact]
    public void PlayOrPauseBeforePreparingPreparesFirstAndThenTakesEffect()
    {
        using var playing = Player();
        playing.Play();
        Assert.False(playing.IsPlaying);
        // This tick uses up the whole delay and playback starts at 0, so the next 0.25 s is the
        // full playing time.
        playing.Tick(0.5);
        Assert.True(playing.IsPlaying);
        playing.Tick(0.25);
        Assert.Equal(0.25, playing.Time, 6);

        using var paused = Player();
        paused.Pause();
        paused.Tick(0.5);
        Assert.True(paused.IsPaused);
        Assert.False(paused.IsPlaying);
    }

    [Theory]
    [InlineData(false, 4.0, false)]
    [InlineData(true, 0.5, true)]
    public void TheEndStopsOrLoops(bool looping, double expectedTime, bool stillPlaying)
    {
        using var player = Player(prepareDelay: 0);
        player.IsLooping = looping;
        player.Play();
        player.Tick(0);
        // 3.0 s and 1.5 s make 4.5 s in a clip of 4 s: without looping the time stops at 4, with
        // looping it wraps to 0.5.
        player.Tick(3.0);
        player.Tick(1.5);
        Assert.Equal(expectedTime, player.Time, 6);
        Assert.Equal(stillPlaying, player.IsPlaying);

        if (!looping)
        {
            // Play at the end starts over from 0 instead of staying on the last frame.
            player.Play();
            Assert.Equal(0, player.Time);
            Assert.True(player.IsPlaying);
        }
    }

    [Fact]
    public void SeekingIsClampedToTheVideo()
    {
        using var player = Player(prepareDelay: 0);
        player.Prepare();
        player.Tick(0);
        player.Time = 99;
        Assert.Equal(4, player.Time);
        player.Time = -3;
        Assert.Equal(0, player.Time);
        // The position is 0 already, so this shows that NaN does not become the time, not whether
        // it is ignored or turned into 0.
        player.Time = double.NaN;
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public void ASourceThatFailsRaisesTheErrorAndLogsIt()
    {
        using var log = Log.Capture();
        using var player = Player(error: "Cannot read http://127.0.0.1/clip.mp4");
        var errors = new List<string>();
        player.ErrorReceived += (_, message) => errors.Add(message);
        int prepared = 0;
        player.Prepared += _ => prepared++;

        player.Play();
        player.Tick(1);
        // A second tick after the failure must not raise the error again; the list compared below
        // holds exactly one message.
        player.Tick(1);

        Assert.Equal(["Cannot read http://127.0.0.1/clip.mp4"], errors);
        Assert.Equal(0, prepared);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.True(log.Contains(LogLevel.Error, "Cannot read http://127.0.0.1/clip.mp4"));
    }

    [Fact]
    public void AnErrorWhilePlayingEndsPlaybackAndAMissingUrlIsAnError()
    {
        using var log = Log.Capture();
        using var player = Player(prepareDelay: 0);
        string? error = null;
        player.ErrorReceived += (_, m) => error = m;
        player.Play();
        player.Tick(0.1);
        player.InjectError("stream broken");
        player.Tick(0.1);
        Assert.Equal("stream broken", error);
        Assert.False(player.IsPlaying);

        // With no URL the error arrives through the same event as a failed source, and Prepare
        // itself does not throw.
        using var empty = new ScriptedVideoPlayer();
        empty.ErrorReceived += (_, m) => error = m;
        empty.Prepare();
        empty.Tick(0);
        Assert.Equal("No video URL is set.", error);
    }

    [Fact]
    public void ChangingTheUrlForgetsThePreparationAndDropsALatePrepare()
    {
        using var player = Player(prepareDelay: 1);
        int prepared = 0;
        player.Prepared += _ => prepared++;
        player.Play();
        player.Tick(0.5);
        player.Url = "http://127.0.0.1/other.mp4";
        // The ticks now total 1.5 s, past the delay of 1 s, so the first preparation would have
        // finished here had the new URL not cancelled it along with the pending Play.
        player.Tick(1);
        Assert.Equal(0, prepared);
        Assert.False(player.IsPlaying);

        player.Prepare();
        player.Tick(1);
        Assert.Equal(1, prepared);
        player.Url = "http://127.0.0.1/third.mp4";
        Assert.False(player.IsPrepared);
        // The length belongs to the prepared clip, so it falls back to 0 as soon as the URL
        // changes.
        Assert.Equal(0, player.Length);
    }
}
