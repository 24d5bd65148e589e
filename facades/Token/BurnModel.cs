namespace Ovarek.Facades;

/// <summary>Copies of a token to burn.</summary>
public class BurnModel
{
    public int TokenId { get; set; }
    public int Amount { get; set; }
}
