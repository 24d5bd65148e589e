/*
 * Encodes a chooseOfferAndEnd transaction as an address followed by two uint256 values, placed by
 * their order numbers.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class ChooseOfferAndEndFunction : ChooseOfferAndEndFunctionBase { }

[Function("chooseOfferAndEnd")]
public class ChooseOfferAndEndFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// Exchanging this order number with the token id's would still encode, because both are
    /// uint256.
    /// </summary>
    [Parameter("uint256", "offerNumber", 3)]
    public virtual BigInteger OfferNumber { get; set; }
}
