namespace Ovarek.Facades;

/// <summary>The two minting prices.</summary>
public class ChangeMintingPriceModel
{
    public int GoldPrice { get; set; }
    public int NftPrice { get; set; }
}
