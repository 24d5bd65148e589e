using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Controls call the screens' handlers without waiting for them; an error ends the handler and reaches
/// the log as an unhandled error.</summary>
public static class Handlers
{
    public static async void Forget(Task task)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e); }
    }

    public static Action Bind(Func<Task> handler) => () => Forget(handler());

    public static Action<T> Bind<T>(Func<T, Task> handler) => value => Forget(handler(value));
}
