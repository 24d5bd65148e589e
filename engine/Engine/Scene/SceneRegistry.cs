/*
 * Turns load and unload requests into closures on a pending list, which ProcessPending later runs
 * in request order. A load creates a Scene, lists it as loaded and runs its registered build
 * callback; while that runs, new parentless objects land in that scene through SceneForNewObjects.
 * Requests return a SceneOperation at once, and it completes when its closure has run.
 * SceneManager forwards static calls to the registry of the current loop.
 */
namespace Ovarek.Engine;

/// <summary>The scenes a loop knows (registered by name and build index, each built by code) and the loaded ones.</summary>
public sealed class SceneRegistry
{
    sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    readonly FrameLoop loop;
    readonly List<Entry> entries = [];
    readonly List<Scene> loaded = [];
    readonly List<Action> pending = [];
    /// <summary>
    /// A scene stays here from the unload request until its closure has run, which is how a
    /// repeated request is recognised.
    /// </summary>
    readonly Dictionary<Scene, SceneOperation> unloading = [];
    Scene? active;
    /// <summary>
    /// Set only while a build callback runs; it then takes precedence over the active scene for new
    /// objects.
    /// </summary>
    Scene? building;

    internal SceneRegistry(FrameLoop loop)
    {
        this.loop = loop;
        // Never added to the loaded list, so a single load does not destroy its objects, the
        // lookups do not find it and SetActiveScene refuses it.
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    /// <summary>
    /// Raised only by SetActiveScene; loads and unloads change the active scene without it.
    /// </summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public IReadOnlyList<Scene> Loaded => loaded;
    public int LoadedCount => loaded.Count;

    /// <summary>
    /// Reading this can change state: with no active scene, it creates one and lists it as loaded,
    /// without raising SceneLoaded.
    /// </summary>
    public Scene ActiveScene
    {
        get
        {
            if (active is not null) return active;
            // Objects made before any scene was loaded go into an untitled scene.
            active = new Scene("Untitled", -1) { IsLoaded = true };
            loaded.Add(active);
            return active;
        }
    }

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        // Names and indexes both stay unique, so one call can displace two entries: with (A, 0)
        // and (B, 1) registered, adding (A, 1) removes both.
        entries.RemoveAll(e => e.Name == name || e.BuildIndex == buildIndex);
        entries.Add(new Entry(name, buildIndex, build));
    }

    public bool IsRegistered(string name) => entries.Any(e => e.Name == name);

    /// <summary>
    /// Runs at request time, so an unknown scene throws to the caller instead of being logged from
    /// the queue. The queued load keeps the entry found here, even if the name is registered again
    /// before it runs.
    /// </summary>
    Entry Lookup(string name) => entries.FirstOrDefault(e => e.Name == name)
        ?? throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.", nameof(name));

