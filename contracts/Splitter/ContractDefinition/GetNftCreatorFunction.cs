/*
 * Describes the `getNftCreator(uint256)` read, which looks up an address by id.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class GetNftCreatorFunction : GetNftCreatorFunctionBase { }

[Function("getNftCreator", "address")]
public class GetNftCreatorFunctionBase : FunctionMessage
{
    /// <summary>
    /// The id stands alone, with no contract address beside it as in `getNftChildren`.
    /// </summary>
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetNftCreatorOutputDTO : GetNftCreatorOutputDTOBase { }

[FunctionOutput]
public class GetNftCreatorOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The address as a hex string.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
