/*
 * Describes the OwnershipTransferred event for decoding logs. Both addresses are indexed, so they
 * are read from the topics and logs can be filtered by either owner.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class OwnershipTransferredEventDTO : OwnershipTransferredEventDTOBase { }

[Event("OwnershipTransferred")]
public class OwnershipTransferredEventDTOBase : IEventDTO
{
    [Parameter("address", "previousOwner", 1, true)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "newOwner", 2, true)]
    public virtual string NewOwner { get; set; } = string.Empty;
}
