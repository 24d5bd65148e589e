/*
 * Maps the token contract's functions, answers and events to C# types that Nethereum encodes and
 * decodes by their attributes. Function messages carry the arguments of a call, output records
 * receive its answer, and event records are filled from logs. Each concrete class is an empty
 * partial over a base that holds the ABI, either declared here or taken from the library's
 * ERC-1155 definitions; the deployment message is the exception, with constructors of its own.
 * Callers use the concrete classes, so additions can go there without touching the ABI
 * description.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
// The token standard's records (balances, approvals, transfers, ownership, URIs) derive from the client library's
// standard definitions, which carry their ABI.
using Erc1155 = Nethereum.Contracts.Standards.ERC1155.ContractDefinition;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class QvDeployment : QvDeploymentBase
{
    /// <summary>
    /// BYTECODE is the inherited static field, read each time a message is constructed.
    /// </summary>
    public QvDeployment() : base(BYTECODE) { }

    /// <summary>
    /// Lets the caller supply the creation code in place of the static field.
    /// </summary>
    public QvDeployment(string byteCode) : base(byteCode) { }
}

public class QvDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QvDeploymentBase() : base(BYTECODE) { }

    public QvDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class BalanceOfBatchFunction : Erc1155.BalanceOfBatchFunctionBase { }

public partial class BalanceOfBatchOutputDTO : Erc1155.BalanceOfBatchOutputDTOBase { }

public partial class BalanceOfFunction : Erc1155.BalanceOfFunctionBase { }

public partial class BalanceOfOutputDTO : Erc1155.BalanceOfOutputDTOBase { }

public partial class BurnFunction : BurnFunctionBase { }

/// <summary>
/// The function selector is hashed from the name and parameter types, here burn(uint256,uint256).
/// Changing either addresses another function, while renaming a C# property does not.
/// </summary>
[Function("burn")]
public class BurnFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}

public partial class ChangeMintingPriceFunction : ChangeMintingPriceFunctionBase { }

/// <summary>
/// Both arguments are uint256, so only the parameter numbers keep the gold price and the NFT price
/// apart. A price left unset is sent as 0.
/// </summary>
[Function("changeMintingPrice")]
public class ChangeMintingPriceFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_goldPrice", 1)]
    public virtual BigInteger GoldPrice { get; set; }

    [Parameter("uint256", "_nftPrice", 2)]
    public virtual BigInteger NftPrice { get; set; }
}

public partial class CreateNFTFunction : CreateNFTFunctionBase { }

/// <summary>
/// Takes no arguments. The declared uint256 can be read from a simulated call, but a sent
/// transaction gives back only a hash or a receipt.
/// </summary>
[Function("createNFT", "uint256")]
public class CreateNFTFunctionBase : FunctionMessage
{
}

public partial class GetBalanceFunction : GetBalanceFunctionBase { }

/// <summary>
/// Takes a token id alone, unlike balanceOf, which also names the account.
/// </summary>
[Function("getBalance", "uint256")]
public class GetBalanceFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetBalanceOutputDTO : GetBalanceOutputDTOBase { }

[FunctionOutput]
public class GetBalanceOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class GetNftCreatorFunction : GetNftCreatorFunctionBase { }

/// <summary>
/// Has the same shape as getNftOwner, id in and address out; only the function name, and so the
/// selector, tells them apart.
/// </summary>
[Function("getNftCreator", "address")]
public class GetNftCreatorFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetNftCreatorOutputDTO : GetNftCreatorOutputDTOBase { }

[FunctionOutput]
public class GetNftCreatorOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class GetNftOwnerFunction : GetNftOwnerFunctionBase { }

[Function("getNftOwner", "address")]
public class GetNftOwnerFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_id", 1)]
    public virtual BigInteger Id { get; set; }
}

public partial class GetNftOwnerOutputDTO : GetNftOwnerOutputDTOBase { }

/// <summary>
/// Takes the unnamed address from position 1 of the answer.
/// </summary>
[FunctionOutput]
public class GetNftOwnerOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class IsApprovedForAllFunction : Erc1155.IsApprovedForAllFunctionBase { }

public partial class IsApprovedForAllOutputDTO : Erc1155.IsApprovedForAllOutputDTOBase { }

public partial class MintFTFunction : MintFTFunctionBase { }

/// <summary>
/// The amount also sets the price: QvService attaches a payment in proportion to it.
/// </summary>
[Function("mintFT")]
public class MintFTFunctionBase : FunctionMessage
{
    [Parameter("uint256", "amount", 1)]
    public virtual BigInteger Amount { get; set; }
}

public partial class NameFunction : NameFunctionBase { }

/// <summary>
/// No arguments, so the call data is the selector alone.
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

public partial class RenounceOwnershipFunction : Erc1155.RenounceOwnershipFunctionBase { }

public partial class SafeBatchTransferFromFunction : Erc1155.SafeBatchTransferFromFunctionBase { }

public partial class SafeTransferFromFunction : Erc1155.SafeTransferFromFunctionBase { }

public partial class SetApprovalForAllFunction : Erc1155.SetApprovalForAllFunctionBase { }

public partial class SupportsInterfaceFunction : Erc1155.SupportsInterfaceFunctionBase { }

public partial class SupportsInterfaceOutputDTO : Erc1155.SupportsInterfaceOutputDTOBase { }

public partial class TransferOwnershipFunction : Erc1155.TransferOwnershipFunctionBase { }

public partial class UriFunction : Erc1155.UriFunctionBase { }

public partial class UriOutputDTO : Erc1155.UriOutputDTOBase { }

public partial class WithdrawFunction : WithdrawFunctionBase { }

/// <summary>
/// Carries no arguments; sender, gas and gas price are set on the FunctionMessage base before
/// sending.
/// </summary>
[Function("withdraw")]
public class WithdrawFunctionBase : FunctionMessage
{
}

public partial class ApprovalForAllEventDTO : Erc1155.ApprovalForAllEventDTOBase { }

public partial class ChangedOwnerEventDTO : ChangedOwnerEventDTOBase { }

/// <summary>
/// Neither address is indexed, so both are decoded from the log's data and logs cannot be filtered
/// by them through topics.
/// </summary>
[Event("ChangedOwner")]
public class ChangedOwnerEventDTOBase : IEventDTO
{
    [Parameter("address", "previousOwner", 1, false)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "currentOwner", 2, false)]
    public virtual string CurrentOwner { get; set; } = string.Empty;
}

public partial class OwnershipTransferredEventDTO : Erc1155.OwnershipTransferredEventDTOBase { }

public partial class ReturnIntEventDTO : ReturnIntEventDTOBase { }

/// <summary>
/// The event's signature topic is hashed from ReturnInt(uint256), so this name must match the
/// contract exactly for its logs to be found.
/// </summary>
[Event("ReturnInt")]
public class ReturnIntEventDTOBase : IEventDTO
{
    [Parameter("uint256", "returnValue", 1, false)]
    public virtual BigInteger ReturnValue { get; set; }
}

public partial class TransferBatchEventDTO : Erc1155.TransferBatchEventDTOBase { }

public partial class TransferSingleEventDTO : Erc1155.TransferSingleEventDTOBase { }

public partial class UriEventDTO : Erc1155.URIEventDTOBase { }
