using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ovarek.Engine;

/// <summary>The engine's frame loop. One frame: input, pointer events, pending start steps, fixed steps
/// (exactly <see cref="FixedDeltaTime"/> each, catching up after a long frame up to a bound), per-frame and late
/// updates, routines, continuations posted from other threads, end-of-frame waits, scene changes and deferred
/// destruction. Tests call <see cref="Step"/> with the seconds the frame should take; the host calls it with the
/// real time that passed.</summary>
public sealed class FrameLoop
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>A frame longer than this advances the fixed clock by this much only, so a stall cannot snowball.</summary>
    public const float MaximumDeltaTime = 1f / 3f;
    const double FixedStepSeconds = 0.02;

    static FrameLoop? current;

    readonly ComponentList starting = new(0);
    readonly ComponentList updating = new(1);
    readonly ComponentList lateUpdating = new(2);
    readonly ComponentList fixedUpdating = new(3);
    readonly ComponentList pausing = new(4);
    readonly ComponentList quitting = new(5);
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> posted = new();
    readonly List<SceneObject> destroyObjects = [];
    readonly List<Component> destroyComponents = [];
    readonly List<Action> endOfFrameActions = [];
    double fixedClock;  // loop time as the fixed steps see it (long frames clamped)
    long fixedSteps;
    bool inFixedStep;
    int mainThreadId;

    public FrameLoop()
    {
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        SyncContext = new FrameLoopSynchronizationContext(this);
        Input = new InputState();
        Pointer = new PointerDispatcher(this);
        mainThreadId = Environment.CurrentManagedThreadId;
        current = this;
    }

    /// <summary>The loop the engine's static helpers talk to: the last one created, or a new one on first use.</summary>
    public static FrameLoop Current
    {
        get => current ??= new FrameLoop();
        set => current = value;
    }

    public static bool HasCurrent => current is not null;

    internal RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public SynchronizationContext SyncContext { get; }
    public InputState Input { get; }
    public PointerDispatcher Pointer { get; }
    /// <summary>Fed at the start of every frame by the host (mouse and keyboard) or left to tests.</summary>
    public IInputSource? InputSource { get; set; }
    public VisibilityTracker Visibility { get; } = new();

    public long FrameCount { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double TimeSinceSceneLoad { get; private set; }
    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public long FixedStepCount => fixedSteps;
    public bool IsInFixedStep => inFixedStep;
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int RoutineCount => Routines.Count;

    /// <summary>Raised at the end of every frame, after the end-of-frame waits (the host draws or takes screenshots here).</summary>
    public event Action? FrameEnded;

    internal void ResetSceneClock() => TimeSinceSceneLoad = 0;

    /// <summary>Runs one frame that lasted <paramref name="seconds"/>.</summary>
    public void Step(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) seconds = 0;
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            FrameCount++;
            FrameDeltaTime = (float)seconds;
            TimeSinceStart += seconds;
            TimeSinceSceneLoad += seconds;

            Input.BeginFrame();
            InputSource?.Poll(Input);
            Pointer.Dispatch();

            RunStarts();

            fixedClock += Math.Min(seconds, MaximumDeltaTime);
            // Count whole steps against the clock rather than subtracting, so rounding never drifts.
            long due = (long)Math.Floor(fixedClock / FixedStepSeconds + 1e-6);
            while (fixedSteps < due)
            {
                fixedSteps++;
                inFixedStep = true;
                try
                {
                    for (int i = 0; i < fixedUpdating.Count; i++)
                    {
                        var c = fixedUpdating[i];
                        if (c is not null && c.live && c.started) Component.Invoke(c, static x => x.FixedUpdate(), "FixedUpdate");
                    }
                    fixedUpdating.Compact();
                    Routines.RunAfterFixedStep();
                }
                finally { inFixedStep = false; }
            }

            for (int i = 0; i < updating.Count; i++)
            {
                var c = updating[i];
                if (c is not null && c.live && c.started) Component.Invoke(c, static x => x.Update(), "Update");
            }
            updating.Compact();

            for (int i = 0; i < lateUpdating.Count; i++)
            {
                var c = lateUpdating[i];
                if (c is not null && c.live && c.started) Component.Invoke(c, static x => x.LateUpdate(), "LateUpdate");
            }
            lateUpdating.Compact();

            Routines.RunFrame();
            DrainPosted();
            Visibility.Update();
            Routines.RunEndOfFrame();
            RunEndOfFrameActions();
            FrameEnded?.Invoke();
            Scenes.ProcessPending();
            DestroyPending();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of equal length.</summary>
    public void StepFrames(int frames, double secondsPerFrame)
    {
        for (int i = 0; i < frames; i++) Step(secondsPerFrame);
    }

    /// <summary>Steps frames of <paramref name="secondsPerFrame"/> until <paramref name="seconds"/> of loop time have passed.</summary>
    public void StepSeconds(double seconds, double secondsPerFrame = 1.0 / 60)
    {
        double end = TimeSinceStart + seconds - 1e-9;
        while (TimeSinceStart < end) Step(Math.Min(secondsPerFrame, Math.Max(end + 1e-9 - TimeSinceStart, 0)));
    }

    /// <summary>Steps frames until the condition holds or the limit of loop time is spent; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10, double secondsPerFrame = 1.0 / 60, bool realTime = false)
    {
        var watch = Stopwatch.StartNew();
        double end = TimeSinceStart + maxSeconds;
        while (!condition())
        {
            if (realTime ? watch.Elapsed.TotalSeconds > maxSeconds : TimeSinceStart >= end) return false;
            Step(secondsPerFrame);
#pragma warning disable RS0030 // A stepping helper for tests and benchmarks: other threads get a moment between frames.
            if (realTime) Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return true;
    }

    /// <summary>Queues an action to run on the loop in the continuation phase of a frame. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue((static s => ((Action)s!)(), action));

    internal void Post(SendOrPostCallback callback, object? state) => posted.Enqueue((callback, state));

    /// <summary>Runs an action once at the end of the current frame (after the end-of-frame waits).</summary>
    public void AtEndOfFrame(Action action)
    {
        lock (endOfFrameActions) endOfFrameActions.Add(action);
    }

    void RunEndOfFrameActions()
    {
        Action[] actions;
        lock (endOfFrameActions)
        {
            if (endOfFrameActions.Count == 0) return;
            actions = endOfFrameActions.ToArray();
            endOfFrameActions.Clear();
        }
        foreach (var a in actions)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Error at the end of the frame: {e.Message}", e); }
        }
    }

    void DrainPosted()
    {
        // Only what was queued before this pass runs now; what it posts waits for the next frame.
        int n = posted.Count;
        for (int i = 0; i < n && posted.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Log.Error($"Unhandled error in an asynchronous handler: {e.Message}", e); }
        }
    }

    void RunStarts()
    {
        // Starts queued by other starts run in the same pass, so every component starts before its first update.
        while (starting.Count > 0)
        {
            var batch = starting.TakeAll();
            foreach (var c in batch)
            {
                c.queuedForStart = false;
                if (c.started || !c.live) continue;
                c.started = true;
                if ((c.Callbacks & CallbackMask.Start) != 0) Component.Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    internal void Register(Component c)
    {
        var mask = c.Callbacks;
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            starting.Add(c);
        }
        if ((mask & CallbackMask.Update) != 0) updating.Add(c);
        if ((mask & CallbackMask.LateUpdate) != 0) lateUpdating.Add(c);
        if ((mask & CallbackMask.FixedUpdate) != 0) fixedUpdating.Add(c);
        if ((mask & CallbackMask.Pause) != 0) pausing.Add(c);
        if ((mask & CallbackMask.Quit) != 0) quitting.Add(c);
        if (c is ILoopRegistered r) r.OnRegistered(this);
    }

    internal void Unregister(Component c)
    {
        var mask = c.Callbacks;
        if ((mask & CallbackMask.Update) != 0) updating.Remove(c);
        if ((mask & CallbackMask.LateUpdate) != 0) lateUpdating.Remove(c);
        if ((mask & CallbackMask.FixedUpdate) != 0) fixedUpdating.Remove(c);
        if ((mask & CallbackMask.Pause) != 0) pausing.Remove(c);
        if ((mask & CallbackMask.Quit) != 0) quitting.Remove(c);
        if (c is ILoopRegistered r) r.OnUnregistered(this);
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        WithContext(() =>
        {
            for (int i = 0; i < pausing.Count; i++)
            {
                var c = pausing[i];
                if (c is not null && c.live) Component.Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
            }
            pausing.Compact();
        });
    }

    /// <summary>Tells every live component that the application quits; the host then stops stepping.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        WithContext(() =>
        {
            for (int i = 0; i < quitting.Count; i++)
            {
                var c = quitting[i];
                if (c is not null && c.live) Component.Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
            quitting.Compact();
        });
    }

    void WithContext(Action action)
    {
        current = this;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    internal void QueueDestroy(SceneObject o) => destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    void DestroyPending()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var cs = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in cs) c.DestroyNow(removeFromObject: true);
            }
            if (destroyObjects.Count > 0)
            {
                var os = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in os) o.DestroyNow();
            }
        }
    }
}

