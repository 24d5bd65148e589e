namespace Ovarek.Facades;

/// <summary>Gold to mint.</summary>
public class MintGoldModelTraderApi
{
    public int Amount { get; set; }
}
