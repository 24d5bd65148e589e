/*
 * Encodes a limitGoldMinting call from one uint256, the new limit.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class LimitGoldMintingFunction : LimitGoldMintingFunctionBase { }

[Function("limitGoldMinting")]
public class LimitGoldMintingFunctionBase : FunctionMessage
{
    /// <summary>
    /// Left unset, this is encoded as 0, the BigInteger default.
    /// </summary>
    [Parameter("uint256", "newLimit", 1)]
    public virtual BigInteger NewLimit { get; set; }
}
