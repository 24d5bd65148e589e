/*
 * Hands ready-made exceptions to ContractTransactions.Handle and checks that the same exception
 * comes back, that its message is logged as an error, and that the expected popup or none appears.
 * The caller passes the popups its operation allows as ChainErrorPopups flags, so one error can
 * show a popup for a purchase and stay silent for a transfer. NftAppParameters must hold the user,
 * and for token messages the current token, before Handle runs, because the expected texts contain
 * their values.
 */
using Nethereum.ABI.FunctionEncoding;
using Nethereum.JsonRpc.Client;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>Which chain error shows which popup for which kind of transaction; every error is logged and given back.</summary>
public class ChainErrorPopupTests : NftTest
{
    /// <summary>
    /// SellerMustOwn is left out here and NotOnSale is left out of Listing, which is why those
    /// errors expect no popup in the crossed cases.
    /// </summary>
    const ChainErrorPopups Purchase = ChainErrorPopups.InsufficientFunds | ChainErrorPopups.NotOnSale;
    const ChainErrorPopups Listing = ChainErrorPopups.InsufficientFunds | ChainErrorPopups.SellerMustOwn;
    /// <summary>
    /// 0xabc and Sunrise are the address and token name the tests put in the context; change them
    /// in both places or the exact comparison fails.
    /// </summary>
    const string Funds = "Your blockchain address (0xabc) does not have enough funds to pay for a transaction.";
    const string NotOnSale = "The token \"Sunrise\" is not on sale. Please contact administrator.";
    const string MustOwn = "According to the blockchain, the token \"Sunrise\" belongs to another address. Please contact administrator.";

    /// <summary>
    /// The exception type matters as much as its text: "other with the text" holds both known
    /// phrases in an InvalidOperationException, and its case expects no popup.
    /// </summary>
    static Exception Error(string kind) => kind switch
    {
        "rpc funds" => new RpcResponseException(new RpcError(-32000, "sender doesn't have enough funds: insufficient funds for gas * price + value", null)),
        "rpc other" => new RpcResponseException(new RpcError(-32000, "nonce too low", null)),
        "revert not on sale" => new SmartContractRevertException("Token is not on sale", null!, null!),
        "revert must own" => new SmartContractRevertException("Seller must own the token", null!, null!),
        "other with the text" => new InvalidOperationException("insufficient funds; Token is not on sale"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A null popup means none may appear. For example, "revert not on sale" gives the NotOnSale
    /// text for a purchase but null for a listing.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "purchase", "rpc funds", Funds },
        { "listing", "rpc funds", Funds },
        { "purchase", "rpc other", null },
        { "purchase", "revert not on sale", NotOnSale },
        { "listing", "revert not on sale", null },
        { "listing", "revert must own", MustOwn },
        { "purchase", "revert must own", null },
        { "transfer", "rpc funds", null },
        { "purchase", "other with the text", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_error_shows_its_popup_only_for_its_operations(string operation, string kind, string? popup)
    {
        var factory = NftWidgets.PopupFactory();
        Created.Add(factory.SceneObject);
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadPort.Url);
        var context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        context.User = new User { Address = "0xabc" };
        context.CurrentArObject = new ArObject { Nft = new NftObject { Name = "Sunrise" } };
        var transactions = new ContractTransactions(null!, null!, factory, "", 5000);
        var error = Error(kind);

        // "transfer" has no arm of its own and ends in None, so even a lack of funds shows nothing
        // for it.
        var given = transactions.Handle(error, operation switch
        {
            "purchase" => Purchase,
            "listing" => Listing,
            _ => ChainErrorPopups.None,
        });

        Assert.Same(error, given);
        // Comparing the whole list also catches a second, unexpected popup.
        Assert.Equal(popup is null ? [] : [popup], NftWidgets.ShownMessages(factory));
        Assert.True(Logs.Contains(LogLevel.Error, error.Message));
    }

    [Fact]
    public void Services_built_before_the_screens_popup_factory_show_their_popup_in_it()
    {
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadPort.Url);
        var context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        context.User = new User { Address = "0xabc" };
        // The factory argument is null and the factory is made only afterwards, so the popup can
        // appear only if it is looked up when the error is handled, not when the object is built.
        var transactions = new ContractTransactions(null!, null!, null, "", 5000);
        var factory = NftWidgets.PopupFactory();
        Created.Add(factory.SceneObject);

        transactions.Handle(Error("rpc funds"), Purchase);

        Assert.Equal([Funds], NftWidgets.ShownMessages(factory));
    }
}
