using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ovarek.Devstack.ChainConfig;

/// <summary>The "/config" document: the local chain's deployment when it exists, else a sample of the same shape
/// that points every network at a local node.</summary>
public static class ConfigDocument
{
    public static readonly string[] Networks = ["ethereum_main", "ethereum_test", "polygon_main", "polygon_test"];
    public static readonly string[] Descriptions = ["eth", "testnet", "mainnet_polygon", "polygon"];

    public static readonly string[] PerNetworkMembers =
    [
        "SIMPLE_CONTRACT_ADDRESS", "SPLITTER_CONTRACT_ADDRESS", "TRADER_CONTRACT_ADDRESS",
        "AUCTIONEER_CONTRACT_ADDRESS", "GALLERY_CONTRACT_ADDRESS", "CHAIN_ID", "URL", "NETWORK_NAME",
    ];

    // The addresses a deterministic local node gives the first five contracts of its first account.
    public const string SampleSimple = "0xe78A0F7E598Cc8b0Bb87894B0F60dD2a88d6a8Ab";
    public const string SampleTrader = "0x5b1869D9A4C187F2EAa108f3062412ecf0526b24";
    public const string SampleGallery = "0xCfEB869F69431e42cdB54A4F4f105C19C080A601";
    public const string SampleSplitter = "0x254dffcd3277C0b1660F6d42EFbB754edaBAbC2B";
    public const string SampleAuctioneer = "0xC89Ce4735882C9F0f0FE26686c53074E09B0D550";
    public const string SampleNodeUrl = "http://127.0.0.1:8545";
    public const int SampleChainId = 1337;

    public static bool IsNetwork(string? name) => name is not null && Array.IndexOf(Networks, name) >= 0;

    /// <summary>The sample document, every network on the local node.</summary>
    public static JsonObject Sample()
    {
        JsonObject PerNetwork(Func<string, JsonNode?> value)
        {
            var o = new JsonObject();
            foreach (var n in Networks) o[n] = value(n);
            return o;
        }
        return new JsonObject
        {
            ["SIMPLE_CONTRACT_ADDRESS"] = PerNetwork(_ => SampleSimple),
            ["SPLITTER_CONTRACT_ADDRESS"] = PerNetwork(_ => SampleSplitter),
            ["TRADER_CONTRACT_ADDRESS"] = PerNetwork(_ => SampleTrader),
            ["AUCTIONEER_CONTRACT_ADDRESS"] = PerNetwork(_ => SampleAuctioneer),
            ["GALLERY_CONTRACT_ADDRESS"] = PerNetwork(_ => SampleGallery),
            ["CHAIN_ID"] = PerNetwork(_ => SampleChainId),
            ["INFURA_KEY"] = "",
            ["URL"] = PerNetwork(_ => SampleNodeUrl),
            ["NETWORK_NAME"] = PerNetwork(_ => "local"),
        };
    }

    /// <summary>The deployment at <paramref name="path"/> when the file exists, else the sample. A file that is
    /// not a JSON object is an error: serving the sample then would hand out addresses of nothing.</summary>
    public static JsonObject Load(string? path)
    {
        if (path is null || !File.Exists(path)) return Sample();
        var node = JsonNode.Parse(File.ReadAllText(path));
        return node as JsonObject ?? throw new JsonException($"{path} does not hold a JSON object.");
    }

    /// <summary>The document of a running local chain: its contracts, chain id and URL on every network.</summary>
    public static JsonObject For(LocalChain chain)
    {
        var document = Sample();
        foreach (var (member, address) in chain.Contracts)
        {
            if (document[member] is JsonObject perNetwork)
                foreach (var n in Networks) perNetwork[n] = address;
        }

        foreach (var n in Networks)
        {
            document["CHAIN_ID"]![n] = chain.ChainId;
            document["URL"]![n] = chain.Url;
            document["NETWORK_NAME"]![n] = "localhost";
        }
        return document;
    }

    /// <summary>Writes <see cref="For"/> to <paramref name="path"/> through a temporary file, so a reader never
    /// sees half of it.</summary>
    public static string WriteFor(LocalChain chain, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, For(chain).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>A text member of a per-network object, or null.</summary>
    public static string? Entry(JsonObject document, string member, string network) =>
        document[member] is JsonObject o && o[network] is JsonValue v ? v.ToString() : null;

    /// <summary>The networks whose entry of <paramref name="member"/> equals <paramref name="address"/> (ignoring case),
    /// in the order of the networks.</summary>
    public static IEnumerable<string> NetworksOf(JsonObject document, string member, string address) =>
        Networks.Where(n => string.Equals(Entry(document, member, n), address, StringComparison.OrdinalIgnoreCase));
}
