namespace Ovarek.Facades;

/// <summary>Gold to burn.</summary>
public class BurnGoldModelTraderApi
{
    public int Amount { get; set; }
}
