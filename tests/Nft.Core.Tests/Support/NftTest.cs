using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;

namespace Ovarek.Nft.Core.Tests.Support;

/// <summary>A fresh frame loop, a log capture, and a data folder, preference store and data key of the test's own.</summary>
public abstract class NftTest : IDisposable
{
    protected readonly FrameLoop Loop = new();
    protected readonly LogCapture Logs = Log.Capture();
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "ovarek-nft-" + Guid.NewGuid().ToString("N"));
    protected readonly PreferenceStore Store;

    protected NftTest()
    {
        Log.SetConsoleEnabled(false);
        Directory.CreateDirectory(Folder);
        AppPaths.OverrideDataFolder(Path.Combine(Folder, "data"));
        Store = new PreferenceStore(Path.Combine(Folder, "data", PreferenceStore.FileName));
        Preferences.Use(Store);
        EncryptionUtils.DataKeyPath = Path.Combine(Folder, "data", EncryptionUtils.DataKeyFileName);
        BuildSettings.Reset();
    }

    protected string DataKeyPath => EncryptionUtils.DataKeyPath;

    public virtual void Dispose()
    {
        foreach (var o in Created) SceneObject.DestroyImmediate(o);
        BuildSettings.Reset();
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        EncryptionUtils.DataKeyPath = null;
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected readonly List<SceneObject> Created = [];

    /// <summary>An object that the test removes when it ends.</summary>
    protected SceneObject NewObject(string name)
    {
        var o = new SceneObject(name);
        Created.Add(o);
        return o;
    }

    /// <summary>Runs a task that needs the frame loop (its awaits resume there) until it ends.</summary>
    protected T Run<T>(Func<Task<T>> work, double seconds = 10)
    {
        Task<T>? task = null;
        Loop.Post(() => task = work());
        Assert.True(Loop.StepUntil(() => task is { IsCompleted: true }, seconds, realTime: true), "The work did not finish in time.");
        return task!.GetAwaiter().GetResult();
    }

    protected void Run(Func<Task> work, double seconds = 10) => Run(async () => { await work(); return true; }, seconds);

    /// <summary>Runs a routine on a helper object until it ends.</summary>
    protected void RunRoutine(System.Collections.IEnumerator routine, double seconds = 10)
    {
        var host = NewObject("routine host").AddComponent<RoutineHost>();
        var r = host.StartRoutine(routine);
        Assert.True(Loop.StepUntil(() => r.IsDone, seconds, realTime: true), "The routine did not finish in time.");
    }

    sealed class RoutineHost : Component;
}
