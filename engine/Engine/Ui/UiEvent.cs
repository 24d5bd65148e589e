namespace Ovarek.Engine.Ui;

/// <summary>Listeners of a control, called in the order they were added. A listener that throws is logged and
/// the others still run. When the control's object is instantiated, the copy gets its own list, and listeners
/// that are methods of components inside the copied tree call the copies' methods.</summary>
public abstract class UiEventBase<TListener> : IDeepCloneable where TListener : Delegate
{
    readonly List<TListener> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    protected void Each(Action<TListener> call)
    {
        foreach (var l in listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Log.Error($"Error in the UI listener {l.Method.Name}: {e.Message}", e); }
        }
    }

    protected abstract UiEventBase<TListener> CreateEmpty();

    public object DeepClone(CloneMap map)
    {
        var copy = CreateEmpty();
        foreach (var l in listeners) copy.listeners.Add((TListener)map.RemapDelegate(l)!);
        return copy;
    }
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => Each(static l => l());
    protected override UiEventBase<Action> CreateEmpty() => new UiEvent();
}

/// <summary>Listeners that receive the control's new value.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => Each(l => l(value));
    protected override UiEventBase<Action<T>> CreateEmpty() => new UiEvent<T>();
}
