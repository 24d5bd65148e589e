/*
 * Describes the getNftOwner call, which looks up an address by token id, and the record for its
 * answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class GetNftOwnerFunction : GetNftOwnerFunctionBase { }

[Function("getNftOwner", "address")]
public class GetNftOwnerFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetNftOwnerOutputDTO : GetNftOwnerOutputDTOBase { }

[FunctionOutput]
public class GetNftOwnerOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The return value has no name in the ABI, so it is matched by position 1.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
