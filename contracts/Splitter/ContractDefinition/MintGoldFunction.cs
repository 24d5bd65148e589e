/*
 * Describes the `mintGold(uint256)` transaction; the amount is its only argument, so no recipient
 * can be given.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class MintGoldFunction : MintGoldFunctionBase { }

[Function("mintGold")]
public class MintGoldFunctionBase : FunctionMessage
{
    [Parameter("uint256", "amount", 1)]
    public virtual BigInteger Amount { get; set; }
}
