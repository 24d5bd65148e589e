using System.Runtime.ExceptionServices;
using Ovarek.Engine;

namespace NftSdkApi.Scripts;

/// <summary>Runs asynchronous work to completion from code that cannot await. The work starts on the pool, so
/// its continuations never need the blocked caller's thread (the frame loop's context is left behind).</summary>
public static class AsyncHelper
{
    static readonly TaskFactory Factory = new(CancellationToken.None, TaskCreationOptions.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public static void Sync(Func<Task> func) =>
        Wait(Factory.StartNew(func).Unwrap());

    public static T Sync<T>(Func<Task<T>> func)
    {
        var task = Factory.StartNew(func).Unwrap();
        Wait(task);
#pragma warning disable RS0030 // Finished: reading the result does not block.
        return task.Result;
#pragma warning restore RS0030
    }

    /// <summary>Runs <paramref name="operation"/> on a worker and hands its result to <paramref name="action"/>
    /// on the frame loop.</summary>
    public static void ExecuteAsyncOperation<T>(Func<Task<T>> operation, Action<T> action)
    {
        var loop = FrameLoop.Current;
        _ = Factory.StartNew(() =>
        {
            try
            {
                var result = Sync(operation);
                loop.Post(() => action(result));
            }
            catch (Exception e)
            {
                loop.Post(() => Log.Exception(e));
            }
        });
    }

    static void Wait(Task task)
    {
        // Blocking on purpose: this helper exists for callers that cannot await.
#pragma warning disable RS0030
        try { task.Wait(); }
#pragma warning restore RS0030
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
    }
}
