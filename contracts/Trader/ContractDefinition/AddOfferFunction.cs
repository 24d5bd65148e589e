/*
 * Describes a call to the contract's addOffer function; attributes on the base class tell
 * Nethereum how to encode the properties as arguments.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class AddOfferFunction : AddOfferFunctionBase { }

/// <summary>
/// The selector is computed from addOffer(address,uint256,uint256,address), so changing a type here
/// addresses a different function.
/// </summary>
[Function("addOffer")]
public class AddOfferFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("uint256", "_price", 3)]
    public virtual BigInteger Price { get; set; }

    [Parameter("address", "_creator", 4)]
    public virtual string Creator { get; set; } = string.Empty;
}
