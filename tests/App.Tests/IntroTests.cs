using Ovarek.App.Scenes;
using Ovarek.Engine;

namespace Ovarek.App.Tests;

public class IntroTests
{
    [Fact]
    public void The_intro_action_loads_the_main_scene()
    {
        var loop = new FrameLoop();
        Program.RegisterScenes(loop);
        loop.Scenes.LoadNow(SceneNames.Intro);
        Assert.Equal(SceneNames.IntroIndex, loop.Scenes.ActiveScene.BuildIndex);

        loop.Input.SetKey(Key.Enter, true);
        loop.Step(1.0 / 30);
        loop.Input.SetKey(Key.Enter, false);
        loop.Step(1.0 / 30);

        Assert.Equal(SceneNames.MainIndex, loop.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.FindWithTag("Manager"));
        Assert.NotNull(Camera.Main);
    }
}
