/*
 * Encodes a changeSetPrice transaction; token id and price are both uint256, so only their order
 * numbers keep them from being exchanged.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ChangeSetPriceFunction : ChangeSetPriceFunctionBase { }

[Function("changeSetPrice")]
public class ChangeSetPriceFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("uint256", "_price", 2)]
    public virtual BigInteger Price { get; set; }
}
