/*
 * Tests the configuration server between a BlockchainService client and a scripted JSON-RPC node.
 * A call goes from the client to ChainConfigServer, which takes the node's address from the URL
 * table of its configuration file and asks the node in turn. StartNode provides the node and
 * StartConfig writes that file, so the node must be started first for its address to be known.
 * Pointing the file at DeadPort instead shows what the server answers while the node is away.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.NftApi.Blockchain;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Devstack;

/// <summary>The configuration stand-in in front of a scripted JSON-RPC node: one mined transaction of the
/// artist's, one pending.</summary>
public class ChainConfigStandInTests : NftTest
{
    /// <summary>
    /// 63 repeated digits and a last one make the 64 hex digits of a transaction hash; the server
    /// refuses a shorter one as malformed.
    /// </summary>
    static readonly string Mined = "0x" + new string('a', 63) + "1";
    static readonly string Pending = "0x" + new string('b', 63) + "2";

    static async Task<RunningStandIn> StartNode() => await StandInHost.StartAsync(0, app => app.MapPost("/", async (HttpRequest request) =>
    {
        var call = (await JsonNode.ParseAsync(request.Body))!.AsObject();
        // Block 0x1 is the newest and holds one transaction from the artist, in lower case, one to
        // the artist, and one unrelated that the history must leave out. Whatever is not listed
        // gets a null result, including the receipt of Pending, and that is what makes it pending.
        JsonNode? result = call["method"]!.GetValue<string>() switch
        {
            "eth_blockNumber" => "0x1",
            "eth_gasPrice" => "0x3b9aca00", // 1 gwei
            "eth_getBlockByNumber" when call["params"]![0]!.GetValue<string>() == "0x1" => new JsonObject
            {
                ["timestamp"] = "0x10",
                ["transactions"] = new JsonArray(
                    new JsonObject { ["hash"] = Mined, ["from"] = DemoSeed.Artist.ToLowerInvariant(), ["to"] = "0xother" },
                    new JsonObject { ["hash"] = Pending, ["from"] = "0xother", ["to"] = DemoSeed.Artist },
                    new JsonObject { ["hash"] = "0xccc3", ["from"] = "0xother", ["to"] = "0xother" }),
            },
            "eth_getBlockByNumber" => new JsonObject { ["timestamp"] = "0x1", ["transactions"] = new JsonArray() },
            "eth_getTransactionReceipt" when call["params"]![0]!.GetValue<string>() == Mined => new JsonObject { ["status"] = "0x1" },
            _ => null,
        };
        // The id is cloned because a JsonNode can have only one parent and this one still belongs
        // to the request.
        return Results.Json(new JsonObject { ["jsonrpc"] = "2.0", ["id"] = call["id"]?.DeepClone(), ["result"] = result });
    }));

    async Task<RunningStandIn> StartConfig(string nodeUrl)
    {
        var config = ConfigDocument.Sample();
        // Every network points at the same node, so tests may use any network name.
        foreach (var n in ConfigDocument.Networks) config["URL"]![n] = nodeUrl;
        var path = Path.Combine(Folder, "deployed-config.json");
        File.WriteAllText(path, config.ToJsonString());
        // Port 0 lets the system choose a free port. No none.json is written here, so the server
        // runs without a seed file.
        return await ChainConfigServer.StartAsync(new ChainConfigOptions { Port = 0, DeployedConfigPath = path, SeedPath = Path.Combine(Folder, "none.json") });
    }

    [Fact]
    public async Task The_blockchain_service_reads_history_status_and_supply_from_the_stand_in()
    {
        // Declared before the server and so disposed after it: the node outlives the server that
        // calls it.
        await using var node = await StartNode();
        await using var server = await StartConfig(node.BaseUrl);
        var service = new BlockchainService(server.BaseUrl);

        var history = Run(() => service.GetUserTransactions(nameof(Network.ethereum_test), DemoSeed.Artist))!.Transactions!;
        // The history keeps the order of the block, and each status follows from whether the node
        // has a receipt.
        Assert.Equal(new[] { (Mined, TransactionStatus.Success), (Pending, TransactionStatus.Pending) }, history.Select(t => (t.Hash ?? "", t.Status)));
        // The block's timestamp 0x10 is 16 seconds after the Unix epoch.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 16, DateTimeKind.Utc), history[0].DateTimeUTC);
        Assert.Equal(server.BaseUrl + "/tx/ethereum_test/" + Mined, history[0].Link);

        Assert.True(Run(() => service.GetTransactionStatus(nameof(Network.polygon_main), Mined))!.Status);
        // An unmined transaction still gets an answer, with Status false; a null answer means the
        // node could not be asked.
        Assert.False(Run(() => service.GetTransactionStatus(nameof(Network.polygon_main), Pending))!.Status);

        Assert.Equal(10, (int)Run(() => service.GetSupply(nameof(Network.ethereum_main), 5, ConfigDocument.SampleGallery))!.Supply);
        // An unknown token id counts as a supply of 0, not as an error.
        Assert.Equal(0, (int)Run(() => service.GetSupply(nameof(Network.ethereum_main), 99, ConfigDocument.SampleGallery))!.Supply);
    }

    [Fact]
    public async Task Gas_prices_follow_the_node_and_a_node_that_is_away_gives_no_status()
    {
        await using var node = await StartNode();
        await using (var server = await StartConfig(node.BaseUrl))
        {
            var prices = JsonNode.Parse(await new HttpClient().GetStringAsync(server.BaseUrl + "/showEtherscanGasPice?network=polygon_test"))!;
            // The node reports 0x3b9aca00, which is 1000000000 wei. Low is that figure, medium
            // 1.25 times and high 1.5 times as much.
            Assert.Equal(("1500000000", "1250000000", "1000000000"), (prices["high"]!.GetValue<string>(), prices["medium"]!.GetValue<string>(), prices["low"]!.GetValue<string>()));
        }
        // Rewrites the same configuration file, which is possible because the first server is
        // already disposed.
        await using (var server = await StartConfig(DeadPort.Url))
        {
            Assert.Null(Run(() => new BlockchainService(server.BaseUrl).GetTransactionStatus("ethereum_main", Mined)));
            // With the node away the history is an empty list, whereas the status above is null.
            Assert.Empty(Run(() => new BlockchainService(server.BaseUrl).GetUserTransactions("ethereum_main", DemoSeed.Artist))!.Transactions!);
            var prices = JsonNode.Parse(await new HttpClient().GetStringAsync(server.BaseUrl + "/showEtherscanGasPice?network=ethereum_main"))!;
            // With no node to ask, the low price falls back to a fixed 20 gwei.
            Assert.Equal("20000000000", prices["low"]!.GetValue<string>());
        }
    }

    /// <summary>
    /// Covers unknown, empty and missing networks, an id that is not a number, and hashes that are
    /// too short or not hex.
    /// </summary>
    [Theory]
    [InlineData("/getTransactions?network=mainnet&address=0x1")]
    [InlineData("/getTxStatus?network=&tx=0x1")]
    [InlineData("/getSupply?network=eth&id=1&contract=0x1")]
    [InlineData("/showEtherscanGasPice")]
    [InlineData("/getSupply?network=ethereum_main&id=one&contract=0x1")]
    // A malformed hash is the caller's fault, whether or not the node is there.
    [InlineData("/getTxStatus?network=ethereum_main&tx=0x1")]
    [InlineData("/getTxStatus?network=ethereum_main&tx=0xzz00000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("/tx/ethereum_main/0x1")]
    public async Task Unknown_networks_and_malformed_values_are_refused(string path)
    {
        // The node is unreachable, so a 400 shows that the value was refused on its own account
        // and not because of a failed node call.
        await using var server = await StartConfig(DeadPort.Url);
        using var answer = await new HttpClient().GetAsync(server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
