/*
 * Maps the gallery contract's functions, results and events to types that Nethereum encodes and
 * decodes. The attributes sit on the Base classes, while the partial classes that derive from them
 * are the ones GalleryService fills and passes to its ContractHandler. Function names and
 * parameter types in the attributes must match the contract, because the call selector is computed
 * from them. Sender, value, gas limit and gas price are inherited from FunctionMessage and travel
 * with the transaction, not as contract arguments.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
// The token standard's records (balances, approvals, transfers, ownership, URIs) derive from the client library's
// standard definitions, which carry their ABI.
using Erc1155 = Nethereum.Contracts.Standards.ERC1155.ContractDefinition;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class GalleryDeployment : GalleryDeploymentBase
{
    /// <summary>
    /// BYTECODE is the static field inherited from the base class and is read anew for each
    /// message, so an assignment to it affects only messages built afterwards.
    /// </summary>
    public GalleryDeployment() : base(BYTECODE) { }

    /// <summary>
    /// Takes the creation code from the caller and leaves the shared static field out of it.
    /// </summary>
    public GalleryDeployment(string byteCode) : base(byteCode) { }
}

/// <summary>
/// Base for creation messages; the code to deploy is handed to Nethereum's
/// ContractDeploymentMessage through the constructor.
/// </summary>
public class GalleryDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public GalleryDeploymentBase() : base(BYTECODE) { }

    public GalleryDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class BalanceOfBatchFunction : Erc1155.BalanceOfBatchFunctionBase { }

public partial class BalanceOfBatchOutputDTO : Erc1155.BalanceOfBatchOutputDTOBase { }

public partial class BalanceOfFunction : Erc1155.BalanceOfFunctionBase { }

public partial class BalanceOfOutputDTO : Erc1155.BalanceOfOutputDTOBase { }

public partial class ChangeGalleryWalletFunction : ChangeGalleryWalletFunctionBase { }

/// <summary>
/// With no return type in the attribute, this is a transaction rather than a query; GalleryService
/// sends it in an estimated and a waiting form.
/// </summary>
[Function("changeGalleryWallet")]
public class ChangeGalleryWalletFunctionBase : FunctionMessage
{
    /// <summary>
    /// The ABI name keeps the contract's underscore, but encoding goes by type and position, so the
    /// C# property can be named freely.
    /// </summary>
    [Parameter("address", "_newWallet", 1)]
    public virtual string NewWallet { get; set; } = string.Empty;
}

public partial class ChangePartnerWalletFunction : ChangePartnerWalletFunctionBase { }

[Function("changePartnerWallet")]
public class ChangePartnerWalletFunctionBase : FunctionMessage
{
    /// <summary>
    /// Has the same shape as the gallery wallet change; only the function name, and so the
    /// selector, tells the two calls apart.
    /// </summary>
    [Parameter("address", "_newWallet", 1)]
    public virtual string NewWallet { get; set; } = string.Empty;
}

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

/// <summary>
/// Both shares travel in one call, so a caller who wants to alter one must also supply the other.
/// </summary>
[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    /// <summary>
    /// A uint8 in the ABI, which a byte covers exactly: 0 to 255.
    /// </summary>
    [Parameter("uint8", "_gallery", 1)]
    public virtual byte Gallery { get; set; }

    /// <summary>
    /// Position 2 must stay behind the gallery share: both are uint8, so swapped positions would
    /// still encode and would exchange the two values unnoticed.
    /// </summary>
    [Parameter("uint8", "_partner", 2)]
    public virtual byte Partner { get; set; }
}

public partial class ChangeSetPriceFunction : ChangeSetPriceFunctionBase { }

[Function("changeSetPrice")]
public class ChangeSetPriceFunctionBase : FunctionMessage
{
    /// <summary>
    /// The id has to keep position 1. Id and price are both uint256, so with the positions swapped,
    /// id 7 and price 500 would reach the contract as id 500 and price 7 without an encoding error.
    /// </summary>
    [Parameter("uint256", "_tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("uint256", "_price", 2)]
    public virtual BigInteger Price { get; set; }
}

public partial class ComToGalleryFunction : ComToGalleryFunctionBase { }

/// <summary>
/// Has no arguments, so the call data is the selector alone and GalleryService passes null in place
/// of a message.
/// </summary>
[Function("comToGallery", "uint256")]
public class ComToGalleryFunctionBase : FunctionMessage
{
}

public partial class ComToGalleryOutputDTO : ComToGalleryOutputDTOBase { }

/// <summary>
/// Serves decoding into an object; GalleryService asks the handler for a plain BigInteger instead,
/// which works because there is a single return value.
/// </summary>
[FunctionOutput]
public class ComToGalleryOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class ComToPartnerFunction : ComToPartnerFunctionBase { }

/// <summary>
/// Another read without arguments; the "uint256" in the attribute names the return type and plays
/// no part in the selector.
/// </summary>
[Function("comToPartner", "uint256")]
public class ComToPartnerFunctionBase : FunctionMessage
{
}

public partial class ComToPartnerOutputDTO : ComToPartnerOutputDTOBase { }

[FunctionOutput]
public class ComToPartnerOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class CreateSetFunction : CreateSetFunctionBase { }

[Function("createSet")]
public class CreateSetFunctionBase : FunctionMessage
{
    /// <summary>
    /// Amount comes before price, and as both are uint256 the positions alone keep them apart.
    /// </summary>
    [Parameter("uint256", "_amount", 1)]
    public virtual BigInteger Amount { get; set; }

    [Parameter("uint256", "_price", 2)]
    public virtual BigInteger Price { get; set; }
}

public partial class GalleryAddrFunction : GalleryAddrFunctionBase { }

/// <summary>
/// A read without arguments; the address comes back as a hex string.
/// </summary>
[Function("galleryAddr", "address")]
public class GalleryAddrFunctionBase : FunctionMessage
{
}

public partial class GalleryAddrOutputDTO : GalleryAddrOutputDTOBase { }

[FunctionOutput]
public class GalleryAddrOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class IsApprovedForAllFunction : Erc1155.IsApprovedForAllFunctionBase { }

public partial class IsApprovedForAllOutputDTO : Erc1155.IsApprovedForAllOutputDTOBase { }

public partial class NameFunction : NameFunctionBase { }

/// <summary>
/// Returns a string, which the ABI encodes with an offset and a length, unlike the fixed-size
/// numbers and addresses elsewhere here.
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

public partial class OwnerFunction : Erc1155.OwnerFunctionBase { }

public partial class OwnerOutputDTO : Erc1155.OwnerOutputDTOBase { }

public partial class PartnerAddrFunction : PartnerAddrFunctionBase { }

/// <summary>
/// Mirrors the read of the gallery address, with its own selector.
/// </summary>
[Function("partnerAddr", "address")]
public class PartnerAddrFunctionBase : FunctionMessage
{
}

public partial class PartnerAddrOutputDTO : PartnerAddrOutputDTOBase { }

[FunctionOutput]
public class PartnerAddrOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class PriceForTokenCreationFunction : PriceForTokenCreationFunctionBase { }

/// <summary>
/// A read without arguments, kept apart from `tokenPrice`, which needs a token id.
/// </summary>
[Function("priceForTokenCreation", "uint256")]
public class PriceForTokenCreationFunctionBase : FunctionMessage
{
}

public partial class PriceForTokenCreationOutputDTO : PriceForTokenCreationOutputDTOBase { }

[FunctionOutput]
public class PriceForTokenCreationOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class PurchaseFunction : PurchaseFunctionBase { }

/// <summary>
/// Only id and amount are contract arguments. The payment goes in the inherited AmountToSend, which
/// both purchase methods of GalleryService set to unit price × amount.
/// </summary>
[Function("purchase")]
public class PurchaseFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    /// <summary>
    /// The number of units to buy, not a sum of money; it is also the factor by which
    /// GalleryService multiplies the unit price.
    /// </summary>
    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}

public partial class RenounceOwnershipFunction : Erc1155.RenounceOwnershipFunctionBase { }

public partial class SafeBatchTransferFromFunction : Erc1155.SafeBatchTransferFromFunctionBase { }

public partial class SafeTransferFromFunction : Erc1155.SafeTransferFromFunctionBase { }

public partial class SetApprovalForAllFunction : Erc1155.SetApprovalForAllFunctionBase { }

public partial class SupportsInterfaceFunction : Erc1155.SupportsInterfaceFunctionBase { }

public partial class SupportsInterfaceOutputDTO : Erc1155.SupportsInterfaceOutputDTOBase { }

public partial class TokenPriceFunction : TokenPriceFunctionBase { }

/// <summary>
/// The one price read that takes an argument; the waiting purchase in GalleryService uses it to
/// work out the payment.
/// </summary>
[Function("tokenPrice", "uint256")]
public class TokenPriceFunctionBase : FunctionMessage
{
    /// <summary>
    /// This is the token id sent to the contract. The property of the same name on the output type
    /// is the price that comes back.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class TokenPriceOutputDTO : TokenPriceOutputDTOBase { }

[FunctionOutput]
public class TokenPriceOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The price of one unit, in wei as GalleryService uses it, since it goes into AmountToSend
    /// after multiplication by the amount.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class TransferOwnershipFunction : Erc1155.TransferOwnershipFunctionBase { }

public partial class UriFunction : Erc1155.UriFunctionBase { }

public partial class UriOutputDTO : Erc1155.UriOutputDTOBase { }

public partial class ApprovalForAllEventDTO : Erc1155.ApprovalForAllEventDTOBase { }

public partial class OwnershipTransferredEventDTO : Erc1155.OwnershipTransferredEventDTOBase { }

public partial class TransferBatchEventDTO : Erc1155.TransferBatchEventDTOBase { }

public partial class TransferSingleEventDTO : Erc1155.TransferSingleEventDTOBase { }

public partial class UriEventDTO : Erc1155.URIEventDTOBase { }
