using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Controls run asynchronous handlers without waiting for them; a failure still reaches the log.</summary>
public static class UiHandler
{
    public static async void Forget(Task task)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e); }
    }

    public static Action Bind(Func<Task> handler) => () => Forget(handler());

    public static Action<T> Bind<T>(Func<T, Task> handler) => value => Forget(handler(value));
}
