namespace Ovarek.Facades;

/// <summary>A gallery token set for the NFT cache service.</summary>
public class DbRegistrationModel
{
    public int TokenId { get; set; }
    public int Amount { get; set; }
    public decimal PricePerOne { get; set; }
}
