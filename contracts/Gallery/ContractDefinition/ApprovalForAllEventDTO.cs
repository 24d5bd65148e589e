/*
 * Decodes an ApprovalForAll event log, taking the two indexed addresses from its topics and the
 * bool from its data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ApprovalForAllEventDTO : ApprovalForAllEventDTOBase { }

[Event("ApprovalForAll")]
public class ApprovalForAllEventDTOBase : IEventDTO
{
    [Parameter("address", "account", 1, true)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2, true)]
    public virtual string Operator { get; set; } = string.Empty;

    /// <summary>
    /// Not indexed, so logs cannot be filtered by this value through topics.
    /// </summary>
    [Parameter("bool", "approved", 3, false)]
    public virtual bool Approved { get; set; }
}