    Entry Lookup(int buildIndex) => entries.FirstOrDefault(e => e.BuildIndex == buildIndex)
        ?? throw new ArgumentException($"Scene with build index {buildIndex} couldn't be loaded because it has not been registered.", nameof(buildIndex));

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);
    public Scene? GetSceneByBuildIndex(int index) => loaded.FirstOrDefault(s => s.BuildIndex == index);
    public Scene GetSceneAt(int index) => loaded[index];

    public bool SetActiveScene(Scene scene)
    {
        // Returns false for a scene that is not loaded; choosing the one already active returns
        // true but raises no event.
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        if (active == scene) return true;
        var old = active;
        active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Replaces every loaded scene with this one at the end of the frame.</summary>
    public SceneOperation LoadScene(string name) => QueueSingle(Lookup(name));
    public SceneOperation LoadScene(int buildIndex) => QueueSingle(Lookup(buildIndex));

    public SceneOperation LoadSceneAdditive(string name, Action<Scene>? completed = null) => QueueAdditive(Lookup(name), completed);
    public SceneOperation LoadSceneAdditive(int buildIndex, Action<Scene>? completed = null) => QueueAdditive(Lookup(buildIndex), completed);

    /// <summary>Unloads a loaded scene at the end of the frame. A scene that is not loaded, or already being
    /// unloaded, gives null: the second request neither fails nor calls back again.</summary>
    public SceneOperation? UnloadScene(string name, Action? completed = null)
    {
        // The same scene can be loaded twice additively. Requests take the newest copy not yet
        // claimed: with X1 and X2 loaded, the first call takes X2, the second X1 and a third
        // returns null.
        var scene = loaded.LastOrDefault(s => s.Name == name && !unloading.ContainsKey(s));
        return scene is null ? null : UnloadScene(scene, completed);
    }

    public SceneOperation? UnloadScene(Scene scene, Action? completed = null)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene) || unloading.ContainsKey(scene)) return null;
        var op = new SceneOperation(scene);
        if (completed is not null) op.Completed += _ => completed();
        unloading[scene] = op;
        pending.Add(() =>
        {
            Unload(scene);
            unloading.Remove(scene);
            op.Complete();
        });
        return op;
    }

    SceneOperation QueueSingle(Entry entry)
    {
        var op = new SceneOperation(null);
        pending.Add(() =>
        {
            // Iterates over a copy because Unload removes from the list. Everything old is torn
            // down before the new scene is built.
            foreach (var s in loaded.ToArray()) Unload(s);
            active = null;
            var scene = Build(entry);
            active = scene;
            loop.ResetSceneClock();
            // Set before the event and Complete, so a handler on either can read the scene from
            // the operation.
            op.Scene = scene;
            SceneLoaded?.Invoke(scene);
            op.Complete();
        });
        return op;
    }

    SceneOperation QueueAdditive(Entry entry, Action<Scene>? completed)
    {
        var op = new SceneOperation(null);
        // Complete runs after the closure has set the operation's scene, so the callback receives
        // a non-null one.
        if (completed is not null) op.Completed += o => completed(o.Scene!);
        pending.Add(() =>
        {
            var scene = Build(entry);
            // An additive load becomes active only when there is no active scene.
            active ??= scene;
            op.Scene = scene;
            SceneLoaded?.Invoke(scene);
            op.Complete();
        });
        return op;
    }

    Scene Build(Entry entry)
    {
        var scene = new Scene(entry.Name, entry.BuildIndex);
        // Listed and marked loaded before the callback, so code run by the builder can already
        // find the scene by name.
        loaded.Add(scene);
        scene.IsLoaded = true;
        // Saved and restored because builds can nest: a builder calling LoadNow starts another
        // build, and its later objects must go to its own scene again.
        var previous = building;
        building = scene;
        try { entry.Build(scene); }
        catch (Exception e) { Log.Error($"Error while building scene '{entry.Name}': {e.Message}", e); }
        finally { building = previous; }
        return scene;
    }

    void Unload(Scene scene)
    {
        // Destroying a root removes it from this list, hence the copy.
        foreach (var root in scene.roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        // Falls back to the oldest scene still loaded, or to null, in which case the next read of
        // ActiveScene makes an untitled one.
        if (active == scene) active = loaded.FirstOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Loads a scene at once, outside the frame; for the host's first scene and for tests.</summary>
    public Scene LoadNow(string name)
    {
        // Runs the whole queue, so requests made earlier are carried out too. This load comes
        // last, which is why the active scene afterwards is normally the one it built.
        LoadScene(name);
        ProcessPending();
        return active!;
    }

    internal void ProcessPending()
    {
        // Loads queued by a scene's own building wait for the next frame.
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        // Emptied before the batch runs, so requests added by its actions are kept and not wiped.
        pending.Clear();
        foreach (var action in batch)
        {
            // Caught per action so that one failure does not drop the requests behind it.
            try { action(); }
            catch (Exception e) { Log.Error($"Error while changing scenes: {e.Message}", e); }
        }
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.RootScene == Persistent) return;
        // Removal comes first because an object has a single slot value for its place in a roots
        // list, so it can sit in only one at a time.
        root.RootScene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>
    /// Walks the live lists lazily. Adding or removing a loaded scene in the middle of the walk
    /// makes the list enumerator throw, so callers that do so need to copy the results first.
    /// </summary>
    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (var s in loaded)
            foreach (var r in s.roots) yield return r;
        foreach (var r in Persistent.roots) yield return r;
    }

    internal IEnumerable<SceneObject> AllObjects()
    {
        foreach (var s in loaded)
            foreach (var o in s.AllObjects()) yield return o;
        foreach (var o in Persistent.AllObjects()) yield return o;
    }
}

/// <summary>Scene management of the current loop.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, so an event handler is attached to the loop current at that moment
    /// and must be removed while the same loop is current.
    /// </summary>
    static SceneRegistry R => FrameLoop.Current.Scenes;

    public static void Register(string name, int buildIndex, Action<Scene> build) => R.Register(name, buildIndex, build);
    public static SceneOperation LoadScene(string name) => R.LoadScene(name);
    public static SceneOperation LoadScene(int buildIndex) => R.LoadScene(buildIndex);
    public static SceneOperation LoadSceneAdditive(string name, Action<Scene>? completed = null) => R.LoadSceneAdditive(name, completed);
    public static SceneOperation LoadSceneAdditive(int buildIndex, Action<Scene>? completed = null) => R.LoadSceneAdditive(buildIndex, completed);
    public static SceneOperation? UnloadScene(string name, Action? completed = null) => R.UnloadScene(name, completed);
    public static SceneOperation? UnloadScene(Scene scene, Action? completed = null) => R.UnloadScene(scene, completed);
    public static Scene ActiveScene => R.ActiveScene;
    public static bool SetActiveScene(Scene scene) => R.SetActiveScene(scene);
    public static int LoadedSceneCount => R.LoadedCount;
    public static Scene? GetSceneByName(string name) => R.GetSceneByName(name);
    public static Scene GetSceneAt(int index) => R.GetSceneAt(index);

    public static event Action<Scene>? SceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => R.SceneUnloaded += value;
        remove => R.SceneUnloaded -= value;
    }

    internal static Scene SceneForNewObjects => R.SceneForNewObjects;
    internal static IEnumerable<SceneObject> AllRoots() => R.AllRoots();
    internal static IEnumerable<SceneObject> AllObjects() => R.AllObjects();
    internal static void MoveToPersistent(SceneObject root) => R.MoveToPersistent(root);
}
