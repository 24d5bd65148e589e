/*
 * Describes the balanceOf call, which asks how many units of one token id an account holds, and
 * its single uint256 answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class BalanceOfFunction : BalanceOfFunctionBase { }

[Function("balanceOf", "uint256")]
public class BalanceOfFunctionBase : FunctionMessage
{
    /// <summary>
    /// The numbers give the ABI order: account first, then id. Swapping them would change the
    /// encoded call.
    /// </summary>
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("uint256", "id", 2)]
    public virtual BigInteger Id { get; set; }
}

public partial class BalanceOfOutputDTO : BalanceOfOutputDTOBase { }

[FunctionOutput]
public class BalanceOfOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
