using Microsoft.AspNetCore.Builder;

namespace Ovarek.Devstack.Markers;

/// <summary>A started marker content stand-in; stops when disposed.</summary>
public sealed class RunningMarkersStandIn : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;

    internal RunningMarkersStandIn(WebApplication app, MarkersStandIn standIn, string baseUrl)
    {
        this.app = app;
        StandIn = standIn;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public MarkersStandIn StandIn { get; }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
