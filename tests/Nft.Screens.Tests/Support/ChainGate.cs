using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>A door in front of the local chain's JSON-RPC node: requests pass through until the test holds them,
/// and once let go they pass again or are refused (503), as a node that stalls and then fails.</summary>
public sealed class ChainGate : IAsyncDisposable
{
    static readonly HttpClient Forwarder = new();

    FixtureServer server = null!;
    TaskCompletionSource door = Open();
    volatile bool refusing;
    int waiting;

    public string Url => server.BaseUrl;

    /// <summary>Requests held at the door now.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    public static async Task<ChainGate> StartAsync(string chainUrl)
    {
        var gate = new ChainGate();
        gate.server = await FixtureServer.StartAsync(app => app.MapPost("/", (HttpContext context) => gate.Forward(context, chainUrl)));
        return gate;
    }

    /// <summary>Requests from now on wait at the door.</summary>
    public void Hold() => door = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets the held requests and all later ones go: through to the node, or refused.</summary>
    public void Release(bool refuse)
    {
        refusing = refuse;
        door.TrySetResult();
    }

    async Task Forward(HttpContext context, string chainUrl)
    {
        Interlocked.Increment(ref waiting);
        try
        {
            await door.Task;
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
        if (refusing)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        using var reader = new StreamReader(context.Request.Body);
        using var answer = await Forwarder.PostAsync(chainUrl, new StringContent(await reader.ReadToEndAsync(), Encoding.UTF8, "application/json"));
        context.Response.StatusCode = (int)answer.StatusCode;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(await answer.Content.ReadAsStringAsync());
    }

    static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource();
        open.SetResult();
        return open;
    }

    public async ValueTask DisposeAsync()
    {
        Release(refuse: true);
        await server.DisposeAsync();
    }
}
