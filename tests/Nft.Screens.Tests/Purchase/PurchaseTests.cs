/*
 * Follows a purchase from the properties screen to the checkout and back, covering when Buy is
 * offered, what Pay changes and how the scene closes. A test signs in, prepares the chain or the
 * records, calls Open and then runs the click handlers directly, so a handler is exercised even
 * when its button is off. CacheRequests is cleared just before Pay where the writes of the payment
 * alone are to be counted. HandBacks holds the result that the closing scene returns, which is why
 * StepUntilClosed comes before it is checked.
 */
using System.Numerics;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Purchase;

/// <summary>Buying from the properties screen against the local chain: AR object 9002 carries Alice's token 2
/// of the token contract, on sale for 150 gold.</summary>
[Collection("chain")]
public sealed class PurchaseTests(ChainStage stage) : TokenScreensTest(stage)
{
    /// <summary>
    /// The price is set relative to Bob's balance: with 1000 gold, -1 lists the token at 999 and
    /// Buy is on, while 0 lists it at 1000 and Buy is off. The balance has to exceed the price, not
    /// just match it.
    /// </summary>
    [Theory]
    [InlineData(-1, true, true)]    // balance above the price
    [InlineData(0, true, false)]    // balance equal to the price
    [InlineData(-1, false, false)]  // not published: not for sale
    public void Buy_is_offered_only_on_sale_and_for_a_balance_above_the_price(int priceBelowBalance, bool published, bool offered)
    {
        SignIn(Bob);
        // Bob's gold is what it is; the price is set against it on the chain, whose price the screen shows.
        var gold = (decimal)Run(() => App.TraderContractService!.GetBalanceAsync(null));
        ListOnChain(Alice, 2, (int)gold + priceBelowBalance);
        var screens = Open(9002, ar => ar.Published = published);

        Assert.Equal(gold, App.Balance);
        Assert.Equal(gold + priceBelowBalance, App.CurrentArObject!.Nft!.Price);
        Assert.Equal(offered, screens.Properties._buyButton!.Interactable);
        // Unavailable says why, on screen and in the log.
        var reason = screens.Properties._buyUnavailableText!.Text;
        // Button and reason must agree: an enabled button has an empty reason, a disabled one has
        // some text.
        Assert.Equal(offered, reason == "");
        if (!offered) Assert.True(Logs.Contains(LogLevel.Info, PropertiesUIManager.UnavailableLog + reason));
        // The footer depends on ownership alone, so Bob sees the buyer's footer even when Buy is
        // off.
        Assert.True(screens.Properties._isNotOwnerFooter!.ActiveSelf);
        Assert.False(screens.Properties._isOwnerFooter!.ActiveSelf);

        // The handler checks again: a refused tap opens nothing.
        Run(screens.Properties.OnBuyClickAsync);
        Assert.Equal(offered, screens.Buy._buyCanvas!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With nobody signed in the balance is -1, which stands for "not known" and not for an amount.
    /// The screen must say so, and not claim that the gold is too little.
    /// </summary>
    [Fact]
    public void An_unknown_balance_never_buys()
    {
        SignIn(null);
        var screens = Open(9002);

        Assert.Equal(-1m, App.Balance);
        Assert.Equal("Unknown", screens.Properties._balanceText!.Text);
        Assert.False(screens.Properties._buyButton!.Interactable);
        Assert.Equal(PropertiesUIManager.BalanceUnknownReason, screens.Properties._buyUnavailableText!.Text);
    }

    [Fact]
    public async Task A_wrong_trader_address_says_why_buy_is_unavailable()
    {
        // The configuration names an address that holds no contract.
        await using var config = await Stage.StartConfigAsync(new Dictionary<string, string> { ["TRADER_CONTRACT_ADDRESS"] = Stage.Chain.Unfunded.Address });
        SignIn(Bob, config.BaseUrl);
        var screens = Open(9002);

        var reason = screens.Properties._buyUnavailableText!.Text;
        Assert.False(screens.Properties._buyButton!.Interactable);
        Assert.Equal(Ovarek.Nft.Core.TraderContractService.NoContractProblem, reason);
        // The screen gives the general problem, while the error log also names the address, which
        // is what somebody correcting the configuration needs.
        Assert.Contains(Logs.At(LogLevel.Error), e => e.Message.Contains("holds no contract", StringComparison.Ordinal) &&
                                                     e.Message.Contains(Stage.Chain.Unfunded.Address, StringComparison.OrdinalIgnoreCase));
        Assert.True(Logs.Contains(LogLevel.Info, PropertiesUIManager.UnavailableLog + reason));
    }

    [Fact]
    public void A_single_copy_purchase_takes_the_owner_from_the_chain_and_updates_token_and_object()
    {
        SignIn(Bob);
        var bob = Stage.Account(Bob).Address;
        var screens = Open(9002);
        Run(screens.Properties.OnBuyClickAsync);
        // The token exists once, so there is no amount to choose.
        Assert.False(screens.Buy._amountGroup!.ActiveSelf);
        Assert.Equal("150 Gold", screens.Buy._priceText!.Text);

        // Drops the requests made while opening, so that Writes holds only those of the payment.
        CacheRequests.Clear();
        Run(screens.Buy.OnPayClickAsync, 60);
        StepUntilClosed();

        Assert.Equal(bob, Run(() => App.SimpleContractService!.GetOwnerAddressAsync(2)), StringComparer.OrdinalIgnoreCase);
        var token = Run(() => Nfts.GetNftAsync(Simple, 2))!;
        Assert.Equal((bob.ToLowerInvariant(), "0"), (token.Owner!.Id!.ToLowerInvariant(), token.Price));
        Assert.False(Run(() => Ars.GetArAsync(9002))!.Published);
        // One write gives the token its new owner and the price 0, the other takes the AR object
        // off sale. More than two would mean a repeated write.
        Assert.Equal(["PATCH", "PATCH"], Writes.Select(w => w.Method));
        Assert.Equal([(9002, OperationStatus.Updated)], HandBacks);
        Assert.True(Logs.Contains(LogLevel.Info, "Purchased successfully"));
        // The outcome in words, as failures are.
        Assert.Equal([$"You own \"{App.CurrentArObject!.Nft!.Name}\" now."], Popups);
    }

    [Fact]
    public void A_purchase_that_was_not_sent_writes_nothing_and_closes_once()
    {
        // Nobody signed in: the chain's price cannot be read either, and nothing is sent.
        SignIn(null);
        Run(() => Ars.CreateArAsync(new() { Id = 9300, Published = true }));
        Run(() => Ars.BindArToNftAsync(9300, Simple, 4, false));
        // Shown here as on sale, which the chain does not agree with.
        var screens = Open(9300, ar => ar.Nft!.Price = 5);
        // Set after Open, because with nobody signed in the balance is -1 and Buy would stay off.
        // The large amount gets the test past Buy, so that Pay is what fails.
        App.Balance = 1_000_000;
        Run(screens.Properties.OnBuyClickAsync);
        CacheRequests.Clear();

        Run(screens.Buy.OnPayClickAsync, 60);
        StepUntilClosed();

        Assert.Empty(Writes);
        // A failed payment still closes the scene, and hands back once and not a second time for
        // the failure.
        Assert.Single(HandBacks);
        Assert.True(Logs.Contains(LogLevel.Error, "Transaction was not completed."));
        Assert.Equal([Screens.TokenOperations.NotSignedInMessage], Popups);
    }

    /// <summary>
    /// The record offers token 4 at 5 gold, the chain does not offer it. The chain decides: Buy
    /// stays off, a direct tap opens nothing, and the record's price becomes 0 without a
    /// transaction from Carol.
    /// </summary>
    [Fact]
    public void A_token_the_records_show_on_sale_but_the_chain_does_not_is_not_offered_and_its_record_follows_the_chain()
    {
        SignIn(Carol);
        Run(() => Ars.CreateArAsync(new() { Id = 9300, Published = true }));
        Run(() => Ars.BindArToNftAsync(9300, Simple, 4, false));
        // Bob's token 4 has no offer on the chain; its record says 5 gold.
        SetRecordPrice(Simple, 4, 5);
        var nonce = Nonce(Carol);
        var screens = Open(9300);
        // Waits for the correction started by showing the screen; the record read below could
        // otherwise still say 5.
        Run(() => screens.Properties.RecordSync);

        Assert.False(screens.Properties._buyButton!.Interactable);
        Assert.Equal(PropertiesUIManager.NotOnSaleReason, screens.Properties._buyUnavailableText!.Text);
        Run(screens.Properties.OnBuyClickAsync);
        Assert.False(screens.Buy._buyCanvas!.SceneObject.ActiveSelf);
        Assert.Equal("0", Run(() => Nfts.GetNftAsync(Simple, 4))!.Price);
        Assert.Equal(nonce, Nonce(Carol));
    }

    [Fact]
    public void A_gallery_purchase_of_several_copies_changes_the_chain_and_no_record()
    {
        SignIn(Carol);
        Run(() => Ars.CreateArAsync(new() { Id = 9100, Published = true }));
        Run(() => Ars.BindArToNftAsync(9100, Gallery, 1, false));
        // Read before the purchase, because the supply on the shared chain depends on which tests
        // ran earlier; only the difference of 3 is fixed.
        var copies = Run(() => App.GalleryTraderContractService!.CheckSupplyAsync(1));
        var screens = Open(9100);
        Run(screens.Properties.OnBuyClickAsync);
        var buy = screens.Buy;
        Assert.True(buy._amountGroup!.ActiveSelf);
        Assert.Equal(10, buy.MaximumAmount);

        buy.OnIncreasedButtonClick();
        buy.OnIncreasedButtonClick();
        Assert.Equal("3", buy._amountText!.Text);
        // The amount starts at 1 and was raised twice: 3 × 0.009 = 0.027 Eth.
        Assert.Equal("0.027 Eth", buy._totalPriceText!.Text);
        CacheRequests.Clear();
        Run(buy.OnPayClickAsync, 60);
        StepUntilClosed();

        Assert.Equal(copies - 3, Run(() => App.GalleryTraderContractService!.CheckSupplyAsync(1)));
        // Unlike a single-copy purchase, this one leaves the token and the AR object as they were:
        // the object stays published and the remaining copies can still be sold.
        Assert.Empty(Writes);
        Assert.True(Run(() => Ars.GetArAsync(9100))!.Published);
        Assert.Equal([(9100, OperationStatus.Updated)], HandBacks);
        Assert.Equal([$"You own 3 more copies of \"{App.CurrentArObject!.Nft!.Name}\" now."], Popups);
    }

    [Fact]
    public void A_copy_count_the_service_does_not_give_is_unknown_and_bounds_the_amount_at_one()
    {
        SignIn(Carol);
        Run(() => Ars.CreateArAsync(new() { Id = 9103, Published = true }));
        Run(() => Ars.BindArToNftAsync(9103, Gallery, 1, false));
        // Nothing answers at this address, so the copy count cannot be read. It has to be in place
        // before Open, which asks for the count.
        App.BlockchainService = new NftSdkApi.Scripts.NftApi.Blockchain.BlockchainService(Ovarek.Nft.Core.Tests.Support.DeadPort.Url);
        // The 4 is there to be ignored: the screen must show "?" and not fall back on a remembered
        // count.
        var screens = Open(9103, ar => ar.Nft!.RemainingAmount = 4);

        Assert.Equal("?/10", screens.Properties._remainingAmountText!.Text);
        // Shows the checkout directly, without going through Buy. With an unknown count the
        // maximum is 1, so the tap below leaves the amount at 1.
        Run(screens.Buy.Show);
        screens.Buy.OnIncreasedButtonClick();
        Assert.Equal((1, 1), (screens.Buy.Amount, screens.Buy.MaximumAmount));
        Assert.False(screens.Buy._increaseAmountButton!.Interactable);
    }

    [Fact]
    public void Cancel_closes_without_an_outcome()
    {
        SignIn(Bob);
        var screens = Open(9002);
        Run(screens.Properties.OnBuyClickAsync);

        screens.Buy.OnCancelClick();
        StepUntilClosed();

        // Cancelling also hands back once, with None, so the receiver can tell it from a completed
        // purchase. The log was not cleared here, so opening the screens must not have written
        // anything either.
        Assert.Equal([(9002, OperationStatus.None)], HandBacks);
        Assert.Empty(Writes);
    }
}
