using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class QvDeployment : QvDeploymentBase
{
    public QvDeployment() : base(BYTECODE) { }

    public QvDeployment(string byteCode) : base(byteCode) { }
}

public class QvDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QvDeploymentBase() : base(BYTECODE) { }

    public QvDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class BalanceOfBatchFunction : BalanceOfBatchFunctionBase { }

[Function("balanceOfBatch", "uint256[]")]
public class BalanceOfBatchFunctionBase : FunctionMessage
{
    [Parameter("address[]", "accounts", 1)]
    public virtual List<string> Accounts { get; set; } = new();

    [Parameter("uint256[]", "ids", 2)]
    public virtual List<BigInteger> Ids { get; set; } = new();
}

public partial class BalanceOfBatchOutputDTO : BalanceOfBatchOutputDTOBase { }

[FunctionOutput]
public class BalanceOfBatchOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256[]", "", 1)]
    public virtual List<BigInteger> ReturnValue1 { get; set; } = new();
}

public partial class BalanceOfFunction : BalanceOfFunctionBase { }

[Function("balanceOf", "uint256")]
public class BalanceOfFunctionBase : FunctionMessage
{
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("uint256", "id", 2)]
    public virtual BigInteger Id { get; set; }
}

public partial class BalanceOfOutputDTO : BalanceOfOutputDTOBase { }

[FunctionOutput]
public class BalanceOfOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class BurnFunction : BurnFunctionBase { }

[Function("burn")]
public class BurnFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}

public partial class ChangeMintingPriceFunction : ChangeMintingPriceFunctionBase { }

[Function("changeMintingPrice")]
public class ChangeMintingPriceFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_goldPrice", 1)]
    public virtual BigInteger GoldPrice { get; set; }

    [Parameter("uint256", "_nftPrice", 2)]
    public virtual BigInteger NftPrice { get; set; }
}

public partial class CreateNFTFunction : CreateNFTFunctionBase { }

[Function("createNFT", "uint256")]
public class CreateNFTFunctionBase : FunctionMessage
{
}

public partial class GetBalanceFunction : GetBalanceFunctionBase { }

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

[FunctionOutput]
public class GetNftOwnerOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class IsApprovedForAllFunction : IsApprovedForAllFunctionBase { }

[Function("isApprovedForAll", "bool")]
public class IsApprovedForAllFunctionBase : FunctionMessage
{
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2)]
    public virtual string Operator { get; set; } = string.Empty;
}

public partial class IsApprovedForAllOutputDTO : IsApprovedForAllOutputDTOBase { }

[FunctionOutput]
public class IsApprovedForAllOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}

public partial class MintFTFunction : MintFTFunctionBase { }

[Function("mintFT")]
public class MintFTFunctionBase : FunctionMessage
{
    [Parameter("uint256", "amount", 1)]
    public virtual BigInteger Amount { get; set; }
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

public partial class OwnerFunction : OwnerFunctionBase { }

[Function("owner", "address")]
public class OwnerFunctionBase : FunctionMessage
{
}

public partial class OwnerOutputDTO : OwnerOutputDTOBase { }

[FunctionOutput]
public class OwnerOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class RenounceOwnershipFunction : RenounceOwnershipFunctionBase { }

[Function("renounceOwnership")]
public class RenounceOwnershipFunctionBase : FunctionMessage
{
}

public partial class SafeBatchTransferFromFunction : SafeBatchTransferFromFunctionBase { }

[Function("safeBatchTransferFrom")]
public class SafeBatchTransferFromFunctionBase : FunctionMessage
{
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256[]", "ids", 3)]
    public virtual List<BigInteger> Ids { get; set; } = new();

    [Parameter("uint256[]", "amounts", 4)]
    public virtual List<BigInteger> Amounts { get; set; } = new();

    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = Array.Empty<byte>();
}

public partial class SafeTransferFromFunction : SafeTransferFromFunctionBase { }

[Function("safeTransferFrom")]
public class SafeTransferFromFunctionBase : FunctionMessage
{
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "id", 3)]
    public virtual BigInteger Id { get; set; }

    [Parameter("uint256", "amount", 4)]
    public virtual BigInteger Amount { get; set; }

    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = Array.Empty<byte>();
}

