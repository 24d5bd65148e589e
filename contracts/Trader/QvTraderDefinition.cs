using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class QV_TraderDeployment : QV_TraderDeploymentBase
{
    public QV_TraderDeployment() : base(BYTECODE) { }

    public QV_TraderDeployment(string byteCode) : base(byteCode) { }
}

public class QV_TraderDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QV_TraderDeploymentBase() : base(BYTECODE) { }

    public QV_TraderDeploymentBase(string byteCode) : base(byteCode) { }
}

public partial class AddOfferFunction : AddOfferFunctionBase { }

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

public partial class BurnGoldFunction : BurnGoldFunctionBase { }

[Function("burnGold")]
public class BurnGoldFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    [Parameter("uint256", "_servicePercentage", 1)]
    public virtual BigInteger ServicePercentage { get; set; }

    [Parameter("uint256", "_creatorPercentage", 2)]
    public virtual BigInteger CreatorPercentage { get; set; }
}

public partial class CommissionToCreatorFunction : CommissionToCreatorFunctionBase { }

[Function("commissionToCreator", "uint256")]
public class CommissionToCreatorFunctionBase : FunctionMessage
{
}

public partial class CommissionToCreatorOutputDTO : CommissionToCreatorOutputDTOBase { }

[FunctionOutput]
public class CommissionToCreatorOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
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

public partial class GoldLimitFunction : GoldLimitFunctionBase { }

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

public partial class LimitGoldMintingFunction : LimitGoldMintingFunctionBase { }

[Function("limitGoldMinting")]
public class LimitGoldMintingFunctionBase : FunctionMessage
{
    [Parameter("uint256", "newLimit", 1)]
    public virtual BigInteger NewLimit { get; set; }
}

public partial class MintGoldFunction : MintGoldFunctionBase { }

[Function("mintGold")]
public class MintGoldFunctionBase : FunctionMessage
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

public partial class NumberOfMintedGoldFunction : NumberOfMintedGoldFunctionBase { }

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

public partial class PriceForGoldCreationFunction : PriceForGoldCreationFunctionBase { }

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

[Function("purchase")]
public class PurchaseFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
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

public partial class ShowAllTokenOffersFunction : ShowAllTokenOffersFunctionBase { }

[Function("showAllTokenOffers", typeof(ShowAllTokenOffersOutputDTO))]
public class ShowAllTokenOffersFunctionBase : FunctionMessage
{
}

public partial class ShowAllTokenOffersOutputDTO : ShowAllTokenOffersOutputDTOBase { }

[FunctionOutput]
public class ShowAllTokenOffersOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("tuple[]", "", 1)]
    public virtual List<SlotForSelling> ReturnValue1 { get; set; } = new();
}

public partial class ShowTokenOfferToSellFunction : ShowTokenOfferToSellFunctionBase { }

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

public partial class UnlimitGoldMintingFunction : UnlimitGoldMintingFunctionBase { }

[Function("unlimitGoldMinting")]
public class UnlimitGoldMintingFunctionBase : FunctionMessage
{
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

public partial class OwnershipTransferredEventDTO : OwnershipTransferredEventDTOBase { }

[Event("OwnershipTransferred")]
public class OwnershipTransferredEventDTOBase : IEventDTO
{
    [Parameter("address", "previousOwner", 1, true)]
    public virtual string PreviousOwner { get; set; } = string.Empty;

    [Parameter("address", "newOwner", 2, true)]
    public virtual string NewOwner { get; set; } = string.Empty;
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

public partial class SlotForSelling : SlotForSellingBase { }

public class SlotForSellingBase
{
    [Parameter("uint256", "tokenId", 1)]
    public virtual BigInteger TokenId { get; set; }

    [Parameter("address", "contractAddr", 2)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    [Parameter("uint256", "price", 3)]
    public virtual BigInteger Price { get; set; }

    [Parameter("address", "seller", 4)]
    public virtual string Seller { get; set; } = string.Empty;

    [Parameter("address", "creator", 5)]
    public virtual string Creator { get; set; } = string.Empty;
}
