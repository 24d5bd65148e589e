namespace NftSdkApi.Scripts.NftApi.Cache.Models;

/// <summary>A token's contract; <see cref="Network"/> is the network's description ("eth", "testnet", ...).</summary>
public class ContractModel
{
    public string? Name { get; set; }
    public string? Address { get; set; }
    public string? Network { get; set; }
    public string? Currency { get; set; }
}
