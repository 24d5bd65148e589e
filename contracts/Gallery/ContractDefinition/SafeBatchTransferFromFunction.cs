/*
 * Encodes the ERC-1155 batch transfer, moving several token ids between two addresses in one
 * transaction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class SafeBatchTransferFromFunction : SafeBatchTransferFromFunctionBase { }

[Function("safeBatchTransferFrom")]
public class SafeBatchTransferFromFunctionBase : FunctionMessage
{
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256[]", "ids", 3)]
    public virtual List<BigInteger> Ids { get; set; } = new();

    /// <summary>
    /// Matched to Ids by index, so the lists need equal lengths: ids 7, 9 with amounts 1, 5 move
    /// five of token 9.
    /// </summary>
    [Parameter("uint256[]", "amounts", 4)]
    public virtual List<BigInteger> Amounts { get; set; } = new();

    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = Array.Empty<byte>();
}
