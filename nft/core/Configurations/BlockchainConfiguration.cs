namespace NftSdkApi.Configurations.BlockchainConfiguration;

/// <summary>The "/config" document: per-network contract addresses, chain ids, node URLs and names, and the
/// node provider's key. Read ignoring the case of member names.</summary>
public class BlockchainConfiguration
{
    public SimpleContractConfiguration? SIMPLE_CONTRACT_ADDRESS { get; set; }
    public SplitterContractConfiguration? SPLITTER_CONTRACT_ADDRESS { get; set; }
    public TraderContractConfiguration? TRADER_CONTRACT_ADDRESS { get; set; }
    public AuctioneerContractConfiguration? AUCTIONEER_CONTRACT_ADDRESS { get; set; }
    public GalleryContractConfiguration? GALLERY_CONTRACT_ADDRESS { get; set; }
    public ChainIdConfiguration? CHAIN_ID { get; set; }
    public string? INFURA_KEY { get; set; }
    public UrlConfiguration? URL { get; set; }
    public NetworkNameConfiguration? NETWORK_NAME { get; set; }
}

/// <summary>One text per network, in the order of the <c>Network</c> values.</summary>
public abstract class PerNetworkText
{
    public string? ethereum_main { get; set; }
    public string? ethereum_test { get; set; }
    public string? polygon_main { get; set; }
    public string? polygon_test { get; set; }
}

public class SimpleContractConfiguration : PerNetworkText;
public class SplitterContractConfiguration : PerNetworkText;
public class TraderContractConfiguration : PerNetworkText;
public class AuctioneerContractConfiguration : PerNetworkText;
public class GalleryContractConfiguration : PerNetworkText;
public class UrlConfiguration : PerNetworkText;
public class NetworkNameConfiguration : PerNetworkText;

public class ChainIdConfiguration
{
    public int ethereum_main { get; set; }
    public int ethereum_test { get; set; }
    public int polygon_main { get; set; }
    public int polygon_test { get; set; }
}
