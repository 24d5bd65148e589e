/*
 * Describes the `unfreezeNFT` transaction, which takes the same address and id pair as `splitNFT`
 * but no number of parts.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class UnfreezeNFTFunction : UnfreezeNFTFunctionBase { }

[Function("unfreezeNFT")]
public class UnfreezeNFTFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}
