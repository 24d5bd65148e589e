namespace Ovarek.Facades;

/// <summary>A new set of copies at a price per copy in the network currency.</summary>
public class CreateSetModel
{
    public int AmountOfTokens { get; set; }
    public decimal PricePerOne { get; set; }
}
