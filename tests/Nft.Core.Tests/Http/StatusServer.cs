/*
 * Hosts a small web server on a free port whose routes produce chosen statuses and damaged answers
 * for the HTTP client tests. xUnit awaits InitializeAsync before the tests that use the fixture
 * and DisposeAsync after them. Requests records what arrives, for tests that check what was sent.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Http;

/// <summary>Answers "/status/{code}" with that status and a small AR record (an empty body with "?empty=1"),
/// "/broken" with half an answer, and "/odd" with a body that no record fits.</summary>
public sealed class StatusServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, so Url cannot be called before then.
    /// </summary>
    public RunningStandIn Server { get; private set; } = null!;
    public RequestLog Requests { get; } = new();
    public string Url(string path) => Server.BaseUrl + path;

    public async Task InitializeAsync()
    {
        Server = await StandInHost.StartAsync(0, app =>
        {
            Requests.Install(app);
            app.Map("/status/{code:int}", async (HttpContext context, int code) =>
            {
                context.Response.StatusCode = code;
                // HTTP allows no body with 204 and 304, so these end here like the empty case.
                if (context.Request.Query["empty"] == "1" || code is 204 or 304) return;
                context.Response.ContentType = "application/json";
                // The upper-case names and the extra member make the client match names ignoring
                // case and skip what it does not know.
                await context.Response.WriteAsync("{\"ID\":7,\"PUBLISHED\":true,\"extra\":\"ignored\"}");
            });
            app.Map("/broken", async (HttpContext context) =>
            {
                // Promises 1000 bytes but sends six. The flush and the short wait let the status
                // and those bytes go out first, so the client sees a 200 whose body then breaks
                // off.
                context.Response.ContentLength = 1000;
                await context.Response.WriteAsync("{\"id\":");
                await context.Response.Body.FlushAsync();
                await Task.Delay(50);
                context.Abort();
            });
            app.Map("/odd", () => Results.Text("[1,2,3]", "application/json"));
        });
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
