namespace Ovarek.Engine;

/// <summary>A request in flight that a routine can wait on: <c>yield return request.Send();</c>.</summary>
public sealed class WebRequestOperation : IYieldWait
{
    internal WebRequestOperation(WebRequest request, Task<WebResponse> task)
    {
        Request = request;
        Task = task;
    }

    public WebRequest Request { get; }

    public Task<WebResponse> Task { get; }

    public bool IsDone => Task.IsCompleted;

    public bool KeepWaiting => !Task.IsCompleted;

    /// <summary>The outcome once done, null before.</summary>
    public WebResponse? Response => Task.IsCompletedSuccessfully ? CompletedTask.ResultOf(Task) : null;

    /// <summary>Share of the body received, 0 to 1.</summary>
    public float Progress => Request.DownloadProgress;
}
