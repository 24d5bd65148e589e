using Microsoft.AspNetCore.Builder;

namespace Ovarek.Devstack.Localization;

/// <summary>A started localization stand-in; stops when disposed.</summary>
public sealed class RunningLocalizationStandIn : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;

    internal RunningLocalizationStandIn(WebApplication app, LocalizationStandIn standIn, string baseUrl)
    {
        this.app = app;
        StandIn = standIn;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public LocalizationStandIn StandIn { get; }

    public IReadOnlyList<ReceivedLocalization> Received => StandIn.Received;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
