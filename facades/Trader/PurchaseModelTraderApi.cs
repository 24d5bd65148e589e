namespace Ovarek.Facades;

/// <summary>The offered token to buy.</summary>
public class PurchaseModelTraderApi
{
    public string ContractAddr { get; set; } = string.Empty;
    public int TokenId { get; set; }
}
