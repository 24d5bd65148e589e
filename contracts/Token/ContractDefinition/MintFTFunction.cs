/*
 * Describes the mintFT call; the amount is its only argument, and any payment travels separately
 * in the message's AmountToSend.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class MintFTFunction : MintFTFunctionBase { }

[Function("mintFT")]
public class MintFTFunctionBase : FunctionMessage
{
    [Parameter("uint256", "amount", 1)]
    public virtual BigInteger Amount { get; set; }
}
