/*
 * Runs VideoPlayerComponent on scene objects with scripted players in place of the FFmpeg one, and
 * moves time on with loop.Step. The constructor swaps the static PlayerFactory and collects in
 * players what it makes; Dispose puts the FFmpeg factory back, since the static outlives the test.
 * The tests follow the frame texture to a mesh renderer or a UI image, and check that copies and
 * destruction keep players apart and tidy.
 */
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public sealed class VideoPlayerComponentTests : IDisposable
{
    readonly FrameLoop loop = new();
    readonly List<ScriptedVideoPlayer> players = [];

    public VideoPlayerComponentTests()
    {
        VideoPlayerComponent.PlayerFactory = () =>
        {
            // Ready after 0.1 s, which is two loop steps of 0.05; the clip is 32 by 18, 2 s long
            // at 10 frames a second.
            var p = new ScriptedVideoPlayer { PrepareDelay = 0.1, Info = new VideoInfo(32, 18, 2, 10) };
            players.Add(p);
            return p;
        };
    }

    public void Dispose() => VideoPlayerComponent.PlayerFactory = () => new FfmpegVideoPlayer();

    [Fact]
    public void PlaysOnTheLoopClockIntoTheObjectsRendererAndEndsWithTheObject()
    {
        var screen = new SceneObject("screen");
        var quad = screen.AddComponent<MeshRenderer>();
        quad.Mesh = PrimitiveMesh.Quad;
        var video = screen.AddComponent<VideoPlayerComponent>();
        video.Url = "http://127.0.0.1/clip.mp4";
        int prepared = 0;
        video.Prepared += _ => prepared++;

        video.Play();
        // The renderer has the video's texture before the size is known; the 32 by 18 check comes
        // after preparation.
        Assert.Same(video.Texture, quad.Texture);
        for (int i = 0; i < 6; i++) loop.Step(0.05);
        Assert.Equal(1, prepared);
        Assert.True(video.IsPlaying);
        Assert.Equal((32, 18), (quad.Texture!.Width, quad.Texture.Height));
        // Six steps make 0.3 s, of which 0.1 goes to preparing, leaving about 0.2. The range
        // allows one step either way for the frame in which playback begins.
        Assert.InRange(video.Time, 0.15, 0.25);

        var player = Assert.Single(players);
        SceneObject.Destroy(screen);
        // Player and texture are checked after one more step, which gives the loop the chance to
        // carry out the destruction.
        loop.Step(0.05);
        Assert.True(player.IsDisposed);
        Assert.True(quad.Texture.IsDisposed);
    }

    [Fact]
    public void ACopyOfATemplateGetsAPlayerOfItsOwnAndPlaysOnAwake()
    {
        var template = new SceneObject("video template");
        template.AddComponent<MeshRenderer>();
        var source = template.AddComponent<VideoPlayerComponent>();
        source.Url = "http://127.0.0.1/a.mp4";
        source.PlayOnAwake = true;
        source.IsLooping = true;
        var errors = new List<string>();

        // The URL, looping and play-on-awake settings must come across with the copy, but the
        // player must not: a shared one would let either object stop or seek the other.
        var copy = SceneObject.Instantiate(template).GetComponent<VideoPlayerComponent>()!;
        // The handler is added to the copy alone, so the injected error below must travel from the
        // copy's own player.
        copy.ErrorReceived += (_, m) => errors.Add(m);
        for (int i = 0; i < 4; i++) loop.Step(0.05);

        Assert.True(copy.IsPlaying);
        Assert.NotSame(source.Player, copy.Player);
        Assert.Equal("http://127.0.0.1/a.mp4", copy.Player.Url);
        Assert.True(copy.Player.IsLooping);
        Assert.Same(copy.Texture, copy.GetComponent<MeshRenderer>()!.Texture);

        ((ScriptedVideoPlayer)copy.Player).InjectError("broken");
        loop.Step(0.05);
        Assert.Equal(["broken"], errors);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void AUiImageShowsTheWholeFrameOnceTheVideoHasItsSize()
    {
        var panel = new SceneObject("panel");
        var image = panel.AddComponent<Ovarek.Engine.Ui.Image>();
        var video = panel.AddComponent<VideoPlayerComponent>();
        video.Url = "http://127.0.0.1/clip.mp4";
        video.Prepare();
        // Three steps make 0.15 s, enough to pass the delay of 0.1 s, so the size is known and the
        // sprite can cover the whole frame.
        for (int i = 0; i < 3; i++) loop.Step(0.05);

        Assert.Same(video.Texture, image.Texture);
        Assert.Equal((32f, 18f), (image.Sprite!.Rect.Width, image.Sprite.Rect.Height));
    }
}
