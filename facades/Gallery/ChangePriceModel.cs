using System.Numerics;

namespace Ovarek.Facades;

/// <summary>A new price per copy, in the network currency.</summary>
public class ChangePriceModel
{
    public BigInteger TokenId { get; set; }
    public decimal Price { get; set; }
}
