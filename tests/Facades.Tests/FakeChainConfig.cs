/*
 * Serves canned HTTP answers on a local port in place of the configuration and cache services.
 * StartAsync maps the routes, starts the server and only then creates the object that the handlers
 * read. Handlers look up its properties on each request, so a test can change an answer while the
 * server runs. Requests to the GET routes go into Log, which tests also feed with chain calls,
 * while registrations are kept in their own queue.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ovarek.Facades.Tests;

/// <summary>A small blockchain configuration service for the facade tests: "/config" from the chain's addresses,
/// a gas-price answer that a test sets, and the cache service's registration route. It logs what it is asked,
/// in order with whatever else the test logs.</summary>
public sealed class FakeChainConfig : IAsyncDisposable
{
    readonly WebApplication app;

    public string Url { get; }

    /// <summary>The "/config" answer; null answers 404.</summary>
    public string? Config { get; set; }

    /// <summary>
    /// Status and body are set separately, so a test can send an error status with a well-formed
    /// body.
    /// </summary>
    public int GasStatus { get; set; } = 200;
    public string GasAnswer { get; set; } = """{"high":"30000000000","medium":"20000000000","low":"10000000000"}""";

    /// <summary>Scripted answers of "/getTxStatus" (status code, body), one per request; when none is left the
    /// answer is a completed status.</summary>
    public ConcurrentQueue<(int Status, string Body)> StatusAnswers { get; } = new();

    /// <summary>
    /// A concurrent queue, because request handlers and the test may add to it from different
    /// threads; it keeps the order of arrival.
    /// </summary>
    public ConcurrentQueue<string> Log { get; } = new();
    public ConcurrentQueue<(string Path, string Body)> Registrations { get; } = new();

    FakeChainConfig(WebApplication app, string url)
    {
        this.app = app;
        Url = url;
    }

    /// <summary>
    /// Gives all four networks the same addresses, chain id and URL, so any of these names leads to
    /// the local chain. A contract key missing from the dictionary throws here.
    /// </summary>
    public static string ConfigFor(IReadOnlyDictionary<string, string> contracts, string url, int chainId)
    {
        string[] networks = ["ethereum_main", "ethereum_test", "polygon_main", "polygon_test"];
        // Takes a function, not a node, because a JsonNode can have only one parent: each network
        // needs a new node, and adding the same one twice would throw.
        JsonObject PerNetwork(Func<JsonNode> value) => new(networks.Select(n => KeyValuePair.Create(n, (JsonNode?)value())));
        var document = new JsonObject();
        foreach (var key in new[] { "SIMPLE_CONTRACT_ADDRESS", "SPLITTER_CONTRACT_ADDRESS", "TRADER_CONTRACT_ADDRESS", "AUCTIONEER_CONTRACT_ADDRESS", "GALLERY_CONTRACT_ADDRESS" })
            document[key] = PerNetwork(() => JsonValue.Create(contracts[key]));
        document["CHAIN_ID"] = PerNetwork(() => JsonValue.Create(chainId));
        document["INFURA_KEY"] = "";
        document["URL"] = PerNetwork(() => JsonValue.Create(url));
        document["NETWORK_NAME"] = PerNetwork(() => JsonValue.Create("localhost"));
        return document.ToJsonString();
    }

    public static async Task<FakeChainConfig> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // The handlers capture this variable before it is set. They may use it because callers
        // learn the URL only from the object assigned below, after the start.
        FakeChainConfig? fake = null;
        app.MapGet("/config", () =>
        {
            fake!.Log.Enqueue("/config");
            return fake.Config is null ? Results.NotFound() : Results.Text(fake.Config, "application/json");
        });
        app.MapGet("/showEtherscanGasPice", (HttpRequest request) =>
        {
            // The query string includes its question mark, so the entry reads like
            // "/showEtherscanGasPice?network=polygon_test".
            fake!.Log.Enqueue("/showEtherscanGasPice" + request.QueryString.Value);
            return Results.Text(fake.GasAnswer, "application/json", statusCode: fake.GasStatus);
        });
        app.MapGet("/getTxStatus", (HttpRequest request) =>
        {
            fake!.Log.Enqueue("/getTxStatus" + request.QueryString.Value);
            var (status, body) = fake.StatusAnswers.TryDequeue(out var scripted) ? scripted : (200, """{"status":true}""");
            return Results.Text(body, "application/json", statusCode: status);
        });
        app.MapPost("/contracts/{address}/nfts", async (string address, HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            // Stored with its path but not added to Log, so a registration does not appear in the
            // logged order.
            fake!.Registrations.Enqueue((request.Path, await reader.ReadToEndAsync()));
            return Results.Json(new { registered = true });
        });
        await app.StartAsync();
        // Port 0 is replaced by the real port once the server has started, so the address is read
        // only now.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Without a trailing slash, callers can append "/config" and get no double slash.
        fake = new FakeChainConfig(app, address.TrimEnd('/'));
        return fake;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
