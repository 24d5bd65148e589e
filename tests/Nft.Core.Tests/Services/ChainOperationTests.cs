using System.Numerics;
using Nethereum.Web3;
using NftSdkApi.Scripts;
using Ovarek.Devstack;
using Ovarek.Engine;
using Ovarek.Facades.Tests;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>Every contract operation of the token half, signed with a key and through the wallet, ends in the
/// chain state it claims.</summary>
[Collection("facades")]
public class ChainOperationTests : ServiceTest
{
    const int Bob = 2, Carol = 4;

    // The test moves the clock on every frame, also while a send is on its way: the bound, which covers the
    // send, is set far beyond what the test's frames add up to.
    public ChainOperationTests(FacadeFixture fixture) : base(fixture) =>
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "10000");

    // Each signer buys and lists tokens of its own, so the cases leave each other alone.
    public static TheoryData<string, int, int, int, int> Signers => new()
    {
        // signer, account, trader token to buy, gallery set to buy, token to list
        { "key", Bob, 2, 1, 4 },
        { "wallet", Carol, 5, 2, 3 },
    };

    void SignIn(string signer, LocalChain.ChainAccount account)
    {
        if (signer == "key") SignInWithKey(account);
        else SignInWithWallet(account);
    }

    void Do(Func<Task> operation)
    {
        var task = Start(operation);
        Finish(task);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    [Theory]
    [MemberData(nameof(Signers))]
    public void Buying_from_the_trader_and_the_gallery_and_listing_change_the_chain_as_they_say(string signer, int index, int traderToken, int gallerySet, int listed)
    {
        var account = Account(index);
        SignIn(signer, account);
        var trader = Context.TraderContractService!;
        var gallery = Context.GalleryTraderContractService!;
        var token = Context.SimpleContractService!;
        var price = Run(() => trader.GetPriceAsync(traderToken, Simple));
        var gold = Run(() => trader.GetBalanceAsync(null));
        var copies = Run(() => gallery.CheckSupplyAsync(gallerySet));
        var ether = Run(() => gallery.GetCurrencyBalanceAsync());

        Do(() => trader.PurchaseAsync(traderToken, Simple));
        Do(() => gallery.PurchaseAsync(gallerySet, 1));
        Do(() => trader.AddOfferAsync(listed, 77, account.Address, Simple));

        Assert.Equal(account.Address, Run(() => token.GetOwnerAddressAsync(traderToken)), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(gold - price, Run(() => trader.GetBalanceAsync(null)));
        Assert.Equal(copies - 1, Run(() => gallery.CheckSupplyAsync(gallerySet)));
        Assert.True(Run(() => gallery.GetCurrencyBalanceAsync()) < ether);
        Assert.Equal(new BigInteger(77), Run(() => trader.GetPriceAsync(listed, Simple)));
        Assert.Equal(account.Address, token.GetUserAddress(), StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_rejected_approval_sends_nothing_and_fails_the_purchase()
    {
        var carol = Account(Carol);
        var wallet = SignInWithWallet(carol);
        wallet.TransactionAnswer = ScriptedAnswer.Reject;
        var nonce = Nonce(carol.Address);

        var task = Start(() => Context.GalleryTraderContractService!.PurchaseAsync(1, 1));
        Finish(task);

        Assert.IsType<WalletRequestRejectedException>(task.Exception!.InnerException);
        Assert.Equal(nonce, Nonce(carol.Address));
        Assert.Equal(0, StatusRequests);
    }

    [Fact]
    public void With_the_desktop_wallet_the_user_approves_the_shown_transaction_and_it_is_mined()
    {
        // The desktop wallet signs with its default key, the local chain's account 4.
        var desktop = new DesktopWallet(Loop);
        Assert.Equal(Account(Carol).Address, desktop.Address, StringComparer.OrdinalIgnoreCase);
        var client = new WalletClient(desktop);
        WalletConnection.Instance = client;
        var connecting = client.Connect(Chain.ChainId);
        client.OpenSelectedWallet();
        desktop.Answer(true);
        Run(() => connecting);
        Context.AuthorizationType = NftSdkApi.Scripts.Enums.AuthorizationType.WalletConnect;
        var gallery = Context.GalleryTraderContractService!;
        var copies = Run(() => gallery.CheckSupplyAsync(1));

        var task = Start(() => gallery.PurchaseAsync(1, 1));
        StepUntil(() => desktop.Panel is { IsOpen: true, Heading: "Transaction request" }, "The wallet did not show the transaction.");
        Assert.Contains(("Function", "purchase"), desktop.Panel!.Rows);
        Assert.Contains(("To", Chain.Contracts["GALLERY_CONTRACT_ADDRESS"]), desktop.Panel.Rows);
        desktop.Answer(true);
        Finish(task);

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(copies - 1, Run(() => gallery.CheckSupplyAsync(1)));
        Assert.False(desktop.Panel.IsOpen);
        SceneObject.DestroyImmediate(desktop.Panel.SceneObject);
    }

    BigInteger Nonce(string address) =>
        Run(async () => (await new Web3(Chain.Url).Eth.Transactions.GetTransactionCount.SendRequestAsync(address)).Value);
}
