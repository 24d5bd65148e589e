/*
 * Describes the `getNftChildren` read, which takes a token and returns a list of uint256 values.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class GetNftChildrenFunction : GetNftChildrenFunctionBase { }

[Function("getNftChildren", "uint256[]")]
public class GetNftChildrenFunctionBase : FunctionMessage
{
    /// <summary>
    /// Address and token id belong together, since an id is unique only within its own contract.
    /// </summary>
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class GetNftChildrenOutputDTO : GetNftChildrenOutputDTOBase { }

[FunctionOutput]
public class GetNftChildrenOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Starts as an empty list, so it is not null before decoding.
    /// </summary>
    [Parameter("uint256[]", "", 1)]
    public virtual List<BigInteger> ReturnValue1 { get; set; } = new();
}
