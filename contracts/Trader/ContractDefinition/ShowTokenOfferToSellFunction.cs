/*
 * Looks up the offer for one token, given its contract address and id, and decodes the single
 * struct returned.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class ShowTokenOfferToSellFunction : ShowTokenOfferToSellFunctionBase { }

/// <summary>
/// Naming the DTO type instead of an ABI type string lets Nethereum take the output layout from the
/// DTO's own attributes.
/// </summary>
[Function("showTokenOfferToSell", typeof(ShowTokenOfferToSellOutputDTO))]
public class ShowTokenOfferToSellFunctionBase : FunctionMessage
{
    [Parameter("address", "_contrAddr", 1)]
    public virtual string ContrAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class ShowTokenOfferToSellOutputDTO : ShowTokenOfferToSellOutputDTOBase { }

[FunctionOutput]
public class ShowTokenOfferToSellOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("tuple", "", 1)]
    public virtual SlotForSelling ReturnValue1 { get; set; } = new();
}
