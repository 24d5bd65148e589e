using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ovarek.Devstack.ChainConfig;

/// <summary>A stand-in server running on 127.0.0.1; disposing it stops it.</summary>
public sealed class RunningStandIn(WebApplication app, string baseUrl) : IAsyncDisposable
{
    public WebApplication App { get; } = app;
    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; } = baseUrl;
    public int Port => new Uri(BaseUrl).Port;

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}

public static class StandInHost
{
    /// <summary>Starts a minimal server on 127.0.0.1 (port 0 picks a free one) with the routes that
    /// <paramref name="map"/> adds.</summary>
    public static async Task<RunningStandIn> StartAsync(int port, Action<WebApplication> map, bool quiet = true)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        if (quiet) builder.Logging.ClearProviders();
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        return new RunningStandIn(app, $"http://127.0.0.1:{bound.Port}");
    }
}
