/*
 * Gives the marker tests a common start and clean-up for the static state they share, such as the
 * log, the data folder, the preferences and the AR platform. xUnit makes one instance per test, so
 * the constructor and Dispose enclose each test. A derived constructor runs after this one and may
 * replace the player factory or the base URL, which Dispose here puts back.
 */
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

/// <summary>A fresh frame loop, log capture, preference store and marker-scene state per test, as if each test
/// were a new process.</summary>
public abstract class MarkersTest : IDisposable
{
    protected readonly FrameLoop Loop;
    protected readonly LogCapture Logs;
    protected readonly TempFolder Folder = new();
    static readonly Func<IVideoPlayer> DesktopPlayers = VideoPlayerComponent.PlayerFactory;

    protected MarkersTest()
    {
        Log.SetConsoleEnabled(false);
        Loop = new FrameLoop();
        Logs = Log.Capture();
        // Data and preferences go to the temporary folder of the test, away from the user's own.
        AppPaths.OverrideDataFolder(Folder.File("data"));
        Preferences.Use(new PreferenceStore(Folder.File("prefs.json")));
        ResetProcessState();
    }

    /// <summary>
    /// Runs last in the constructor and first in Dispose, so the reset happens while the test's own
    /// folder, preferences and log capture are in place.
    /// </summary>
    protected static void ResetProcessState()
    {
        ResourceManager.ResetForTests();
        ARMarkersSettings.Forget();
        SceneLoader.ForgetPreviousScene();
        ArPlatform.Reset();
    }

    /// <summary>Steps frames in real time until the condition holds (HTTP answers arrive on other threads).</summary>
    protected void RunUntil(Func<bool> condition, double seconds = 20)
    {
        Assert.True(Loop.StepUntil(condition, seconds, 1.0 / 60, realTime: true), "timed out waiting");
    }

    protected IEnumerable<string> Errors => Logs.At(LogLevel.Error).Select(e => e.Message);

    public virtual void Dispose()
    {
        ResetProcessState();
        VideoPlayerComponent.PlayerFactory = DesktopPlayers;
        BuildSettings.ClearOverride(ResourcesServerManager.BaseUrlSetting);
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        // Deleted only after the preferences and the data folder have been pointed elsewhere.
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps the folders of tests that run at the same time apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ovarek-markers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file that is still open makes the deletion throw an IOException. The folder then stays
        // behind and the test result is not affected.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class MarkersDataFolderTests : MarkersTest
{
    [Fact]
    public void Marker_tests_keep_their_data_in_their_own_folder()
    {
        Assert.Equal(Folder.File("data"), AppPaths.DataFolder);
        // The default model cache has to follow the data folder of the test too.
        Assert.StartsWith(Folder.Path, ModelBundleCache.Default.Folder);
    }
}
