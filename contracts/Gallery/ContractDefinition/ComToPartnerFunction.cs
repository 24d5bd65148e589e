/*
 * Pairs the argument-free comToPartner call with a DTO for its uint256 result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ComToPartnerFunction : ComToPartnerFunctionBase { }

[Function("comToPartner", "uint256")]
public class ComToPartnerFunctionBase : FunctionMessage
{
}

public partial class ComToPartnerOutputDTO : ComToPartnerOutputDTOBase { }

[FunctionOutput]
public class ComToPartnerOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Position 1 selects the value, as the attribute names no output.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
