/*
 * Describes the `splitNFT` transaction, which names a token by contract address and id and says
 * how many parts are wanted.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class SplitNFTFunction : SplitNFTFunctionBase { }

[Function("splitNFT")]
public class SplitNFTFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// Shares its type with TokenId, so position 3 alone tells them apart.
    /// </summary>
    [Parameter("uint256", "_parts", 3)]
    public virtual BigInteger Parts { get; set; }
}
