/*
 * Pairs the argumentless commissionToCreator query with a DTO that receives its single uint256
 * result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class CommissionToCreatorFunction : CommissionToCreatorFunctionBase { }

[Function("commissionToCreator", "uint256")]
public class CommissionToCreatorFunctionBase : FunctionMessage
{
}

public partial class CommissionToCreatorOutputDTO : CommissionToCreatorOutputDTOBase { }

[FunctionOutput]
public class CommissionToCreatorOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The ABI gives this output no name, so decoding relies on its position.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
