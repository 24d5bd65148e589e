using Microsoft.AspNetCore.Builder;
using Ovarek.Devstack;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>A loopback server on a free port with routes of the test's own and every request recorded.</summary>
public sealed class FixtureServer : IAsyncDisposable
{
    RunningStandIn server = null!;

    public RequestLog Requests { get; } = new();
    public string BaseUrl => server.BaseUrl;

    public static async Task<FixtureServer> StartAsync(Action<WebApplication> map)
    {
        var fixture = new FixtureServer();
        fixture.server = await StandInHost.StartAsync(0, app => { fixture.Requests.Install(app); map(app); });
        return fixture;
    }

    public ValueTask DisposeAsync() => server.DisposeAsync();
}
