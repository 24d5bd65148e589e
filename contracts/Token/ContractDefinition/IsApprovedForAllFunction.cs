/*
 * Describes the isApprovedForAll call, which asks whether an operator may handle an account's
 * tokens, and its bool answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class IsApprovedForAllFunction : IsApprovedForAllFunctionBase { }

[Function("isApprovedForAll", "bool")]
public class IsApprovedForAllFunctionBase : FunctionMessage
{
    /// <summary>
    /// The account that owns the tokens comes first and the operator second; both are addresses, so
    /// a swap would still encode.
    /// </summary>
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2)]
    public virtual string Operator { get; set; } = string.Empty;
}

public partial class IsApprovedForAllOutputDTO : IsApprovedForAllOutputDTOBase { }

[FunctionOutput]
public class IsApprovedForAllOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
