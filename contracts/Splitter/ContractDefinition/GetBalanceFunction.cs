/*
 * Describes the `getBalance(uint256)` read and its single uint256 result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class GetBalanceFunction : GetBalanceFunctionBase { }

[Function("getBalance", "uint256")]
public class GetBalanceFunctionBase : FunctionMessage
{
    /// <summary>
    /// The call's only argument; unlike `balanceOfBatch`, this function takes no account, so the
    /// message cannot name a holder.
    /// </summary>
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetBalanceOutputDTO : GetBalanceOutputDTOBase { }

[FunctionOutput]
public class GetBalanceOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
