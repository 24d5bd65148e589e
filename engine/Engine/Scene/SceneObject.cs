using System.Numerics;

namespace Ovarek.Engine;

/// <summary>An object of a scene: a transform, components and children.</summary>
public sealed class SceneObject : ISlotted
{
    // A root's place among its scene's roots; a root has no parent list, so it shares its transform's slot.
    int ISlotted.Slot { get => Transform.slot; set => Transform.slot = value; }

    internal readonly List<Component> components = [];
    bool activeSelf = true;
    bool activeInHierarchy;
    static int nextId;

    public SceneObject(string name = "New Object", Transform? parent = null)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
        if (parent is null)
        {
            SceneManager.SceneForNewObjects.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool MarkedForDestroy { get; set; }

    /// <summary>The scene of the object's root.</summary>
    public Scene? Scene => Transform.Parent is null ? RootScene : Transform.Root.SceneObject.RootScene;
    internal Scene? RootScene { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsDestroyed) return false;
        var p = Transform.Parent;
        return p is null || p.SceneObject.activeInHierarchy;
    }

    internal void OnParentChanged() => RefreshActive();

    // While a copy is assembled its components must not wake; they wake together once all fields are set.
    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    internal void RefreshActiveAfterClone()
    {
        activeInHierarchy = false;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        // Every child's state follows from its parent's, so a subtree whose root keeps its state keeps it all.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Components are awakened and enabled parent-first; disabling also stops the object's routines.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (now) c.OnHierarchyActivated();
            else c.OnHierarchyDeactivated();
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component c, bool awaken = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Bind(this);
        components.Add(c);
        if (awaken && activeInHierarchy) c.OnHierarchyActivated();
        return c;
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.activeInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>The first active object with this name in the loaded scenes; a "/"-separated path searches from a root.</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in SceneManager.AllRoots())
            {
                if (root.Name == parts[0] && root.activeInHierarchy)
                {
                    var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                    if (t is not null && t.SceneObject.activeInHierarchy) return t.SceneObject;
                }
            }

            return null;
        }
        foreach (var o in SceneManager.AllObjects())
            if (o.activeInHierarchy && o.Name == name && !o.MarkedForDestroy) return o;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in SceneManager.AllObjects())
            if (o.activeInHierarchy && o.Tag == tag && !o.MarkedForDestroy) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) =>
        SceneManager.AllObjects().Where(o => o.activeInHierarchy && o.Tag == tag && !o.MarkedForDestroy).ToArray();

    /// <summary>The first component of the type in the loaded scenes (inactive objects too when asked).</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SceneManager.AllObjects())
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SceneManager.AllObjects())
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    // ---- life ----

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(template, parent, worldPositionStays);

    /// <summary>A copy whose root is switched off whatever the template's state: nothing in it wakes until it is
    /// switched on, so a copy that is to stay hidden costs no creation, enable and disable steps.</summary>
    public static SceneObject InstantiateInactive(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, worldPositionStays: false, active: false);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = ObjectCloner.Clone(template, parent, false, (position, rotation));
        return clone;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(templateComponent.SceneObject, parent);
        int index = templateComponent.SceneObject.components.IndexOf(templateComponent);
        return (T)clone.components[index];
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.MarkedForDestroy) return;
        obj.MarkedForDestroy = true;
        FrameLoop.Current.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.MarkedForDestroy) return;
        component.MarkedForDestroy = true;
        FrameLoop.Current.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for tools and tests, where waiting for the end of the frame is not wanted.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        SceneManager.MoveToPersistent(root);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, like a depth-first tear-down; each component hears OnDisable then OnDestroy.
        // Each child leaves a hole as it goes; a copy keeps the walk from closing them up after every child.
        var kids = Transform.children.ToArray();
        for (int i = kids.Length - 1; i >= 0; i--)
            kids[i].SceneObject.DestroyNow();
        for (int i = components.Count - 1; i >= 0; i--)
            components[i].DestroyNow(removeFromObject: false);
        components.Clear();
        activeInHierarchy = false;
        IsDestroyed = true;
        if (Transform.Parent is null) RootScene?.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    public override string ToString() => $"SceneObject({Name})";
}
