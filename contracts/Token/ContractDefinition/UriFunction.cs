/*
 * Describes the uri call, which fetches the metadata URI of a token id, and the record that takes
 * its string answer from position 1.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class UriFunction : UriFunctionBase { }

[Function("uri", "string")]
public class UriFunctionBase : FunctionMessage
{
    [Parameter("uint256", "tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class UriOutputDTO : UriOutputDTOBase { }

[FunctionOutput]
public class UriOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
