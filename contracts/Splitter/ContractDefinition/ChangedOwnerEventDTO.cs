/*
 * Decodes the contract's `ChangedOwner` log entry into the previous and the current owner.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class ChangedOwnerEventDTO : ChangedOwnerEventDTOBase { }

[Event("ChangedOwner")]
public class ChangedOwnerEventDTOBase : IEventDTO
{
    /// <summary>
    /// The closing false means not indexed: the address is read from the log's data, not from a
    /// topic.
    /// </summary>
    [Parameter("address", "previousOwner", 1, false)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "currentOwner", 2, false)]
    public virtual string CurrentOwner { get; set; } = string.Empty;
}
