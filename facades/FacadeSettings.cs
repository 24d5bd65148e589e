using System.Numerics;

namespace Ovarek.Facades;

/// <summary>Where the facades find their peers, and the highest gas price they accept. The program sets these
/// from its build settings at start-up; the defaults are the local stand-ins.</summary>
public static class FacadeSettings
{
    /// <summary>Blockchain configuration service: "/config" and "/showEtherscanGasPice".</summary>
    public static string BlockchainServiceUrl { get; set; } = "http://127.0.0.1:14345";

    /// <summary>NFT metadata service: "/uploadMetafiles", "/metafiles/", "/createNft{0}Simple", "/createNftEthGallery".</summary>
    public static string MetadataServiceUrl { get; set; } = "http://127.0.0.1:14346";

    /// <summary>NFT cache service: "/contracts/{0}/nfts".</summary>
    public static string CacheServiceUrl { get; set; } = "http://127.0.0.1:14347";

    /// <summary>The marketplace's test-network site that token links point at.</summary>
    public static string MarketplaceUrl { get; set; } = "https://testnets.opensea.io";

    /// <summary>How long a request to one of these services may take.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a token file upload may take.</summary>
    public static TimeSpan UploadTimeout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The clock of those time-outs; tests put a fake one in.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The largest answer read, after decompression; a longer one fails the request.</summary>
    public const long MaxBodyBytes = 8L * 1024 * 1024;

    /// <summary>A gas price above this (wei) fails the transaction before anything is sent.</summary>
    public static BigInteger MaxGasPriceWei { get; set; } = BigInteger.Parse("1000000000000"); // 1000 gwei
}
