namespace Ovarek.Facades;

/// <summary>The token whose offer is read.</summary>
public class TokenOfferModelTraderApi
{
    public string ContractAddr { get; set; } = string.Empty;
    public int TokenId { get; set; }
}
