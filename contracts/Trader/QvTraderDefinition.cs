/*
 * Describes the trader contract's ABI to Nethereum as message, result and event classes, which
 * QvTraderService fills, sends or decodes. A Function class holds the arguments of one call, and
 * its attributes fix the selector and the encoding order; where the call returns data, an
 * OutputDTO class receives it. Calls that change state have no OutputDTO, because a transaction
 * yields a hash or a receipt rather than a return value. For the trader's own calls the attributes
 * sit on the Base classes, while the empty partial classes supply the names callers use and a
 * place for additions.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
// The token standard's records (balances, approvals, transfers, ownership, URIs) derive from the client library's
// standard definitions, which carry their ABI.
using Erc1155 = Nethereum.Contracts.Standards.ERC1155.ContractDefinition;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class QV_TraderDeployment : QV_TraderDeploymentBase
{
    /// <summary>
    /// Reads the inherited static field when the object is constructed. The field is writable, so a
    /// value assigned to it beforehand is the one used.
    /// </summary>
    public QV_TraderDeployment() : base(BYTECODE) { }

    /// <summary>
    /// Takes the creation code from the caller and leaves the shared static field untouched.
    /// </summary>
    public QV_TraderDeployment(string byteCode) : base(byteCode) { }
}

/// <summary>
/// Declares no Parameter properties, so a deployment message carries creation code without
/// constructor arguments.
/// </summary>
public class QV_TraderDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    /// <summary>
    /// The derived class hands BYTECODE to the string constructor below, so this one runs when the
    /// base is constructed directly or by another subclass that picks it.
    /// </summary>
    public QV_TraderDeploymentBase() : base(BYTECODE) { }

    public QV_TraderDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class AddOfferFunction : AddOfferFunctionBase { }

/// <summary>
/// Four arguments of 32 bytes each follow the four-byte selector, so the call data is 4 + 4 * 32 =
/// 132 bytes long.
/// </summary>
[Function("addOffer")]
public class AddOfferFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// An unset price is encoded as 0 rather than rejected here, so the caller must fill it in.
    /// </summary>
    [Parameter("uint256", "_price", 3)]
    public virtual BigInteger Price { get; set; }

    [Parameter("address", "_creator", 4)]
    public virtual string Creator { get; set; } = string.Empty;
}

public partial class BalanceOfBatchFunction : Erc1155.BalanceOfBatchFunctionBase { }

public partial class BalanceOfBatchOutputDTO : Erc1155.BalanceOfBatchOutputDTOBase { }

public partial class BalanceOfFunction : Erc1155.BalanceOfFunctionBase { }

public partial class BalanceOfOutputDTO : Erc1155.BalanceOfOutputDTOBase { }

public partial class BurnGoldFunction : BurnGoldFunctionBase { }

/// <summary>
/// The token id is an argument of its own, although the service passes 0 for it in both burn
/// methods.
/// </summary>
[Function("burnGold")]
public class BurnGoldFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

/// <summary>
/// Sets both shares in one transaction, so a caller who wants to change one must also pass the
/// current value of the other.
/// </summary>
[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_servicePercentage", 1)]
    public virtual BigInteger ServicePercentage { get; set; }

    [Parameter("uint256", "_creatorPercentage", 2)]
    public virtual BigInteger CreatorPercentage { get; set; }
}

public partial class CommissionToCreatorFunction : CommissionToCreatorFunctionBase { }

/// <summary>
/// The second attribute argument is the ABI return type. It plays no part in the selector, which
/// comes from commissionToCreator() alone.
/// </summary>
[Function("commissionToCreator", "uint256")]
public class CommissionToCreatorFunctionBase : FunctionMessage
{
}

public partial class CommissionToCreatorOutputDTO : CommissionToCreatorOutputDTOBase { }

/// <summary>
/// QvTraderService asks for a plain BigInteger and does not use this class; it serves callers that
/// decode into an object.
/// </summary>
[FunctionOutput]
public class CommissionToCreatorOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class CommissionToPlatformFunction : CommissionToPlatformFunctionBase { }

/// <summary>
/// Has the same shape as commissionToCreator, so the function name alone tells the two queries
/// apart.
/// </summary>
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

public partial class GoldLimitFunction : GoldLimitFunctionBase { }

/// <summary>
/// The value that limitGoldMinting's name suggests it sets is read through this separate query; the
/// two messages share no state on the client.
/// </summary>
[Function("goldLimit", "uint256")]
public class GoldLimitFunctionBase : FunctionMessage
{
}

public partial class GoldLimitOutputDTO : GoldLimitOutputDTOBase { }

[FunctionOutput]
public class GoldLimitOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class IsApprovedForAllFunction : Erc1155.IsApprovedForAllFunctionBase { }

public partial class IsApprovedForAllOutputDTO : Erc1155.IsApprovedForAllOutputDTOBase { }

public partial class LimitGoldMintingFunction : LimitGoldMintingFunctionBase { }

/// <summary>
/// The selector covers the name and the uint256 type but not the parameter name, so renaming
/// "newLimit" would not affect the call.
/// </summary>
[Function("limitGoldMinting")]
public class LimitGoldMintingFunctionBase : FunctionMessage
{
    [Parameter("uint256", "newLimit", 1)]
    public virtual BigInteger NewLimit { get; set; }
}

public partial class MintGoldFunction : MintGoldFunctionBase { }

/// <summary>
/// Amount is the sole encoded argument. The wei paid travels outside the call data, in the
/// AmountToSend property inherited from FunctionMessage, and the service sets it.
/// </summary>
[Function("mintGold")]
public class MintGoldFunctionBase : FunctionMessage
{
    [Parameter("uint256", "amount", 1)]
    public virtual BigInteger Amount { get; set; }
}

public partial class NameFunction : NameFunctionBase { }

/// <summary>
/// Returns a dynamic type: a string is encoded as an offset, a length and padded bytes, so the
/// declared "string" must match for decoding to work.
/// </summary>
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

public partial class NumberOfMintedGoldFunction : NumberOfMintedGoldFunctionBase { }

/// <summary>
/// The empty class is still needed, because Nethereum finds the function name through the attribute
/// on the message type.
/// </summary>
[Function("numberOfMintedGold", "uint256")]
public class NumberOfMintedGoldFunctionBase : FunctionMessage
{
}

public partial class NumberOfMintedGoldOutputDTO : NumberOfMintedGoldOutputDTOBase { }

[FunctionOutput]
public class NumberOfMintedGoldOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class OwnerFunction : Erc1155.OwnerFunctionBase { }

public partial class OwnerOutputDTO : Erc1155.OwnerOutputDTOBase { }

public partial class PriceForGoldCreationFunction : PriceForGoldCreationFunctionBase { }

/// <summary>
/// An argumentless message sends just the selector, so one instance is as good as another unless
/// sender or gas settings are filled in.
/// </summary>
[Function("priceForGoldCreation", "uint256")]
public class PriceForGoldCreationFunctionBase : FunctionMessage
{
}

public partial class PriceForGoldCreationOutputDTO : PriceForGoldCreationOutputDTOBase { }

[FunctionOutput]
public class PriceForGoldCreationOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class PurchaseFunction : PurchaseFunctionBase { }

/// <summary>
/// Carries no price argument; the call data identifies the token and nothing else.
/// </summary>
[Function("purchase")]
public class PurchaseFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class RenounceOwnershipFunction : Erc1155.RenounceOwnershipFunctionBase { }

public partial class SafeBatchTransferFromFunction : Erc1155.SafeBatchTransferFromFunctionBase { }

public partial class SafeTransferFromFunction : Erc1155.SafeTransferFromFunctionBase { }

public partial class SetApprovalForAllFunction : Erc1155.SetApprovalForAllFunctionBase { }

public partial class ShowAllTokenOffersFunction : ShowAllTokenOffersFunctionBase { }

/// <summary>
/// Pointing at the DTO is needed because the result is an array of structs, which a simple type
/// name such as "uint256" cannot describe.
/// </summary>
[Function("showAllTokenOffers", typeof(ShowAllTokenOffersOutputDTO))]
public class ShowAllTokenOffersFunctionBase : FunctionMessage
{
}

public partial class ShowAllTokenOffersOutputDTO : ShowAllTokenOffersOutputDTOBase { }

[FunctionOutput]
public class ShowAllTokenOffersOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Starts as an empty list, so code that reads a fresh DTO can enumerate it without a null
    /// check.
    /// </summary>
    [Parameter("tuple[]", "", 1)]
    public virtual List<SlotForSelling> ReturnValue1 { get; set; } = new();
}

public partial class ShowTokenOfferToSellFunction : ShowTokenOfferToSellFunctionBase { }

/// <summary>
/// The argument is called _contrAddr here but _contractAddr in addOffer and purchase. Encoding
/// ignores the names, so the three still agree on the wire.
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
    /// <summary>
    /// The element type must be a class with Parameter attributes; SlotForSelling inherits them
    /// from its base.
    /// </summary>
    [Parameter("tuple", "", 1)]
    public virtual SlotForSelling ReturnValue1 { get; set; } = new();
}

public partial class SupportsInterfaceFunction : Erc1155.SupportsInterfaceFunctionBase { }

public partial class SupportsInterfaceOutputDTO : Erc1155.SupportsInterfaceOutputDTOBase { }

public partial class TransferOwnershipFunction : Erc1155.TransferOwnershipFunctionBase { }

public partial class UnlimitGoldMintingFunction : UnlimitGoldMintingFunctionBase { }

/// <summary>
/// Takes no limit value, unlike limitGoldMinting, so lifting the limit is a distinct function
/// rather than a special number.
/// </summary>
[Function("unlimitGoldMinting")]
public class UnlimitGoldMintingFunctionBase : FunctionMessage
{
}

public partial class UriFunction : Erc1155.UriFunctionBase { }

public partial class UriOutputDTO : Erc1155.UriOutputDTOBase { }

public partial class WithdrawFunction : WithdrawFunctionBase { }

/// <summary>
/// Has no amount or recipient argument, so the caller cannot choose either through this message.
/// </summary>
[Function("withdraw")]
public class WithdrawFunctionBase : FunctionMessage
{
}

public partial class ApprovalForAllEventDTO : Erc1155.ApprovalForAllEventDTOBase { }

public partial class OwnershipTransferredEventDTO : Erc1155.OwnershipTransferredEventDTOBase { }

public partial class TransferBatchEventDTO : Erc1155.TransferBatchEventDTOBase { }

public partial class TransferSingleEventDTO : Erc1155.TransferSingleEventDTOBase { }

public partial class UriEventDTO : Erc1155.URIEventDTOBase { }

public partial class SlotForSelling : SlotForSellingBase { }

/// <summary>
/// Has no Function attribute because it is never called by itself; it is the struct layout inside
/// the two offer results.
/// </summary>
public class SlotForSellingBase
{
    [Parameter("uint256", "tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("address", "contractAddr", 2)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    /// <summary>
    /// Third in the struct as in addOffer, but there the first two fields come in the opposite
    /// order, so the positions cannot be copied across.
    /// </summary>
    [Parameter("uint256", "price", 3)]
    public virtual BigInteger Price { get; set; }

    /// <summary>
    /// Has no counterpart among addOffer's arguments, where only the creator is passed.
    /// </summary>
    [Parameter("address", "seller", 4)]
    public virtual string Seller { get; set; } = string.Empty;

    [Parameter("address", "creator", 5)]
    public virtual string Creator { get; set; } = string.Empty;
}
