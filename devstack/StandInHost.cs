/*
 * Starts web servers bound to the loopback address and ties their lifetime to a disposable object.
 * StartAppAsync builds the app, adds its routes, starts it and reads back the port it got;
 * StartAsync wraps that result in a RunningStandIn. A caller of StartAppAsync receives the bare
 * app and has to stop it itself.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ovarek.Devstack;

/// <summary>A stand-in server running on 127.0.0.1; disposing it stops it.</summary>
public class RunningStandIn(WebApplication app, string baseUrl) : IAsyncDisposable, IDisposable
{
    public WebApplication App { get; } = app;
    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; } = baseUrl;
    public int Port => new Uri(BaseUrl).Port;

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync().ConfigureAwait(false);
        await App.DisposeAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Blocks the calling thread until the asynchronous path ends; GetResult rethrows its exception
    /// unwrapped.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

public static class StandInHost
{
    /// <summary>Starts a minimal server on 127.0.0.1 (port 0 picks a free one) with the routes that
    /// <paramref name="map"/> adds; <paramref name="configure"/> may adjust the builder first.</summary>
    public static async Task<(WebApplication app, string baseUrl)> StartAppAsync(int port, Action<WebApplication> map,
        bool quiet = true, Action<WebApplicationBuilder>? configure = null, WebApplicationOptions? options = null)
    {
        var builder = options is null ? WebApplication.CreateSlimBuilder() : WebApplication.CreateSlimBuilder(options);
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        if (quiet) builder.Logging.ClearProviders();
        // Runs after the defaults above, so it can override them, for instance by adding a logging
        // provider after quiet cleared them.
        configure?.Invoke(builder);
        var app = builder.Build();
        map(app);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, $"http://127.0.0.1:{new Uri(address).Port}");
    }

    public static async Task<RunningStandIn> StartAsync(int port, Action<WebApplication> map, bool quiet = true)
    {
        var (app, url) = await StartAppAsync(port, map, quiet).ConfigureAwait(false);
        return new RunningStandIn(app, url);
    }
}
