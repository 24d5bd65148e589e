namespace Ovarek.Facades;

/// <summary>A token on the marketplace: network display text ("eth", "polygon"), contract and id.</summary>
public class LinkToOpenseaModel
{
    public string Network { get; set; } = string.Empty;
    public string ContractAddr { get; set; } = string.Empty;
    public int TokenId { get; set; }
}
