/*
 * Encodes the ERC-1155 single transfer, which takes one id and one amount where the batch form
 * takes lists.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class SafeTransferFromFunction : SafeTransferFromFunctionBase { }

[Function("safeTransferFrom")]
public class SafeTransferFromFunctionBase : FunctionMessage
{
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "id", 3)]
    public virtual BigInteger Id { get; set; }

    [Parameter("uint256", "amount", 4)]
    public virtual BigInteger Amount { get; set; }

    /// <summary>
    /// Passed on to a receiving contract's acceptance hook; the empty default still encodes as a
    /// zero-length bytes argument.
    /// </summary>
    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = Array.Empty<byte>();
}
