/*
 * Holds the parentless objects of one scene, and tracks a load or unload that finishes later. New
 * parentless objects enter through AddRoot and leave through RemoveRoot; deeper ones are reached
 * by walking down from the roots. The registry calls Complete on an operation once its queued work
 * has run.
 */
namespace Ovarek.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly SlotList<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;
    public IReadOnlyList<SceneObject> RootObjects => roots;
    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal void AddRoot(SceneObject o)
    {
        o.RootScene = this;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        // The test keeps the link intact when the object already belongs to another scene.
        if (o.RootScene == this) o.RootScene = null;
    }

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        // Pushing in reverse makes pops come out in list order: roots A (children A1, A2) and B
        // give A, A1, A2, B. Children are read after the yield, so changes the caller makes to
        // them are seen.
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}

/// <summary>A scene load or unload in progress; a routine can wait on it.</summary>
public sealed class SceneOperation : IYieldWait
{
    internal SceneOperation(Scene? scene) => Scene = scene;

    public Scene? Scene { get; internal set; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;
    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        // IsDone is set and the list cleared before the calls, so a handler sees a finished
        // operation and runs once per subscription.
        var c = Completed;
        Completed = null;
        if (c is null) return;
        foreach (Action<SceneOperation> handler in c.GetInvocationList())
        {
            try { handler(this); }
            catch (Exception e) { Log.Error($"Error in a scene operation callback: {e.Message}", e); }
        }
    }
}
