/*
 * Runs the handlers of the properties screen as a chosen account and compares four traces: the
 * price on the chain, the stored records, the requests in Writes and the outcome in HandBacks. A
 * test signs in, opens an AR object, fills in the field or switch and then runs the handler
 * directly. CacheRequests is cleared just before the action, so Writes shows what the action sent
 * and nothing from the opening. Listing and price changes end with the screens closed, while the
 * publish switch leaves them open.
 */
using System.Numerics;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Properties;

/// <summary>The owner's side of the properties screen against the local chain: AR object 9001 carries Alice's
/// token 1 of the token contract, not on sale.</summary>
[Collection("chain")]
public sealed class PropertiesTests(ChainStage stage) : TokenScreensTest(stage)
{
    /// <summary>
    /// The account that changes a gallery token's price; for it the sell button reads "Update".
    /// </summary>
    const int Partner = 3;

    /// <summary>
    /// The log is the trace of the loading panel. Without this line, the action was refused before
    /// any work began.
    /// </summary>
    bool LoadingPanelOpened => Logs.Contains(LogLevel.Info, "Is loading panel active: True");

    [Fact]
    public void A_listing_reaches_the_chain_first_and_then_the_records()
    {
        SignIn(Alice);
        var screens = Open(9001);
        var p = screens.Properties;
        Assert.True(p._isOwnerFooter!.ActiveSelf);
        Assert.Equal("You", p._ownerText!.Text);
        Assert.Equal("Sell", p._sellButton!.Label!.Text);
        // The field drops nothing: "12.5" or "1,5" reach the price check, which refuses them, as typed.
        Assert.Equal(CharacterValidation.None, p._priceInputField!.CharacterValidation);
        Assert.True(p._publishedGroup!.ActiveSelf);

        p._priceInputField.Text = "12";
        CacheRequests.Clear();
        Run(p.OnSellClickAsync, 60);
        StepUntilClosed();

        // The price is read back from the trader contract, so the check does not rely on what the
        // screen or the records say.
        Assert.Equal(new BigInteger(12), Run(() => App.TraderContractService!.GetPriceAsync(1, Simple)));
        // The two records are written side by side, so they may arrive in either order.
        Assert.Equal([("PATCH", "/ars/9001"), ("PATCH", $"/contracts/{Simple}/nfts/1")],
            Writes.Select(w => (w.Method, w.Target)).OrderBy(w => w.Target, StringComparer.Ordinal));
        Assert.Equal("12", Run(() => Nfts.GetNftAsync(Simple, 1))!.Price);
        Assert.True(Run(() => Ars.GetArAsync(9001))!.Published);
        Assert.Equal([(9001, OperationStatus.Updated)], HandBacks);
    }

    [Fact]
    public void Two_sell_taps_in_one_frame_list_once()
    {
        SignIn(Alice);
        var p = Open(9001).Properties;
        p._priceInputField!.Text = "12";
        // Each transaction an account sends raises its nonce by one, so a second listing would
        // leave it at nonce + 2.
        var nonce = Nonce(Alice);
        TapTwiceInOneFrame(p.OnSellClickAsync);

        Assert.Equal(nonce + 1, Nonce(Alice));
        Assert.True(Logs.Contains(LogLevel.Info, PropertiesUIManager.BusyLog));
        Assert.Equal([(9001, OperationStatus.Updated)], HandBacks);
    }

    [Fact]
    public void A_listing_that_was_not_sent_writes_nothing()
    {
        SignIn(Alice);
        // The key is blanked in the running app and in the stored preferences, after the sign-in
        // that would set it. Alice still reaches the sell action, which then stops for want of a
        // sign-in.
        App.UserPrivateKey = "";
        NftSdkApi.Scripts.Utils.PreferenceUtils.PrivateKey = "";
        var p = Open(9001).Properties;
        p._priceInputField!.Text = "40";
        CacheRequests.Clear();

        Run(p.OnSellClickAsync, 60);
        StepUntilClosed();

        Assert.Empty(Writes);
        Assert.Contains(Screens.TokenOperations.NotSignedInMessage, Popups);
        // The screens close and hand back even though nothing was sent; None tells the caller that
        // nothing changed.
        Assert.Equal([(9001, OperationStatus.None)], HandBacks);
    }

