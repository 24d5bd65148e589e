/*
 * Pairs the argument-free partnerAddr call with a DTO for its address result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class PartnerAddrFunction : PartnerAddrFunctionBase { }

[Function("partnerAddr", "address")]
public class PartnerAddrFunctionBase : FunctionMessage
{
}

public partial class PartnerAddrOutputDTO : PartnerAddrOutputDTOBase { }

[FunctionOutput]
public class PartnerAddrOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Decoded from the first return word, since the output is unnamed here.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
