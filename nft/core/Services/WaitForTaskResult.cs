using Ovarek.Engine;

namespace DefaultNamespace;

/// <summary>A routine waits on this until the task has ended; <see cref="Result"/> then gives its value.</summary>
public class WaitForTaskResult<T>(Task<T> task) : IYieldWait
{
    public Task<T> Source { get; } = task;

    public bool keepWaiting => !Source.IsCompleted;

    bool IYieldWait.KeepWaiting => keepWaiting;

    /// <summary>Waits for the task when asked early (through <see cref="NftSdkApi.Scripts.AsyncHelper"/>, the one
    /// blocking call); a failed task raises a wrapper of its failure.</summary>
    public T Result
    {
        get
        {
            if (!Source.IsCompleted)
            {
                try { NftSdkApi.Scripts.AsyncHelper.Sync(() => Source); }
                catch (Exception) { /* reported below, wrapped */ }
            }
            if (Source.IsFaulted || Source.IsCanceled)
                throw new AggregateException(Source.Exception?.InnerExceptions ?? (IEnumerable<Exception>)[new TaskCanceledException(Source)]);
#pragma warning disable RS0030 // Completed: nothing waits.
            return Source.Result;
#pragma warning restore RS0030
        }
    }
}
