/*
 * Encodes a createSet transaction with the amount first and the price second, an order the shared
 * uint256 type cannot enforce.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class CreateSetFunction : CreateSetFunctionBase { }

[Function("createSet")]
public class CreateSetFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_amount", 1)]
    public virtual BigInteger Amount { get; set; }

    [Parameter("uint256", "_price", 2)]
    public virtual BigInteger Price { get; set; }
}
