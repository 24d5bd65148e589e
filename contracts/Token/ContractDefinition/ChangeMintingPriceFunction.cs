/*
 * Describes the changeMintingPrice call; both prices are always encoded, so one left unset goes
 * out as 0, gold price first.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class ChangeMintingPriceFunction : ChangeMintingPriceFunctionBase { }

[Function("changeMintingPrice")]
public class ChangeMintingPriceFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_goldPrice", 1)]
    public virtual BigInteger GoldPrice { get; set; }

    [Parameter("uint256", "_nftPrice", 2)]
    public virtual BigInteger NftPrice { get; set; }
}
