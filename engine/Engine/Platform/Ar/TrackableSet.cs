namespace Ovarek.Engine;

/// <summary>Trackables of one kind by key, with the additions, updates and removals since the last event.</summary>
sealed class TrackableSet<T> where T : ArTrackable
{
    readonly Dictionary<string, T> items = new(StringComparer.Ordinal);
    readonly List<T> added = [], updated = [], removed = [];

    public IReadOnlyCollection<T> Items => items.Values;

    /// <summary>The live trackable of the key, made when missing (or destroyed from outside), marked as changed.</summary>
    public T Put(string key, Func<T> create)
    {
        if (!items.TryGetValue(key, out var item) || !Component.IsAlive(item))
        {
            item = create();
            items[key] = item;
            added.Add(item);
        }
        else if (!added.Contains(item) && !updated.Contains(item))
        {
            updated.Add(item);
        }

        return item;
    }

    public bool Drop(string key)
    {
        if (!items.Remove(key, out var item)) return false;
        added.Remove(item);
        updated.Remove(item);
        item.TrackingState = ArTrackingState.None;
        removed.Add(item);
        if (Component.IsAlive(item)) SceneObject.Destroy(item.SceneObject);
        return true;
    }

    public void DropAll()
    {
        foreach (var key in items.Keys.ToArray()) Drop(key);
    }

    /// <summary>Forgets everything without reporting it, for a session that shuts down.</summary>
    public void Forget()
    {
        items.Clear();
        added.Clear();
        updated.Clear();
        removed.Clear();
    }

    public (T[] Added, T[] Updated, T[] Removed)? TakeChanges()
    {
        if (added.Count + updated.Count + removed.Count == 0) return null;
        var changes = (added.ToArray(), updated.ToArray(), removed.ToArray());
        added.Clear();
        updated.Clear();
        removed.Clear();
        return changes;
    }
}
