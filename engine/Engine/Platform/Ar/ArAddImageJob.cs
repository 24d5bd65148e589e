namespace Ovarek.Engine;

public enum ArAddImageJobStatus
{
    Pending,
    Success,
    ErrorInvalidImage,
    ErrorDuplicateName,
}

/// <summary>The adding of one picture to a reference library; poll <see cref="IsCompleted"/> or yield it from a routine.</summary>
public sealed class ArAddImageJob : IYieldWait
{
    internal ArAddImageJob(string name, Texture2D? texture, float widthMetres)
    {
        Name = name;
        Texture = texture;
        WidthMetres = widthMetres;
    }

    public string Name { get; }
    public float WidthMetres { get; }
    internal Texture2D? Texture { get; }

    public ArAddImageJobStatus Status { get; private set; } = ArAddImageJobStatus.Pending;
    public bool IsCompleted => Status != ArAddImageJobStatus.Pending;
    public bool IsError => Status is ArAddImageJobStatus.ErrorInvalidImage or ArAddImageJobStatus.ErrorDuplicateName;
    /// <summary>Why the picture was refused, or null.</summary>
    public string? Error { get; private set; }

    bool IYieldWait.KeepWaiting => !IsCompleted;

    /// <summary>Raised once, when the job ends either way.</summary>
    public event Action<ArAddImageJob>? Completed;

    internal void Complete(ArAddImageJobStatus status, string? error)
    {
        if (IsCompleted) return;
        Status = status;
        Error = error;
        Completed?.Invoke(this);
    }
}
