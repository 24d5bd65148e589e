/*
 * Describes the argumentless showAllTokenOffers query and decodes its answer, an array of structs.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class ShowAllTokenOffersFunction : ShowAllTokenOffersFunctionBase { }

[Function("showAllTokenOffers", typeof(ShowAllTokenOffersOutputDTO))]
public class ShowAllTokenOffersFunctionBase : FunctionMessage
{
}

public partial class ShowAllTokenOffersOutputDTO : ShowAllTokenOffersOutputDTOBase { }

[FunctionOutput]
public class ShowAllTokenOffersOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// For "tuple[]" the decoder reads the fields of an element through the Parameter attributes
    /// inherited by SlotForSelling.
    /// </summary>
    [Parameter("tuple[]", "", 1)]
    public virtual List<SlotForSelling> ReturnValue1 { get; set; } = new();
}
