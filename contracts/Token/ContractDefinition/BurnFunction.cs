/*
 * Describes the burn call, whose token id and amount are encoded in the order given by the
 * parameter numbers.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class BurnFunction : BurnFunctionBase { }

[Function("burn")]
public class BurnFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
