namespace NftSdkApi.Scripts.Models;

public class Contract
{
    /// <summary>"Gallery" marks the gallery contract's tokens.</summary>
    public string? Name { get; set; }
    /// <summary>The network's description ("eth", "testnet", "mainnet_polygon", "polygon").</summary>
    public string? Network { get; set; }
    public string? Address { get; set; }
    /// <summary>May be empty: money texts then use the selected network's currency.</summary>
    public string? Currency { get; set; }
}
