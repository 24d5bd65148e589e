/*
 * Encodes a purchase transaction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class PurchaseFunction : PurchaseFunctionBase { }

[Function("purchase")]
public class PurchaseFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// This is a call argument; ether sent along belongs in the inherited AmountToSend.
    /// </summary>
    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
