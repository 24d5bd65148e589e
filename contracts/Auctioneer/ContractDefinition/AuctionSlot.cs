/*
 * Maps one offer tuple returned by showTokenOffers; the order numbers decode the address first and
 * the uint256 price second.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class AuctionSlot : AuctionSlotBase { }

public class AuctionSlotBase
{
    [Parameter("address", "userAddress", 1)]
    public virtual string UserAddress { get; set; } = string.Empty;

    [Parameter("uint256", "priceInGold", 2)]
    public virtual BigInteger PriceInGold { get; set; }
}
