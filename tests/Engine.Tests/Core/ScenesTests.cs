/*
 * Checks scene loading and unloading through the static SceneManager and the loop's own Scenes. A
 * scene is registered as a name, a number and a function that builds its objects. LoadNow takes
 * effect at once, whereas the other loads and the unloads need a Loop.Step, so the tests step
 * before they look at the result.
 */
namespace Ovarek.Engine.Tests.Core;

public class ScenesTests : LoopTest
{
    [Fact]
    public void Additive_load_and_unload_call_back_once_and_a_second_unload_is_harmless()
    {
        SceneManager.Register("Main", 1, _ => new SceneObject("main object"));
        SceneManager.Register("Overlay", 2, _ => new SceneObject("overlay object"));
        Loop.Scenes.LoadNow("Main");

        Scene? loaded = null;
        SceneManager.LoadSceneAdditive("Overlay", s => loaded = s);
        Assert.Null(loaded);
        Loop.Step(0.016);
        Assert.Equal("Overlay", loaded!.Name);
        Assert.Equal(2, SceneManager.LoadedSceneCount);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("overlay object"));

        int unloaded = 0;
        var first = SceneManager.UnloadScene("Overlay", () => unloaded++);
        // The first unload is still pending here, so this call returns null and its callback is
        // dropped: the counter ends at 1, not 2.
        var second = SceneManager.UnloadScene("Overlay", () => unloaded++);
        Assert.NotNull(first);
        Assert.Null(second);
        Loop.Step(0.016);
        Loop.Step(0.016);
        Assert.Equal(1, unloaded);
        Assert.Null(SceneManager.UnloadScene("Overlay", () => unloaded++));
        Assert.Equal(1, SceneManager.LoadedSceneCount);
        Assert.Null(SceneObject.Find("overlay object"));
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_surviving_objects()
    {
        SceneManager.Register("Intro", 0, _ => new SceneObject("intro object"));
        SceneManager.Register("Main", 1, _ => new SceneObject("main object"));
        Loop.Scenes.LoadNow("Intro");
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var intro = SceneObject.Find("intro object")!;

        // Lets a second pass first, so that a TimeSinceSceneLoad below 0.05 can only come from the
        // load restarting it.
        Loop.StepSeconds(1);
        // Selects Main by the number it was registered with.
        SceneManager.LoadScene(1);
        Loop.Step(0.016);

        Assert.True(intro.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.LoadedSceneCount);
        Assert.True(Time.TimeSinceSceneLoad < 0.05f);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_clearly()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