public partial class SetApprovalForAllFunction : SetApprovalForAllFunctionBase { }

[Function("setApprovalForAll")]
public class SetApprovalForAllFunctionBase : FunctionMessage
{
    [Parameter("address", "operator", 1)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("bool", "approved", 2)]
    public virtual bool Approved { get; set; }
}

public partial class SupportsInterfaceFunction : SupportsInterfaceFunctionBase { }

[Function("supportsInterface", "bool")]
public class SupportsInterfaceFunctionBase : FunctionMessage
{
    [Parameter("bytes4", "interfaceId", 1)]
    public virtual byte[] InterfaceId { get; set; } = Array.Empty<byte>();
}

public partial class SupportsInterfaceOutputDTO : SupportsInterfaceOutputDTOBase { }

[FunctionOutput]
public class SupportsInterfaceOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}

public partial class TransferOwnershipFunction : TransferOwnershipFunctionBase { }

[Function("transferOwnership")]
public class TransferOwnershipFunctionBase : FunctionMessage
{
    [Parameter("address", "newOwner", 1)]
    public virtual string NewOwner { get; set; } = string.Empty;
}

public partial class UriFunction : UriFunctionBase { }

[Function("uri", "string")]
public class UriFunctionBase : FunctionMessage
{
    [Parameter("uint256", "tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }
}

public partial class UriOutputDTO : UriOutputDTOBase { }

[FunctionOutput]
public class UriOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}

public partial class WithdrawFunction : WithdrawFunctionBase { }

[Function("withdraw")]
public class WithdrawFunctionBase : FunctionMessage
{
}

public partial class ApprovalForAllEventDTO : ApprovalForAllEventDTOBase { }

[Event("ApprovalForAll")]
public class ApprovalForAllEventDTOBase : IEventDTO
{
    [Parameter("address", "account", 1, true)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2, true)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("bool", "approved", 3, false)]
    public virtual bool Approved { get; set; }
}

public partial class ChangedOwnerEventDTO : ChangedOwnerEventDTOBase { }

[Event("ChangedOwner")]
public class ChangedOwnerEventDTOBase : IEventDTO
{
    [Parameter("address", "previousOwner", 1, false)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "currentOwner", 2, false)]
    public virtual string CurrentOwner { get; set; } = string.Empty;
}

public partial class OwnershipTransferredEventDTO : OwnershipTransferredEventDTOBase { }

[Event("OwnershipTransferred")]
public class OwnershipTransferredEventDTOBase : IEventDTO
{
    [Parameter("address", "previousOwner", 1, true)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "newOwner", 2, true)]
    public virtual string NewOwner { get; set; } = string.Empty;
}

public partial class ReturnIntEventDTO : ReturnIntEventDTOBase { }

[Event("ReturnInt")]
public class ReturnIntEventDTOBase : IEventDTO
{
    [Parameter("uint256", "returnValue", 1, false)]
    public virtual BigInteger ReturnValue { get; set; }
}

public partial class TransferBatchEventDTO : TransferBatchEventDTOBase { }

[Event("TransferBatch")]
public class TransferBatchEventDTOBase : IEventDTO
{
    [Parameter("address", "operator", 1, true)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("address", "from", 2, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 3, true)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256[]", "ids", 4, false)]
    public virtual List<BigInteger> Ids { get; set; } = new();

    [Parameter("uint256[]", "values", 5, false)]
    public virtual List<BigInteger> Values { get; set; } = new();
}

public partial class TransferSingleEventDTO : TransferSingleEventDTOBase { }

[Event("TransferSingle")]
public class TransferSingleEventDTOBase : IEventDTO
{
    [Parameter("address", "operator", 1, true)]
    public virtual string Operator { get; set; } = string.Empty;

    [Parameter("address", "from", 2, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 3, true)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "id", 4, false)]
    public virtual BigInteger Id { get; set; }

    [Parameter("uint256", "value", 5, false)]
    public virtual BigInteger Value { get; set; }
}

public partial class UriEventDTO : UriEventDTOBase { }

[Event("URI")]
public class UriEventDTOBase : IEventDTO
{
    [Parameter("string", "value", 1, false)]
    public virtual string Value { get; set; } = string.Empty;

    [Parameter("uint256", "id", 2, true)]
    public virtual BigInteger Id { get; set; }
}
