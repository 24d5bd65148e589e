/*
 * Picks one network's values out of the per-network document. The constructor checks the network
 * and the document's objects first, then copies each value through one of two Pick overloads, for
 * texts or for chain ids. HasEntriesFor is the stricter test to call beforehand: it returns false
 * instead of throwing, accepts a null document, and also requires a text for the network, which
 * the constructor does not.
 */
using NftSdkApi.Configurations.BlockchainConfiguration;
using NftSdkApi.Scripts.Enums;
using Document = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace NftSdkApi.Configurations;

/// <summary>The "/config" document flattened for one network; a copy, it does not follow later changes.</summary>
public class NetworkConfiguration
{
    /// <summary>
    /// Needs a non-null document. A per-network object that is present but has no text for this
    /// network passes, and the matching property is then null.
    /// </summary>
    public NetworkConfiguration(Document blockchainConfiguration, Network networkName)
    {
        Network = networkName;
        if (!Enum.IsDefined(networkName))
            throw new ArgumentOutOfRangeException(nameof(networkName), networkName, "Unknown network.");
        // Must come before the picks below, whose null-forgiving operators rely on it.
        if (!HasAllObjects(blockchainConfiguration))
            throw new InvalidDataException("The blockchain configuration lacks a per-network member.");

        SimpleContractAddress = Pick(blockchainConfiguration.SIMPLE_CONTRACT_ADDRESS!, networkName);
        SplitterContractAddress = Pick(blockchainConfiguration.SPLITTER_CONTRACT_ADDRESS!, networkName);
        TraderContractAddress = Pick(blockchainConfiguration.TRADER_CONTRACT_ADDRESS!, networkName);
        AuctioneerContractAddress = Pick(blockchainConfiguration.AUCTIONEER_CONTRACT_ADDRESS!, networkName);
        GalleryContractAddress = Pick(blockchainConfiguration.GALLERY_CONTRACT_ADDRESS!, networkName);
        ChainId = Pick(blockchainConfiguration.CHAIN_ID!, networkName);
        // One key serves all networks; neither check covers it, so it may be null.
        InfuraKey = blockchainConfiguration.INFURA_KEY;
        Url = Pick(blockchainConfiguration.URL!, networkName);
        NetworkInternalName = Pick(blockchainConfiguration.NETWORK_NAME!, networkName);
    }

    public string? SimpleContractAddress { get; }
    public string? SplitterContractAddress { get; }
    public string? TraderContractAddress { get; }
    public string? AuctioneerContractAddress { get; }
    public string? GalleryContractAddress { get; }
    /// <summary>
    /// Is 0 when the document gave no id for the network.
    /// </summary>
    public int ChainId { get; }
    public string? InfuraKey { get; }
    public string? Url { get; }
    public string? NetworkInternalName { get; }
    public Network Network { get; }

    /// <summary>Whether the document serves the network: every per-network object is there and holds a text
    /// for it (an empty text counts; an absent chain id cannot be told from 0).</summary>
    public static bool HasEntriesFor(Document? document, Network network) =>
        document is not null && Enum.IsDefined(network) && HasAllObjects(document) &&
        Texts(document).All(t => Pick(t!, network) is not null);

    /// <summary>
    /// The chain ids are tested apart because they are numbers and do not derive from
    /// PerNetworkText.
    /// </summary>
    static bool HasAllObjects(Document document) => document.CHAIN_ID is not null && Texts(document).All(t => t is not null);

    /// <summary>
    /// Both checks walk this list. A new per-network text object must be added here, or its absence
    /// goes unnoticed until Pick dereferences it.
    /// </summary>
    static PerNetworkText?[] Texts(Document d) =>
    [
        d.SIMPLE_CONTRACT_ADDRESS, d.SPLITTER_CONTRACT_ADDRESS, d.TRADER_CONTRACT_ADDRESS,
        d.AUCTIONEER_CONTRACT_ADDRESS, d.GALLERY_CONTRACT_ADDRESS, d.URL, d.NETWORK_NAME,
    ];

    /// <summary>
    /// Callers have already tested the network with Enum.IsDefined, so the last arm is reached only
    /// if a member is added to Network without an arm here.
    /// </summary>
    static string? Pick(PerNetworkText entries, Network network) => network switch
    {
        Network.ethereum_main => entries.ethereum_main,
        Network.ethereum_test => entries.ethereum_test,
        Network.polygon_main => entries.polygon_main,
        Network.polygon_test => entries.polygon_test,
        _ => throw new ArgumentOutOfRangeException("networkName"),
    };

    /// <summary>
    /// Needs the same new arm as the text overload when Network grows.
    /// </summary>
    static int Pick(ChainIdConfiguration entries, Network network) => network switch
    {
        Network.ethereum_main => entries.ethereum_main,
        Network.ethereum_test => entries.ethereum_test,
        Network.polygon_main => entries.polygon_main,
        Network.polygon_test => entries.polygon_test,
        _ => throw new ArgumentOutOfRangeException("networkName"),
    };
}
