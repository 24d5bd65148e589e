/*
 * Describes the TransferBatch event, which reports several token ids moved in one transfer. The
 * three indexed addresses come from the log's topics, the two lists from its data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class TransferBatchEventDTO : TransferBatchEventDTOBase { }

[Event("TransferBatch")]
public class TransferBatchEventDTOBase : IEventDTO
{
    [Parameter("address", "operator", 1, true)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("address", "from", 2, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 3, true)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256[]", "ids", 4, false)]
    public virtual List<BigInteger> Ids { get; set; } = new();

    /// <summary>
    /// Runs parallel to Ids: the value at index 0 is the quantity moved of the id at index 0.
    /// </summary>
    [Parameter("uint256[]", "values", 5, false)]
    public virtual List<BigInteger> Values { get; set; } = new();
}
