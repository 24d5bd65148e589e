/*
 * Encodes a makeBid transaction from an address, a token id and a price.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class MakeBidFunction : MakeBidFunctionBase { }

[Function("makeBid")]
public class MakeBidFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// Third in order; the preceding token id has the same type, so a swap would go unnoticed by
    /// the encoder.
    /// </summary>
    [Parameter("uint256", "priceInGold", 3)]
    public virtual BigInteger PriceInGold { get; set; }
}
