/*
 * Takes a video marker's Content through showing, hiding, failing and sizing, with scripted
 * players in place of real playback. The constructor replaces the static PlayerFactory, and each
 * player made is kept in a list for the tests to count and inspect. NewContent builds and
 * initialises a content, the test calls Show and Hide, and Frames moves the loop's time on. The
 * showAll flag decides the main difference: with it the video and its player survive Hide, without
 * it each Show makes a new player that must prepare again.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

public sealed class VideoContentTests : MarkersTest
{
    const string Url = "http://127.0.0.1:9/clip.mp4";
    /// <summary>
    /// In order of creation, so the last one belongs to the latest showing.
    /// </summary>
    readonly List<ScriptedVideoPlayer> players = [];
    /// <summary>
    /// Seconds a player needs before it can play. Like prepareError it is read when a player is
    /// made, so a change affects later players only.
    /// </summary>
    double prepareDelay = 0.3;
    string? prepareError;

    /// <summary>
    /// The factory reads the fields on each call, which lets a test change the delay between two
    /// showings.
    /// </summary>
    public VideoContentTests() => VideoPlayerComponent.PlayerFactory = () =>
    {
        var p = new ScriptedVideoPlayer { PrepareDelay = prepareDelay, PrepareError = prepareError, Info = new VideoInfo(64, 48, 10, 25) };
        players.Add(p);
        return p;
    };

    void Frames(double seconds) => Loop.StepSeconds(seconds, 1.0 / 30);

    /// <summary>A content for a video marker, set up as the content manager would, with a 40x30 preview.</summary>
    Content NewContent(bool showAll, Texture2D? preview = null, float width = 0, float height = 0)
    {
        // The marker is 0.6 by 0.8. A content width or height left at zero counts as not given and
        // is filled from these or from the preview's aspect.
        var info = Pictures.Marker("v", "video");
        info.ContentParams!.VideoUrl = Url;
        info.ContentParams.VideoPreview = preview;
        info.ContentParams.Width = width;
        info.ContentParams.Height = height;
        var content = SceneObject.Instantiate(ContentTemplates.CreateContentTemplate());
        content.SetActive(true);
        var c = content.GetComponent<Content>()!;
        c.Initialise(ContentTemplates.CreateVideoTemplate(), info, showAll);
        return c;
    }

    [Fact]
    public void Shows_the_preview_while_preparing_then_plays_on_the_screen()
    {
        var content = NewContent(showAll: false, preview: Pictures.Plain(40, 30), width: 0.6f);
        content.Show();
        var video = content.VideoContent!;
        Assert.True(video.PreviewShown);
        Assert.False(video.ScreenShown);

        // Half a second covers the 0.3 s of preparing and leaves about 0.2 s of playing.
        Frames(0.5);

        var player = Assert.Single(players);
        Assert.True(player.IsPlaying);
        Assert.True(video.ScreenShown);
        Assert.False(video.PreviewShown);
        Assert.Equal(Url, player.Url);
        Assert.True(Logs.Contains("SetScreenSize w = 0.6, h = 0.45"));
        // Only the width was given, so the height follows the 40x30 preview: 0.6 * 30 / 40 = 0.45.
        Assert.Equal(new Vector3(0.6f, 0.45f, 1), video._screen!.Transform.LocalScale, new Vector3Comparer(1e-5f));
        Assert.Same(player.Texture, video._screen.GetComponent<MeshRenderer>()!.Texture);
        string[] order = ["Setup", "SetupRoutine", "Prepare", "PlayVideo", "PlayRoutine", "ShowPreview", "Prepared", "_videoPlayer.Play()", "ShowScreen", "HidePreview"];
        // Cuts the bracketed prefix off each message and keeps the first occurrence of each
        // expected word, so repeated or unrelated lines do not disturb the order being checked.
        var said = Logs.Messages.Select(m => m[(m.LastIndexOf("] ", StringComparison.Ordinal) + 2)..]).Where(order.Contains).Distinct().ToArray();
        Assert.Equal(order, said);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_video_resumes_from_the_time_it_was_hidden(bool showAll)
    {
        var content = NewContent(showAll);
        content.Show();
        // 0.3 s to prepare and 1.5 s of playing, so the video is hidden at about 1.5.
        Frames(0.3 + 1.5);
        content.Hide();

        Assert.Equal(1.5, content.PlayTime, 1);
        Assert.Equal(showAll, content.ChildContent is not null);
        Frames(2);
        content.Show();
        // The kept player resumes at once and reaches about 2.0; a new one prepares for 0.3 s
        // first and reaches about 1.7. Time that ran on while hidden would give at least 3.5.
        Frames(0.5);

        var player = players[^1];
        Assert.Equal(showAll ? 1 : 2, players.Count);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 1.5, 2.1);
    }

    [Fact]
    public void A_video_hidden_before_it_prepared_keeps_the_time_to_resume_from()
    {
        var content = NewContent(showAll: false);
        content.Show();
        Frames(0.3 + 2);
        content.Hide();
        Assert.Equal(2, content.PlayTime, 1);

        // The next player needs a full second, so the 0.2 s below end before it is ready.
        prepareDelay = 1;
        content.Show();
        Frames(0.2);
        Assert.False(content.VideoContent!.IsReadyToPlay);
        content.Hide();
        // Hiding an unprepared player must not replace the stored 2 s with that player's own time.
        Assert.Equal(2, content.PlayTime, 1);

        content.Show();
        // After 1 s of preparing, 0.5 s of playing leads from 2 to about 2.5.
        Frames(1.5);
        var player = players[^1];
        Assert.Equal(3, players.Count);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 2, 2.6);
    }

    [Fact]
    public void With_all_videos_kept_a_video_hidden_before_it_prepared_plays_once_shown_again()
    {
        prepareDelay = 1;
        var content = NewContent(showAll: true);
        content.Show();
        Frames(0.2);
        content.Hide();
        Assert.Equal(0, content.PlayTime);
        // The video is shown for only 0.2 + 0.5 s, less than the 1 s delay, so it can play at the
        // end only if preparing goes on while hidden. Playing itself must wait for Show.
        Frames(2);
        Assert.False(players[0].IsPlaying);

        content.Show();
        Frames(0.5);

        Assert.Single(players);
        Assert.True(players[0].IsPlaying);
        Assert.InRange(players[0].Time, 0, 0.6);
    }

    /// <summary>
    /// The error must be set before the content is made. A failed source leaves the screen hidden,
    /// with the reason in Failure as well as in the log.
    /// </summary>
    [Fact]
    public void A_source_that_fails_is_logged_and_keeps_its_preview()
    {
        prepareError = "no such file";
        var content = NewContent(showAll: false, preview: Pictures.Plain(40, 30));
        content.Show();
        Frames(0.5);

        var video = content.VideoContent!;
        Assert.Contains(Errors, e => e.Contains("failed: no such file", StringComparison.Ordinal));
        Assert.Equal("The video " + Url + " failed: no such file", video.Failure);
        Assert.True(video.PreviewShown);
        Assert.False(video.ScreenShown);
        Assert.False(players[0].IsPlaying);
    }

    [Fact]
    public void A_source_that_never_prepares_times_out_with_an_error()
    {
        prepareDelay = 1000;
        var content = NewContent(showAll: false);
        content.Show();
        Frames(1);
        Assert.Null(content.VideoContent!.Failure);

        // Brings the wait to 32 s, past the time limit, while one second was still within it.
        Frames(31);

        Assert.Contains(Errors, e => e.Contains("did not prepare within", StringComparison.Ordinal));
        // The preview stays up even though this content was given no preview picture.
        Assert.True(content.VideoContent.PreviewShown);
    }

    /// <summary>
    /// In the third row the height is 0.2 * 0.8 / 0.6, which is 0.8 / 3. The last row shows that a
    /// preview's aspect counts only when a width is given.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, true, 0.6f, 0.45f)]       // own width: the height from the preview's aspect
    [InlineData(0.6f, 0f, false, 0.6f, 0.8f)]       // no preview: the marker's aspect
    [InlineData(0.2f, 0f, false, 0.2f, 0.8f / 3)]
    [InlineData(0.5f, 0.25f, true, 0.5f, 0.25f)]    // both given
    [InlineData(0f, 0f, true, 0.6f, 0.8f)]          // none given: the marker's size
    public void The_screen_takes_its_height_from_the_preview_else_from_the_marker(float width, float height, bool withPreview, float expectedWidth, float expectedHeight)
    {
        // With showAll the video is built and sized during Initialise, so neither Show nor a frame
        // is needed.
        var content = NewContent(showAll: true, preview: withPreview ? Pictures.Plain(40, 30) : null, width: width, height: height);

        var scale = content.VideoContent!._screen!.Transform.LocalScale;
        Assert.Equal(expectedWidth, scale.X, 4);
        Assert.Equal(expectedHeight, scale.Y, 4);
    }
}
