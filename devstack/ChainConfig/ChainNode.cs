/*
 * Sends JSON-RPC 2.0 reads to one node by HTTP POST. The typed reads go through CallAsync, which
 * returns the result member or throws, and ParseQuantity turns hexadecimal text into numbers. The
 * HttpClient comes from the caller, so its timeout bounds each call and nothing here disposes it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Ovarek.Devstack.ChainConfig;

/// <summary>The few JSON-RPC reads the configuration stand-in needs from the local node.</summary>
public sealed class ChainNode(HttpClient http, string url)
{
    int nextId;

    public async Task<JsonNode?> CallAsync(string method, params JsonNode?[] parameters)
    {
        var request = new JsonObject
        {
            ["jsonrpc"] = "2.0",
            ["id"] = Interlocked.Increment(ref nextId),
            ["method"] = method,
            ["params"] = new JsonArray(parameters),
        };
        using var content = new StringContent(request.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(url, content);
        response.EnsureSuccessStatusCode();
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject
                     ?? throw new InvalidDataException("The node's answer is not a JSON object.");
        // A JSON null under "error" reads as a C# null, so an answer with both a null error and a
        // result still succeeds.
        if (answer["error"] is JsonNode error) throw new InvalidOperationException("Node error: " + error.ToJsonString());
        return answer["result"];
    }

    /// <summary>
    /// Null means the node has no receipt for the hash, as for a pending transaction; a node error
    /// throws instead.
    /// </summary>
    public async Task<JsonObject?> GetReceiptAsync(string hash) =>
        await CallAsync("eth_getTransactionReceipt", hash) as JsonObject;

    public async Task<BigInteger> GetGasPriceAsync() => ParseQuantity(await CallAsync("eth_gasPrice"));

    public async Task<long> GetBlockNumberAsync() => (long)ParseQuantity(await CallAsync("eth_blockNumber"));

    public async Task<JsonObject?> GetBlockAsync(long number) =>
        await CallAsync("eth_getBlockByNumber", "0x" + number.ToString("x", CultureInfo.InvariantCulture), true) as JsonObject;

    /// <summary>A hexadecimal quantity ("0x1a") as a number; anything else is 0.</summary>
    public static BigInteger ParseQuantity(JsonNode? node)
    {
        var text = node?.GetValue<string>();
        if (text is null || !text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) return BigInteger.Zero;
        // The added 0 keeps the value from turning negative: "ff" alone parses as -1, "0ff" as
        // 255. It also makes a bare "0x" 0.
        return BigInteger.TryParse("0" + text[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : BigInteger.Zero;
    }
}
