namespace Ovarek.Facades;

/// <summary>A token id of the trader contract (0 is gold).</summary>
public class BalanceModelTraderApi
{
    public int TokenId { get; set; }
}
