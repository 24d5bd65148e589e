/*
 * Decodes the `nftChildrenEvent` log entry, a list of uint256 values.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class NftChildrenEventEventDTO : NftChildrenEventEventDTOBase { }

/// <summary>
/// The lower-case first letter belongs to the hashed event signature.
/// </summary>
[Event("nftChildrenEvent")]
public class NftChildrenEventEventDTOBase : IEventDTO
{
    [Parameter("uint256[]", "children", 1, false)]
    public virtual List<BigInteger> Children { get; set; } = new();
}
