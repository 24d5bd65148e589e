using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Ovarek.Devstack.ChainConfig;

public sealed class ChainConfigOptions
{
    public int Port { get; set; } = ChainConfigServer.DefaultPort;
    /// <summary>The local chain's "/config" document; null looks for devstack/chain/deployed-config.json.
    /// Read on every request, so a deployment made while the server runs, or a new path, is served at once.</summary>
    public string? DeployedConfigPath { get; set; }
    /// <summary>The demo tokens whose supply "/getSupply" reports; null looks for devstack/chain/seed.json.</summary>
    public string? SeedPath { get; set; }
    /// <summary>Time allowed for one call of the local node.</summary>
    public TimeSpan NodeTimeout { get; set; } = TimeSpan.FromSeconds(3);
    /// <summary>How many of the newest blocks "/getTransactions" looks through.</summary>
    public int HistoryBlocks { get; set; } = 2000;
    /// <summary>A local chain on its way up, which sets <see cref="DeployedConfigPath"/> once it runs: "/config"
    /// waits for it up to <see cref="ChainWait"/>, so that a program asking early learns the port it got, and
    /// answers 503 "starting" when it is still not up, rather than a document that may name another node.</summary>
    public Task? ChainStarting { get; set; }
    /// <summary>Under the program's request time-out, so that it gets an answer either way.</summary>
    public TimeSpan ChainWait { get; set; } = TimeSpan.FromSeconds(25);
    /// <summary>Gas price when the node cannot be asked, in wei.</summary>
    public BigInteger FallbackGasPrice { get; set; } = new(20_000_000_000);
}

/// <summary>Stand-in for the blockchain configuration service: the "/config" document of the local chain, the
/// user's transactions, a transaction's status, a token's remaining supply and gas prices, read from the local
/// node where it is reachable.</summary>
public static class ChainConfigServer
{
    public const int DefaultPort = 14345;
    public const string StartingError = "The local chain is starting; ask again in a moment.";

    public static Task<RunningStandIn> StartAsync(ChainConfigOptions? options = null)
    {
        options ??= new ChainConfigOptions();
        return StandInHost.StartAsync(options.Port, app => Map(app, options));
    }

