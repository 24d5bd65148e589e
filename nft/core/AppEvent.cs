using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>An event that any code may raise and listen to; listeners run in the order they were added.
/// A listener that fails is logged and the others still run.</summary>
public abstract class AppEventBase<TListener> where TListener : Delegate
{
    readonly List<TListener> listeners = [];

    public void AddListener(TListener listener) => listeners.Add(listener);
    public void RemoveListener(TListener listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    protected void Raise(Action<TListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

public sealed class AppEvent : AppEventBase<Action>
{
    public void Invoke() => Raise(l => l());
}

public sealed class AppEvent<T> : AppEventBase<Action<T>>
{
    public void Invoke(T value) => Raise(l => l(value));
}

public sealed class AppEvent<T1, T2> : AppEventBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second) => Raise(l => l(first, second));
}