/// <summary>A component that wants to know when it starts or stops taking part in the loop (colliders, renderers).</summary>
interface ILoopRegistered
{
    void OnRegistered(FrameLoop loop);
    void OnUnregistered(FrameLoop loop);
}

/// <summary>A list that tolerates removal while it is walked: removed slots go null and are compacted afterwards.
/// Each component remembers its place in each list, so removal takes constant time however many there are.</summary>
sealed class ComponentList
{
    /// <summary>How many lists a component can be in at once (one place kept for each).</summary>
    public const int Kinds = 6;

    readonly int kind;
    Component?[] items = new Component?[16];
    int count;
    int holes;

    public ComponentList(int kind)
    {
        if ((uint)kind >= Kinds) throw new ArgumentOutOfRangeException(nameof(kind));
        this.kind = kind;
    }

    public int Count => count;
    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.loopSlots[kind] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.loopSlots[kind];
        if ((uint)i >= (uint)count || !ReferenceEquals(items[i], c)) return;
        items[i] = null;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (items[r] is { } c)
            {
                c.loopSlots[kind] = w;
                items[w++] = c;
            }
        }

        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public List<Component> TakeAll()
    {
        var list = new List<Component>(count);
        for (int i = 0; i < count; i++)
            if (items[i] is { } c) list.Add(c);
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
        return list;
    }
}

/// <summary>A component's place in each of the loop's lists.</summary>
[System.Runtime.CompilerServices.InlineArray(ComponentList.Kinds)]
struct ComponentSlots
{
    int first;
}
