/*
 * Drives the intro scene by hand to check that Enter and a click both lead to the main scene, and
 * that its parts fit a tall and a wide window. Each case registers the program's scenes on a new
 * FrameLoop, loads the intro at once, feeds input and steps frames. The data folder, the
 * preferences and the Screen size are static state, so what a case sets must be put back. xUnit
 * builds a new instance per case, which lets the constructor and Dispose bracket each one.
 */
using System.Numerics;
using Ovarek.App.Scenes;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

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
        // The static overrides go first, so that neither still points into the folder when it is
        // deleted.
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

        // The key is down for one step and up for the next; the scene is checked only after both.
        loop.Input.SetKey(Key.Enter, true);
        loop.Step(1.0 / 30);
        loop.Input.SetKey(Key.Enter, false);
        loop.Step(1.0 / 30);

        Assert.Equal(SceneNames.MainIndex, loop.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.FindWithTag("Manager"));
        Assert.NotNull(Camera.Main);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_intro_fits_the_window_without_overlaps_and_its_button_starts(int width, int height)
    {
        var (oldWidth, oldHeight) = (Screen.Width, Screen.Height);
        (Screen.Width, Screen.Height) = (width, height);
        try
        {
            var loop = new FrameLoop();
            Program.RegisterScenes(loop);
            loop.Scenes.LoadNow(SceneNames.Intro);
            loop.Step(1.0 / 30);

            // The order matters: the click below takes its target from index 2, the StartButton.
            var parts = new[] { "Title", "Subtitle", "StartButton", "Hint" }
                .Select(n => (n, rect: SceneObject.Find(n)!.GetComponent<RectTransform>()!.ScreenRect)).ToArray();
            foreach (var (name, rect) in parts)
                Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width && rect.YMax <= height, $"{name} at {rect} leaves the {width}x{height} window");
            // Starting j at i + 1 compares each pair once: four parts give six pairs.
            for (int i = 0; i < parts.Length; i++)
            {
                for (int j = i + 1; j < parts.Length; j++)
                    Assert.False(parts[i].rect.Overlaps(parts[j].rect), $"{parts[i].n} overlaps {parts[j].n}");
            }

            // A click on the button, as quick as the desktop's fastest.
            var mouse = new MouseTouches();
            var centre = parts[2].rect.Center;
            // Pressed without held is a click that began and ended within one frame.
            loop.Input.SetTouches([.. mouse.Next(centre, held: false, pressed: true, ctrl: false, wheel: 0, out _)]);
            loop.Step(1.0 / 30);
            loop.Input.SetTouches([.. mouse.Next(centre, held: false, pressed: false, ctrl: false, wheel: 0, out _)]);
            loop.Step(1.0 / 30);
            loop.Step(1.0 / 30);
            Assert.Equal(SceneNames.MainIndex, loop.Scenes.ActiveScene.BuildIndex);
        }
        finally
        {
            (Screen.Width, Screen.Height) = (oldWidth, oldHeight);
        }
    }
}
