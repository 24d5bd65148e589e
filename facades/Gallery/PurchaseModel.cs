using System.Numerics;

namespace Ovarek.Facades;

/// <summary>Copies of a gallery token to buy.</summary>
public class PurchaseModel
{
    public BigInteger TokenId { get; set; }
    public int Amount { get; set; }

    /// <summary>The price of one copy that the buyer agreed to, in the network currency; the payment is this
    /// times the amount, so a price changed on the chain meanwhile makes the contract refuse it. None pays
    /// the chain's current price.</summary>
    public decimal? PricePerToken { get; set; }
}
