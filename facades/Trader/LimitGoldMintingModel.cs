namespace Ovarek.Facades;

/// <summary>A new limit on minted gold.</summary>
public class LimitGoldMintingModel
{
    public int NewLimit { get; set; }
}