    public static void Map(WebApplication app, ChainConfigOptions? options = null)
    {
        options ??= new ChainConfigOptions();
        var deployed = DevstackFiles.Resolve(DevstackFiles.DeployedConfigRelative);
        var seedPath = options.SeedPath ?? DevstackFiles.Resolve(DevstackFiles.SeedRelative);
        var http = new HttpClient { Timeout = options.NodeTimeout };

        // Looked up per request: the program points it at the chain it started once that chain is up.
        JsonObject Config() => ConfigDocument.Load(options.DeployedConfigPath ?? deployed);

        ChainNode? Node(string network)
        {
            var url = ConfigDocument.Entry(Config(), "URL", network);
            return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")
                ? new ChainNode(http, url!) : null;
        }

        app.MapGet("/config", async (HttpContext c) =>
        {
            if (options.ChainStarting is { IsCompleted: false } starting)
                await Task.WhenAny(starting, Task.Delay(options.ChainWait, c.RequestAborted));
            // Still starting: the document on disk could name another node, and the program asks again after a failure.
            if (options.ChainStarting is { IsCompleted: false })
            {
                c.Response.Headers.RetryAfter = "2";
                return Results.Json(new JsonObject { ["error"] = StartingError }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
            try { return Results.Text(Config().ToJsonString(), "application/json"); }
            catch (Exception e) { return Results.Problem("The deployment file is unreadable: " + e.Message); }
        });

        app.MapGet("/getTransactions", async (HttpRequest request, string? network, string? address) =>
        {
            if (!ConfigDocument.IsNetwork(network)) return UnknownNetwork(network);
            var list = new JsonArray();
            var node = Node(network!);
            if (node is not null && !string.IsNullOrEmpty(address))
            {
                try { await CollectTransactions(node, address, options.HistoryBlocks, list, $"{request.Scheme}://{request.Host}/tx/{network}/"); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or InvalidDataException)
                {
                    // No node, no history: an empty list is what a fresh address has too.
                }
            }
            return Results.Json(new JsonObject { ["transactions"] = list });
        });

        app.MapGet("/getTxStatus", async (string? network, string? tx) =>
        {
            if (!ConfigDocument.IsNetwork(network)) return UnknownNetwork(network);
            if (string.IsNullOrEmpty(tx)) return Results.BadRequest(new JsonObject { ["error"] = "tx is required" });
            if (!IsTransactionHash(tx)) return Results.BadRequest(new JsonObject { ["error"] = "tx must be 0x and 64 hexadecimal digits" });
            var node = Node(network!);
            if (node is null) return Results.Problem("No node is configured for " + network, statusCode: 502);
            try
            {
                var receipt = await node.GetReceiptAsync(tx);
                return Results.Json(new JsonObject { ["status"] = receipt is not null });
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or InvalidDataException)
            {
                return Results.Problem("The node is unreachable: " + e.Message, statusCode: 502);
            }
        });

        app.MapGet("/getSupply", (string? network, string? id, string? contract) =>
        {
            if (!ConfigDocument.IsNetwork(network)) return UnknownNetwork(network);
            if (!BigInteger.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tokenId))
                return Results.BadRequest(new JsonObject { ["error"] = "id must be an integer" });
            var config = Config();
            var token = DemoSeed.Load(seedPath, config).Tokens.FirstOrDefault(t =>
                string.Equals(t.Contract, contract, StringComparison.OrdinalIgnoreCase) &&
                t.Id == tokenId.ToString(CultureInfo.InvariantCulture));
            return Results.Json(new JsonObject { ["supply"] = token?.Supply ?? 0 });
        });

        app.MapGet("/showEtherscanGasPice", async (string? network) =>
        {
            if (!ConfigDocument.IsNetwork(network)) return UnknownNetwork(network);
            var price = options.FallbackGasPrice;
            if (Node(network!) is { } node)
            {
                try
                {
                    var p = await node.GetGasPriceAsync();
                    if (p > 0) price = p;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or InvalidDataException) { }
            }
            return Results.Json(new JsonObject
            {
                ["high"] = (price * 3 / 2).ToString(CultureInfo.InvariantCulture),
                ["medium"] = (price * 5 / 4).ToString(CultureInfo.InvariantCulture),
                ["low"] = price.ToString(CultureInfo.InvariantCulture),
            });
        });

        // The page that a history row links to: the transaction's receipt as the node gives it.
        app.MapGet("/tx/{network}/{hash}", async (string network, string hash) =>
        {
            if (!ConfigDocument.IsNetwork(network)) return UnknownNetwork(network);
            if (!IsTransactionHash(hash)) return Results.BadRequest(new JsonObject { ["error"] = "not a transaction hash" });
            if (Node(network) is not { } node) return Results.NotFound();
            try
            {
                var receipt = await node.GetReceiptAsync(hash);
                return receipt is null ? Results.NotFound() : Results.Text(receipt.ToJsonString(), "application/json");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or InvalidDataException)
            {
                return Results.Problem("The node is unreachable: " + e.Message, statusCode: 502);
            }
        });
    }

    static bool IsTransactionHash(string text) =>
        text.Length == 66 && text.StartsWith("0x", StringComparison.Ordinal) && text[2..].All(char.IsAsciiHexDigit);

    static IResult UnknownNetwork(string? network) =>
        Results.BadRequest(new JsonObject { ["error"] = "Unknown network: " + (network ?? "") });

    /// <summary>Walks the newest blocks for transactions from or to the address, newest first, with their
    /// outcome from the receipt.</summary>
    static async Task CollectTransactions(ChainNode node, string address, int blocks, JsonArray list, string linkBase)
    {
        var newest = await node.GetBlockNumberAsync();
        for (var n = newest; n >= 0 && n > newest - blocks; n--)
        {
            var block = await node.GetBlockAsync(n);
            if (block?["transactions"] is not JsonArray txs) continue;
            var time = (long)ChainNode.ParseQuantity(block["timestamp"]);
            foreach (var tx in txs.OfType<JsonObject>())
            {
                var from = tx["from"]?.GetValue<string>();
                var to = tx["to"]?.GetValue<string>();
                if (!string.Equals(from, address, StringComparison.OrdinalIgnoreCase) &&
                    !string.Equals(to, address, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                var hash = tx["hash"]?.GetValue<string>() ?? "";
                var receipt = await node.GetReceiptAsync(hash);
                var status = receipt is null ? 3 : ChainNode.ParseQuantity(receipt["status"]) == 1 ? 1 : 0;
                list.Add(new JsonObject
                {
                    ["hash"] = hash,
                    ["timeStamp"] = time,
                    ["status"] = status,
                    ["link"] = linkBase + hash,
                });
            }
        }
    }
}