    /// <summary>
    /// This token sells in whole units, so "12.5" is refused as a fraction and "3000000000" for
    /// exceeding 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12.5", "This token is sold in whole units.")]
    [InlineData("-1", "The price cannot be negative.")]
    [InlineData("3000000000", "The price is too large.")]
    [InlineData("", "Enter a price.")]
    [InlineData("twelve", "Enter a number with \".\" as the decimal mark, like 12.")]
    [InlineData("1,5", "Enter a number with \".\" as the decimal mark, like 12.")]
    [InlineData("1e3", "Enter a number with \".\" as the decimal mark, like 12.")]
    [InlineData("0", "The price must be above 0.")]
    public void A_refused_price_says_why_beside_the_field_and_opens_nothing(string typed, string message)
    {
        SignIn(Alice);
        var p = Open(9001).Properties;
        p._priceInputField!.Text = typed;
        CacheRequests.Clear();

        Run(p.OnSellClickAsync);

        Assert.Equal(message, p._priceMessageText!.Text);
        // The text stays as typed, for correction.
        Assert.Equal(typed, p._priceInputField.Text);
        // The refusal comes before the loading panel opens, so the user stays on the screen and
        // can correct the price.
        Assert.False(LoadingPanelOpened);
        Assert.Empty(Writes);
        Assert.True(SceneLoaded);
    }

    [Fact]
    public void Only_the_owner_may_list_whatever_the_layout_shows()
    {
        SignIn(Bob);
        var p = Open(9001).Properties;
        Assert.False(p._isOwnerFooter!.ActiveSelf);
        // The price is valid and the switch differs from the stored state, so ownership is the
        // only thing left to stop the three actions. Setting them without notification keeps their
        // change events from running a handler early.
        p._priceInputField!.SetTextWithoutNotify("10");
        p._publishedToggle!.SetIsOnWithoutNotify(!p._publishedToggle.IsOn);
        CacheRequests.Clear();

        // The handlers are called directly, past the hidden footer, so each has to check the owner
        // itself.
        Run(p.OnSellClickAsync);
        Run(p.OnPublishToggleChangedAsync);
        Run(p.OnUnbindClickAsync);

        Assert.False(LoadingPanelOpened);
        Assert.Empty(Writes);
        Assert.False(Open9001Unbind(p));
    }

    /// <summary>
    /// Tells whether the unbind tap got as far as opening its confirmation.
    /// </summary>
    static bool Open9001Unbind(PropertiesUIManager p) => p._removeTokenConfirmUIManager!._removeLinkConfirmCanvas!.SceneObject.ActiveSelf;

    [Fact]
    public void The_publish_switch_writes_a_change_only_and_keeps_the_screen_open()
    {
        SignIn(Alice);
        var p = Open(9001).Properties;
        var published = App.CurrentArObject!.Published;
        CacheRequests.Clear();

        // Set to the state the object has: nothing is sent.
        p._publishedToggle!.IsOn = published;
        Run(p.OnPublishToggleChangedAsync);
        Assert.Empty(Writes);
        Assert.Equal(OperationStatus.None, App.OperationStatus);

        // The silent setter leaves the explicit call below as the only run of the handler, so
        // exactly one request is expected.
        p._publishedToggle.SetIsOnWithoutNotify(!published);
        Run(p.OnPublishToggleChangedAsync);

        // The body carries the published field alone. C# prints a bool as "True", so it is lowered
        // to match JSON.
        Assert.Equal([("PATCH", "/ars/9001", $"{{\"published\":{(!published).ToString().ToLowerInvariant()}}}")],
            Writes.Select(w => (w.Method, w.Target, w.Body)));
        Assert.Equal(!published, Run(() => Ars.GetArAsync(9001))!.Published);
        Assert.Equal(OperationStatus.Updated, App.OperationStatus);
        Assert.True(SceneLoaded);
        // The status is already Updated, but it is handed back only on closing, and the screen is
        // still open.
        Assert.Empty(HandBacks);
    }

