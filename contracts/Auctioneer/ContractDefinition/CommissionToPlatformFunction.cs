/*
 * Pairs the argument-free commissionToPlatform call with the DTO that decodes its single uint256
 * result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class CommissionToPlatformFunction : CommissionToPlatformFunctionBase { }

[Function("commissionToPlatform", "uint256")]
public class CommissionToPlatformFunctionBase : FunctionMessage
{
}

public partial class CommissionToPlatformOutputDTO : CommissionToPlatformOutputDTOBase { }

[FunctionOutput]
public class CommissionToPlatformOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The output has no name in the attribute, so position 1 identifies it.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
