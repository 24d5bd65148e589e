namespace Ovarek.Facades;

/// <summary>Fungible tokens to mint.</summary>
public class MintFtModel
{
    public int Amount { get; set; }
}
