using Ovarek.Engine;

namespace DefaultNamespace;

/// <summary>A routine waits on this until the task has completed, failed or been cancelled.</summary>
public class WaitForTask(Task task) : IYieldWait
{
    public Task Source { get; } = task;

    public bool keepWaiting => !Source.IsCompleted;

    bool IYieldWait.KeepWaiting => keepWaiting;
}
