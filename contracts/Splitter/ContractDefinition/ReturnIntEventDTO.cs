/*
 * Decodes the `ReturnInt` log entry, whose single uint256 is not indexed and so comes from the
 * log's data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class ReturnIntEventDTO : ReturnIntEventDTOBase { }

[Event("ReturnInt")]
public class ReturnIntEventDTOBase : IEventDTO
{
    [Parameter("uint256", "returnValue", 1, false)]
    public virtual BigInteger ReturnValue { get; set; }
}
