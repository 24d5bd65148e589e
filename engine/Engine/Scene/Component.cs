/*
 * Carries a component through its life: bound to an object, awakened once, switched between live
 * and idle, then destroyed. Live means enabled on an active object and registered with the frame
 * loop; both the Enabled setter and the hierarchy calls reach that state through GoLive and
 * GoIdle. Routines depend on the object being active, not on Enabled, so disabling leaves them
 * running while deactivation stops them. Callbacks run through Invoke, which logs exceptions, and
 * a cached mask records which of the loop's callbacks a type overrides.
 */
using System.Collections;
using System.Reflection;

namespace Ovarek.Engine;

/// <summary>Behaviour attached to a scene object, driven by the frame loop's callbacks.</summary>
public abstract class Component
{
    /// <summary>
    /// Null until Bind, and again on a fresh copy after ResetForClone; the public accessor throws
    /// in that state.
    /// </summary>
    SceneObject? sceneObject;
    bool enabled = true;
    internal bool awakened;
    internal bool started;
    internal bool live; // enabled and active in hierarchy, registered with the loop
    internal bool queuedForStart;
    internal List<Routine>? routines;
    internal ComponentSlots loopSlots;
    static int nextId;

    protected Component() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; private set; }
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; private set; }
    internal bool MarkedForDestroy { get; set; }
    internal CallbackMask Callbacks { get; private set; }

    /// <summary>A disabled component gets no per-frame callbacks; its routines go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before Awake, or on an inactive object, only the flag is stored;
            // OnHierarchyActivated reads it later and goes live if it is set.
            if (sceneObject is null || IsDestroyed || !sceneObject.ActiveInHierarchy || !awakened) return;
            if (value) GoLive();
            else GoIdle();
        }
    }

    public bool IsActiveAndEnabled => live;

    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c.sceneObject is not null && !c.sceneObject.IsDestroyed;

    // ---- callbacks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy after <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> copied the fields,
    /// before its creation step; deep-copy what must not be shared with the template here.</summary>
    public virtual void OnCloned(Component template) { }

    // ---- shortcuts ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Runs the enumerator up to its first wait now, then once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (sceneObject is null || IsDestroyed || !sceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{sceneObject?.Name}' is inactive or destroyed.");
            // The caller gets a routine that is already done, so yielding on it does not hold up
            // another routine.
            return Routine.Finished(this);
        }
        var r = new Routine(this, routine);
        (routines ??= []).Add(r);
        // The routine must be in the list before it starts: it can end during this call, and
        // RoutineEnded would then have nothing to remove, leaving a finished routine behind.
        FrameLoop.Current.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        // A routine belonging to another component is ignored, so a component can stop only its
        // own through this call.
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Iterates over a copy because each Stop calls back into RoutineEnded, which removes the
        // routine from the list.
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void RoutineEnded(Routine r) => routines?.Remove(r);

    // ---- life cycle, driven by the object and the loop ----

    internal void Bind(SceneObject owner)
    {
        sceneObject = owner;
        // Uses the runtime type, so overrides in the most derived class count.
        Callbacks = CallbackMaskCache.Get(GetType());
    }

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!awakened)
        {
            // Set before Awake runs, so a nested activation cannot call Awake twice. It also lets
            // Awake set Enabled to true and go live at once; the GoLive below then returns early.
            awakened = true;
            Invoke(this, static c => c.Awake(), "Awake");
            // Awake may have destroyed the component or deactivated its object, and going live
            // after that would register it wrongly.
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (enabled) GoLive();
    }

    internal void OnHierarchyDeactivated()
    {
        if (live) GoIdle();
        // Runs even for a disabled component, whose routines may still be going.
        StopAllRoutines();
    }

    void GoLive()
    {
        if (live) return;
        // Set before registration and OnEnable, so that an OnEnable which disables the component
        // finds it live and GoIdle can undo the registration.
        live = true;
        FrameLoop.Current.Register(this);
        Invoke(this, static c => c.OnEnable(), "OnEnable");
    }

    void GoIdle()
    {
        if (!live) return;
        // Cleared first, so a nested call during unregistration or OnDisable returns early and
        // OnDisable runs once per live period.
        live = false;
        FrameLoop.Current.Unregister(this);
        Invoke(this, static c => c.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Tears down in order: OnDisable if live, then the routines, then OnDestroy. With
    /// removeFromObject false the component is not detached here, which leaves that to the caller.
    /// </summary>
    internal void DestroyNow(bool removeFromObject)
    {
        if (IsDestroyed) return;
        if (live) GoIdle();
        StopAllRoutines();
        // A component whose object was never active has had no Awake, so it gets no OnDestroy
        // either.
        if (awakened) Invoke(this, static c => c.OnDestroy(), "OnDestroy");
        // Marked only after the callbacks, so that IsAlive can still hold for the component while
        // OnDisable and OnDestroy run.
        IsDestroyed = true;
        if (removeFromObject) sceneObject?.DetachComponent(this);
    }

    /// <summary>
    /// Clears the life-cycle state that ShallowCopy carried over, so the copy can be bound and
    /// awakened afresh. The enabled flag is kept, so a copy of a disabled component starts
    /// disabled.
    /// </summary>
    internal void ResetForClone()
    {
        InstanceId = Interlocked.Increment(ref nextId);
        sceneObject = null;
        awakened = started = live = queuedForStart = false;
        // The copied reference points at the template's own list; dropping it keeps the two from
        // sharing routines.
        routines = null;
        IsDestroyed = false;
        MarkedForDestroy = false;
    }

    /// <summary>
    /// The copy is made without running a constructor: it has the template's InstanceId until
    /// ResetForClone, and reference fields point at the same objects until OnCloned replaces them.
    /// </summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Runs a callback, logging instead of throwing so one faulty component never stops the loop.</summary>
    internal static void Invoke(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on '{c.sceneObject?.Name}': {e.Message}", e); }
    }

    public override string ToString() => $"{GetType().Name}({sceneObject?.Name})";
}

/// <summary>Which per-frame callbacks a component type overrides, so the loop calls only those.</summary>
[Flags]
enum CallbackMask
{
    /// <summary>
    /// Each value is its own bit, so a type overriding Start and LateUpdate has 1 | 4 = 5. Awake,
    /// OnEnable, OnDisable and OnDestroy have no bit because Component calls them itself.
    /// </summary>
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
    Pause = 16,
    Quit = 32,
}

static class CallbackMaskCache
{
    // Read on every component made; lock-free once a type is known.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackMask> Masks = new();

    /// <summary>
    /// Two threads meeting a new type may both compute its mask; the result depends only on the
    /// type, so either one will do.
    /// </summary>
    internal static CallbackMask Get(Type type) => Masks.GetOrAdd(type, Compute);

    static CallbackMask Compute(Type type)
    {
        var m = CallbackMask.None;
        if (Overrides(type, "Start", Type.EmptyTypes)) m |= CallbackMask.Start;
        if (Overrides(type, "Update", Type.EmptyTypes)) m |= CallbackMask.Update;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) m |= CallbackMask.LateUpdate;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, "OnApplicationPause", [typeof(bool)])) m |= CallbackMask.Pause;
        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes)) m |= CallbackMask.Quit;
        return m;
    }

    static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The base definition must be Component's own virtual method, so an unrelated method with
        // the same name does not count. An inherited override does: if A overrides Update and B
        // derives from A without overriding it, B's lookup finds A's method, which is not declared
        // by Component.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
