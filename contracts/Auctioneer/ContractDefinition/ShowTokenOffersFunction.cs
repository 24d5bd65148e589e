/*
 * Pairs the showTokenOffers query with a DTO holding the returned tuples as a list of AuctionSlot.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class ShowTokenOffersFunction : ShowTokenOffersFunctionBase { }

/// <summary>
/// The return type is given as a DTO because the tuple's components are described by attributes on
/// AuctionSlot, which a type string would not carry.
/// </summary>
[Function("showTokenOffers", typeof(ShowTokenOffersOutputDTO))]
public class ShowTokenOffersFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class ShowTokenOffersOutputDTO : ShowTokenOffersOutputDTOBase { }

[FunctionOutput]
public class ShowTokenOffersOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("tuple[]", "", 1)]
    public virtual List<AuctionSlot> ReturnValue1 { get; set; } = new();
}
