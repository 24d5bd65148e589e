/*
 * Decodes the ERC-1155 `URI` log entry.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class UriEventDTO : UriEventDTOBase { }

[Event("URI")]
public class UriEventDTOBase : IEventDTO
{
    [Parameter("string", "value", 1, false)]
    public virtual string Value { get; set; } = string.Empty;

    /// <summary>
    /// Indexed, so it is read from a topic and logs can be filtered by it, while Value comes from
    /// the data.
    /// </summary>
    [Parameter("uint256", "id", 2, true)]
    public virtual BigInteger Id { get; set; }
}
