using Ovarek.Devstack.Markers;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

/// <summary>The marker content stand-in on a free port, with the marker scene's base URL pointed at it.</summary>
public sealed class ContentServer : IDisposable
{
    readonly RunningMarkersStandIn running;

    public ContentServer(MarkersCatalog? catalog = null, Action<MarkersStandInOptions>? configure = null)
    {
        var options = new MarkersStandInOptions { Port = 0, Catalog = catalog ?? MarkersCatalog.Sample };
        configure?.Invoke(options);
        Options = options;
        running = MarkersStandIn.Start(options);
        BuildSettings.Override(ResourcesServerManager.BaseUrlSetting, running.BaseUrl);
    }

    public string BaseUrl => running.BaseUrl;
    /// <summary>The stand-in's options, read on every request, so a test can change them as it runs.</summary>
    public MarkersStandInOptions Options { get; }
    public MarkersStandIn StandIn => running.StandIn;
    public int Requests(string path) => running.StandIn.RequestCount(path);
    public int TotalRequests => running.StandIn.TotalRequests;

    public void Dispose()
    {
        BuildSettings.ClearOverride(ResourcesServerManager.BaseUrlSetting);
        running.Dispose();
    }
}
