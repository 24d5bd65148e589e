namespace Ovarek.Engine;

/// <summary>A bundle on its way: poll <see cref="Progress"/> (0 to 1) and <see cref="IsDone"/>, or yield it from a
/// routine (it waits until done), or await <see cref="Task"/>. Loaders of one id that is in flight share one
/// request, so the bundle is downloaded once.</summary>
public sealed class ModelBundleRequest : IYieldWait
{
    readonly TaskCompletionSource<ModelBundle?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    float progress;
    volatile bool done;

    internal ModelBundleRequest(string id, string url)
    {
        Id = id;
        Url = url;
    }

    public string Id { get; }
    public string Url { get; }

    /// <summary>Download progress from 0 to 1; 1 once done.</summary>
    public float Progress => Volatile.Read(ref progress);

    public bool IsDone => done;

    /// <summary>Why the bundle is missing (network, HTTP status, size limit, damaged file), once done.</summary>
    public string? Error { get; private set; }

    public ModelBundle? Bundle { get; private set; }

    /// <summary>Whether the bundle came from the disk cache or memory rather than the network.</summary>
    public bool FromCache { get; internal set; }

    /// <summary>Completes with the bundle, or null on an error.</summary>
    public Task<ModelBundle?> Task => completion.Task;

    public bool KeepWaiting => !done;

    internal void Report(float value) => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));

    internal void Succeed(ModelBundle bundle)
    {
        Bundle = bundle;
        Report(1);
        done = true;
        completion.TrySetResult(bundle);
    }

    internal void Fail(string error)
    {
        Error = error;
        done = true;
        completion.TrySetResult(null);
    }

    internal static ModelBundleRequest Completed(string id, string url, ModelBundle bundle)
    {
        var request = new ModelBundleRequest(id, url) { FromCache = true };
        request.Succeed(bundle);
        return request;
    }
}
