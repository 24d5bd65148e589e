/*
 * Carries one offer out of TraderApi, which narrows its token id and price to 32-bit integers
 * beforehand.
 */
namespace Ovarek.Facades;

/// <summary>One offer of the trader contract.</summary>
public class OfferModelTraderApi
{
    public int TokenId { get; set; }
    public string ContractAddress { get; set; } = string.Empty;
    public int Price { get; set; }
    public string Seller { get; set; } = string.Empty;
    public string Creator { get; set; } = string.Empty;
}
