using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>A JSON-RPC node on a free loopback port that answers the trader's offer query with
/// <see cref="Offer"/> (after <see cref="Hold"/> is released), and records every method called, so that a test
/// can tell that nothing was sent.</summary>
public sealed class NodeFixture : IDisposable
{
    RunningStandIn server = null!;

    public ConcurrentQueue<string> Methods { get; } = new();
    /// <summary>The offer's price and seller; none answers with an error.</summary>
    public (BigInteger Price, string Seller)? Offer { get; set; }
    public TaskCompletionSource Hold { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public string Url => server.BaseUrl;

    public static async Task<NodeFixture> StartAsync()
    {
        var node = new NodeFixture();
        node.Hold.SetResult();
        node.server = await StandInHost.StartAsync(0, app => app.MapPost("/", node.Answer));
        return node;
    }

    /// <summary>Like <see cref="StartAsync"/>, with the offer query's answer held back until <see cref="Hold"/> is released.</summary>
    public static async Task<NodeFixture> StartHeldAsync()
    {
        var node = new NodeFixture();
        node.server = await StandInHost.StartAsync(0, app => app.MapPost("/", node.Answer));
        return node;
    }

    async Task<IResult> Answer(HttpRequest request)
    {
        var call = (await JsonNode.ParseAsync(request.Body))!;
        var method = call["method"]!.GetValue<string>();
        Methods.Enqueue(method);
        var reply = new JsonObject { ["jsonrpc"] = "2.0", ["id"] = call["id"]?.DeepClone() };
        if (method == "eth_call") await Hold.Task;
        if (method == "eth_call" && Offer is { } offer)
            reply["result"] = "0x" + Word(5) + Address("0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab") + Word(offer.Price) + Address(offer.Seller) + Address("0x0000000000000000000000000000000000000000");
        else
            reply["error"] = new JsonObject { ["code"] = -32000, ["message"] = "not served here" };
        return Results.Json(reply);
    }

    static string Word(BigInteger n) => n.ToString("x64");
    static string Address(string a) => a[2..].ToLowerInvariant().PadLeft(64, '0');

    public void Dispose() => server.Dispose();
}
