/*
 * Maps the offer struct returned by the contract's offer queries to C# properties.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class SlotForSelling : SlotForSellingBase { }

public class SlotForSellingBase
{
    /// <summary>
    /// Fields are decoded by position, so the numbers must follow the contract's struct. Here the
    /// id precedes the address, the reverse of addOffer's arguments.
    /// </summary>
    [Parameter("uint256", "tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("address", "contractAddr", 2)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "price", 3)]
    public virtual BigInteger Price { get; set; }

    [Parameter("address", "seller", 4)]
    public virtual string Seller { get; set; } = string.Empty;

    [Parameter("address", "creator", 5)]
    public virtual string Creator { get; set; } = string.Empty;
}
