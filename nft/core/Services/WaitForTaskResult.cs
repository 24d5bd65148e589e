using Ovarek.Engine;

namespace DefaultNamespace;

/// <summary>A routine waits on this until the task has ended; <see cref="Result"/> then gives its value.</summary>
public class WaitForTaskResult<T>(Task<T> task) : IYieldWait
{
    public Task<T> Source { get; } = task;

    public bool keepWaiting => !Source.IsCompleted;

    bool IYieldWait.KeepWaiting => keepWaiting;

    /// <summary>Blocks when asked early; a failed task raises a wrapper of its failure.</summary>
    public T Result => Source.Result;
}
