/*
 * Describes the auctioneer contract to Nethereum as message classes, which QvAuctionerService
 * fills in and sends or queries. A Function attribute gives the contract function's name, and the
 * Parameter attributes give argument types and positions; name and types together determine the
 * four-byte selector, so changing either addresses a different function. Output DTOs decode return
 * data by position. Attributes and properties sit in the Base classes, while the empty partial
 * classes deriving from them are the ones callers construct and may extend.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class QV_AuctionerDeployment : QV_AuctionerDeploymentBase
{
    /// <summary>
    /// BYTECODE is read when the message is constructed, so assigning the static field affects only
    /// messages built afterwards.
    /// </summary>
    public QV_AuctionerDeployment() : base(BYTECODE) { }

    /// <summary>
    /// Takes creation code from the caller for this one message and leaves the shared static field
    /// untouched.
    /// </summary>
    public QV_AuctionerDeployment(string byteCode) : base(byteCode) { }
}

public class QV_AuctionerDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QV_AuctionerDeploymentBase() : base(BYTECODE) { }

    public QV_AuctionerDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class ChangeGoldContractFunction : ChangeGoldContractFunctionBase { }

/// <summary>
/// No return type is declared, since a transaction yields a hash or receipt rather than a decoded
/// value.
/// </summary>
[Function("changeGoldContract")]
public class ChangeGoldContractFunctionBase : FunctionMessage
{
    [Parameter("address", "_newAddr", 1)]
    public virtual string NewAddr { get; set; } = string.Empty;
}

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

/// <summary>
/// The gallery contract has a function of the same name taking two uint8 values. The argument types
/// differ, so the selectors differ and the two messages are not interchangeable.
/// </summary>
[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    /// <summary>
    /// A uint256 covers 0 to 2^256 - 1, whereas BigInteger also holds negative and larger numbers,
    /// so callers must stay within that range.
    /// </summary>
    [Parameter("uint256", "_servicePercentage", 1)]
    public virtual BigInteger ServicePercentage { get; set; }
}

public partial class ChooseOfferAndEndFunction : ChooseOfferAndEndFunctionBase { }

/// <summary>
/// Shares the argument types address, uint256, uint256 with makeAnOffer, makeBid and startAuction;
/// only the function name gives it a different selector.
/// </summary>
[Function("chooseOfferAndEnd")]
public class ChooseOfferAndEndFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("uint256", "offerNumber", 3)]
    public virtual BigInteger OfferNumber { get; set; }
}

public partial class CommissionToPlatformFunction : CommissionToPlatformFunctionBase { }

[Function("commissionToPlatform", "uint256")]
public class CommissionToPlatformFunctionBase : FunctionMessage
{
}

public partial class CommissionToPlatformOutputDTO : CommissionToPlatformOutputDTOBase { }

[FunctionOutput]
public class CommissionToPlatformOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class EndAuctionFunction : EndAuctionFunctionBase { }

/// <summary>
/// Takes the same address and token id pair as openForOffer, so the attribute's name is what
/// separates ending from opening.
/// </summary>
[Function("endAuction")]
public class EndAuctionFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class Gold_ContractFunction : Gold_ContractFunctionBase { }

[Function("Gold_Contract", "address")]
public class Gold_ContractFunctionBase : FunctionMessage
{
}

public partial class Gold_ContractOutputDTO : Gold_ContractOutputDTOBase { }

[FunctionOutput]
public class Gold_ContractOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class MakeAnOfferFunction : MakeAnOfferFunctionBase { }

[Function("makeAnOffer")]
public class MakeAnOfferFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// Travels as a call argument; ether attached to a transaction would go in the inherited
    /// AmountToSend instead.
    /// </summary>
    [Parameter("uint256", "goldOffer", 3)]
    public virtual BigInteger GoldOffer { get; set; }
}

public partial class MakeBidFunction : MakeBidFunctionBase { }

[Function("makeBid")]
public class MakeBidFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("uint256", "priceInGold", 3)]
    public virtual BigInteger PriceInGold { get; set; }
}

public partial class NameFunction : NameFunctionBase { }

[Function("name", "string")]
public class NameFunctionBase : FunctionMessage
{
}

public partial class NameOutputDTO : NameOutputDTOBase { }

[FunctionOutput]
public class NameOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class OpenForOfferFunction : OpenForOfferFunctionBase { }

[Function("openForOffer")]
public class OpenForOfferFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class ShowTimeToEndFunction : ShowTimeToEndFunctionBase { }

[Function("showTimeToEnd", "uint256")]
public class ShowTimeToEndFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class ShowTimeToEndOutputDTO : ShowTimeToEndOutputDTOBase { }

/// <summary>
/// This wrapper suits object-deserializing queries; the service requests the bare BigInteger.
/// </summary>
[FunctionOutput]
public class ShowTimeToEndOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class ShowTokenOffersFunction : ShowTokenOffersFunctionBase { }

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
    /// <summary>
    /// The element type's own Parameter attributes drive the decoding of the tuples. Starting with
    /// an empty list lets a newly created DTO be enumerated without a null check.
    /// </summary>
    [Parameter("tuple[]", "", 1)]
    public virtual List<AuctionSlot> ReturnValue1 { get; set; } = new();
}

public partial class StartAuctionFunction : StartAuctionFunctionBase { }

[Function("startAuction")]
public class StartAuctionFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// The value is an integer, so a fraction such as 1.5 cannot be expressed.
    /// </summary>
    [Parameter("uint256", "_daysToEnd", 3)]
    public virtual BigInteger DaysToEnd { get; set; }
}

public partial class AuctionSlot : AuctionSlotBase { }

/// <summary>
/// Both components are static, so a tuple fills two 32-byte words. Three offers therefore take 192
/// bytes, plus an offset word and a length word, 256 bytes in all. Reordering the components would
/// misread these words.
/// </summary>
public class AuctionSlotBase
{
    [Parameter("address", "userAddress", 1)]
    public virtual string UserAddress { get; set; } = string.Empty;

    [Parameter("uint256", "priceInGold", 2)]
    public virtual BigInteger PriceInGold { get; set; }
}
