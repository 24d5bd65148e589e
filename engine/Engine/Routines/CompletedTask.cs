namespace Ovarek.Engine;

/// <summary>Reading the outcome of a task that a routine has already waited for, without a blocking wait.</summary>
public static class CompletedTask
{
    /// <summary>The result of a task that has run to completion; one that has not is a programming error.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        if (!task.IsCompletedSuccessfully)
            throw new InvalidOperationException("The task has not run to completion; wait for it first.");
#pragma warning disable RS0030 // Completed: nothing waits.
        return task.Result;
#pragma warning restore RS0030
    }
}
