namespace Ovarek.Facades;

/// <summary>A token id of the trader contract.</summary>
public class TokenUriModelTraderApi
{
    public int TokenId { get; set; }
}
