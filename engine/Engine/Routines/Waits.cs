namespace Ovarek.Engine;

/// <summary>Resumes a routine after the given seconds of loop time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine at the end of the current frame, after every update.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes a routine after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate) : IYieldWait
{
    public bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : IYieldWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>Resumes a routine once the task has finished, whatever its outcome; the routine reads the task itself.</summary>
public sealed class WaitForTask(Task task) : IYieldWait
{
    public Task Task { get; } = task;
    public bool KeepWaiting => !Task.IsCompleted;
}
