namespace Ovarek.Facades;

/// <summary>A token of another contract offered for a price in gold.</summary>
public class AddOfferModelTraderApi
{
    public string ContractAddress { get; set; } = string.Empty;
    public int Id { get; set; }
    public int Price { get; set; }
    public string Creator { get; set; } = string.Empty;
}
