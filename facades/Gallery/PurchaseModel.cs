using System.Numerics;

namespace Ovarek.Facades;

/// <summary>Copies of a gallery token to buy.</summary>
public class PurchaseModel
{
    public BigInteger TokenId { get; set; }
    public int Amount { get; set; }
}
