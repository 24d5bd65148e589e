using Ovarek.App.Scenes;
using Ovarek.Engine;

namespace Ovarek.App.Tests;

/// <summary>Runs the scenes headless, with a data folder and preference store of the test's own.</summary>
public sealed class IntroTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("intro-test").FullName;

    public IntroTests()
    {
        AppPaths.OverrideDataFolder(Path.Combine(folder, "data"));
        Preferences.Use(new PreferenceStore(Path.Combine(folder, "data", PreferenceStore.FileName)));
    }

    public void Dispose()
    {
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        Directory.Delete(folder, recursive: true);
    }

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
