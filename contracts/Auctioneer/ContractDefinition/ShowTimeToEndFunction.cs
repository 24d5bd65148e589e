/*
 * Pairs the showTimeToEnd query, keyed by an address and a token id, with a DTO for its uint256
 * result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class ShowTimeToEndFunction : ShowTimeToEndFunctionBase { }

[Function("showTimeToEnd", "uint256")]
public class ShowTimeToEndFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class ShowTimeToEndOutputDTO : ShowTimeToEndOutputDTOBase { }

/// <summary>
/// QvAuctionerService asks for a plain BigInteger instead, so its query does not name this DTO.
/// </summary>
[FunctionOutput]
public class ShowTimeToEndOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
