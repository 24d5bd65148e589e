/*
 * Describes the TransferSingle event, which reports one token id moved between two addresses. The
 * indexed addresses are read from the log's topics, id and value from its data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class TransferSingleEventDTO : TransferSingleEventDTOBase { }

[Event("TransferSingle")]
public class TransferSingleEventDTOBase : IEventDTO
{
    /// <summary>
    /// The operator is the account that carried out the transfer, which need not be the holder in
    /// From.
    /// </summary>
    [Parameter("address", "operator", 1, true)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("address", "from", 2, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 3, true)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "id", 4, false)]
    public virtual BigInteger Id { get; set; }

    [Parameter("uint256", "value", 5, false)]
    public virtual BigInteger Value { get; set; }
}