    [Fact]
    public void A_publish_change_the_service_refuses_is_put_back()
    {
        SignIn(Alice);
        var p = Open(9001).Properties;
        var published = App.CurrentArObject!.Published;
        // The record went meanwhile: the update answers nothing.
        Run(() => Ars.DeleteArAsync(9001));

        p._publishedToggle!.SetIsOnWithoutNotify(!published);
        Run(p.OnPublishToggleChangedAsync);

        // Both the switch and the object in memory return to the old value; otherwise the screen
        // would show a state that was not saved.
        Assert.Equal(published, p._publishedToggle.IsOn);
        Assert.Equal(published, App.CurrentArObject.Published);
        // The status stays None, so closing later does not report an update that failed.
        Assert.Equal(OperationStatus.None, App.OperationStatus);
        Assert.Contains(Screens.TokenOperations.RecordNotSavedMessage, Popups);
    }

    [Fact]
    public void A_gallery_token_named_in_lower_case_takes_the_gallery_route_everywhere()
    {
        SignIn(Partner);
        Run(() => Ars.CreateArAsync(new() { Id = 9101, Published = true }));
        Run(() => Ars.BindArToNftAsync(9101, Gallery, 2, false));
        // The contract name decides the route, and its case must not matter: this test uses
        // "gallery", the next one "GALLERY".
        var screens = Open(9101, ar => ar.Nft!.Contract!.Name = "gallery");
        var p = screens.Properties;

        Assert.Equal("Update", p._sellButton!.Label!.Text);
        Assert.Equal(CharacterValidation.None, p._priceInputField!.CharacterValidation);
        Assert.False(p._publishedGroup!.ActiveSelf);

        // A fraction is fine here, unlike for the token sold in whole units, where "12.5" is
        // refused.
        p._priceInputField.SetTextWithoutNotify("0.07");
        CacheRequests.Clear();
        Run(p.OnSellClickAsync, 60);
        StepUntilClosed();

        // No transaction may be logged: a gallery price lives in the token's record, so the single
        // PATCH below is the whole change.
        Assert.False(Logs.Contains(LogLevel.Info, "TransactionIdReceived: "));
        Assert.True(Logs.Contains(LogLevel.Info, "Price updated successfully."), string.Join("\n", Logs.Entries));
        Assert.Equal([("PATCH", $"/contracts/{Gallery}/nfts/2")], Writes.Select(w => (w.Method, w.Target)));
        Assert.Equal("0.07", Run(() => Nfts.GetNftAsync(Gallery, 2))!.Price);
    }

    [Fact]
    public void Everybody_else_sees_the_gallery_balance_in_the_network_currency()
    {
        SignIn(Bob);
        Run(() => Ars.CreateArAsync(new() { Id = 9102, Published = true }));
        Run(() => Ars.BindArToNftAsync(9102, Gallery, 1, false));
        var p = Open(9102, ar => ar.Nft!.Contract!.Name = "GALLERY").Properties;

        Assert.EndsWith(" Eth", p._balanceText!.Text);
        // The balance text would end in " Eth" for zero as well, so this shows that an actual
        // amount was read.
        Assert.True(App.Balance > 0);
        Assert.True(p._remainingGroup!.ActiveSelf);
        // Copies left, then the total: none of the ten has been sold.
        Assert.Equal("10/10", p._remainingAmountText!.Text);
    }
}
