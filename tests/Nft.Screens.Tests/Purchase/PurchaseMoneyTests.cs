/*
 * Pays through the real checkout screen and compares three things afterwards: what the chain
 * holds, what the cache records say and what the user was told. A test signs in, opens the
 * checkout with OpenPurchase, runs OnPayClickAsync and steps the loop until the scene closes.
 * FailCache and a configuration server with failing paths break the services around a payment,
 * while PurchaseJournal shows whether a purchase is still waiting to reach the records. Tests
 * about waiting put a manual clock into the static ContractServiceSettings.Clock after the
 * checkout is open and before Pay starts, so the waits of the payment run on it.
 */
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Services;
using Ovarek.Nft.Screens.Tests.Support;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Screens.Tests.Purchase;

/// <summary>What a purchase pays and what it leaves behind, against the local chain: the price is the chain's,
/// one purchase per tap, and the records follow the chain whatever became of their writes. AR object 9002 carries
/// Alice's token 2, listed for 150 gold; gallery token 1 sells at 0.009 Eth a copy.</summary>
[Collection("chain")]
public sealed class PurchaseMoneyTests(ChainStage stage) : TokenScreensTest(stage)
{
    /// <summary>
    /// Moves only when a test calls Advance, so a wait of minutes passes in a few frames and
    /// elapsed time can be compared exactly.
    /// </summary>
    readonly RecordingClock clock = new();

    /// <summary>
    /// The service clock and the wallet connection are static and would outlive the test: the next
    /// one would wait on a clock that nobody advances, or pay through this test's wallet.
    /// </summary>
    public override void Dispose()
    {
        ContractServiceSettings.Clock = TimeProvider.System;
        WalletConnection.Instance = null;
        base.Dispose();
    }

    BigInteger Gold(int account) => Run(() => App.TraderContractService!.GetBalanceAsync(null));

    string ChainOwner(int tokenId) => Run(() => App.SimpleContractService!.GetOwnerAddressAsync(tokenId));

    /// <summary>
    /// Asks the node directly with a client of its own instead of the app's services, so the figure
    /// is the account's whole Eth balance and falls by gas as well as by the price.
    /// </summary>
    BigInteger Wei(int account) =>
        Run(async () => (await new Nethereum.Web3.Web3(Stage.Chain.Url).Eth.GetBalance.SendRequestAsync(Stage.Account(account).Address)).Value);

    /// <summary>
    /// Needs a signed-in account whose balance lets Buy through. The assertion makes sure that the
    /// checkout is open, so a later "nothing was sent" cannot pass merely because Pay was never
    /// reachable.
    /// </summary>
    TokenScreensLayout.Screens OpenPurchase(int arId)
    {
        var screens = Open(arId);
        Run(screens.Properties.OnBuyClickAsync);
        Assert.True(screens.Buy._buyCanvas!.SceneObject.ActiveSelf);
        return screens;
    }

    /// <summary>
    /// The argument order matters: the chain's price fills the first place of the message and the
    /// price that was on screen the second.
    /// </summary>
    static string Changed(string chain, string shown) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, BuyUIManager.PriceChangedMessage, chain, shown);

    /// <summary>
    /// The first Pay finds 900 on the chain against 150 on screen, so it sends nothing, shows 900
    /// and leaves the checkout open. The second Pay finds both prices equal and goes through at
    /// 900.
    /// </summary>
    [Fact]
    public void A_listing_repriced_on_the_chain_is_not_bought_at_the_chain_price_until_confirmed_again()
    {
        SignIn(Bob);
        var screens = OpenPurchase(9002);
        var buy = screens.Buy;
        Assert.Equal("150 Gold", buy._priceText!.Text);
        // Alice changes her listing while Bob looks at the checkout.
        ListOnChain(Alice, 2, 900);
        // Taken after the repricing and before Pay, so the differences below come from Bob's
        // payment alone. An unchanged nonce means that no transaction of his reached the chain.
        var (nonce, gold) = (Nonce(Bob), Gold(Bob));

        Run(buy.OnPayClickAsync, 60);

        Assert.Equal(nonce, Nonce(Bob));
        Assert.Equal(Stage.Account(Alice).Address, ChainOwner(2), StringComparer.OrdinalIgnoreCase);
        Assert.Equal("900 Gold", buy._priceText.Text);
        Assert.Equal([Changed("900 Gold", "150 Gold")], Popups);
        Assert.True(buy._buyCanvas!.SceneObject.ActiveSelf);
        Assert.True(SceneLoaded);
        // The stopped payment still brings the cache record up to the chain's price, although the
        // token has not changed hands.
        Assert.Equal("900", Run(() => Nfts.GetNftAsync(Simple, 2))!.Price);

        Run(buy.OnPayClickAsync, 60);
        StepUntilClosed();

        Assert.Equal(nonce + 1, Nonce(Bob));
        // The gold can be compared exactly because gas is paid in Eth, not in gold.
        Assert.Equal(gold - 900, Gold(Bob));
        Assert.Equal(Stage.Account(Bob).Address, ChainOwner(2), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The same rule for several copies at once: the comparison and the popup use the price of one
    /// copy, 0.1 against 0.009, while the total follows the chosen amount.
    /// </summary>
    [Fact]
    public void Copies_repriced_on_the_gallery_are_not_bought_at_the_chain_price_until_confirmed_again()
    {
        SignIn(Carol);
        Run(() => Ars.CreateArAsync(new() { Id = 9100, Published = true }));
        Run(() => Ars.BindArToNftAsync(9100, Gallery, 1, false));
        var buy = OpenPurchase(9100).Buy;
        // The amount starts at 1, so two taps make 3 copies: 3 × 0.009 = 0.027 Eth now, and 3 ×
        // 0.1 = 0.3 Eth after the repricing.
        buy.OnIncreasedButtonClick();
        buy.OnIncreasedButtonClick();
        Assert.Equal("0.027 Eth", buy._totalPriceText!.Text);
        RepriceGalleryOnChain(1, 0.1m);
        var (nonce, copies) = (Nonce(Carol), Run(() => App.GalleryTraderContractService!.CheckSupplyAsync(1)));

        Run(buy.OnPayClickAsync, 60);

        Assert.Equal(nonce, Nonce(Carol));
        Assert.Equal(copies, Run(() => App.GalleryTraderContractService!.CheckSupplyAsync(1)));
        Assert.Equal(("0.1 Eth", "0.3 Eth"), (buy._priceText!.Text, buy._totalPriceText.Text));
        Assert.Equal([Changed("0.1 Eth", "0.009 Eth")], Popups);
        Assert.True(SceneLoaded);

        var wei = Wei(Carol);
        Run(buy.OnPayClickAsync, 60);
        StepUntilClosed();

        Assert.Equal(copies - 3, Run(() => App.GalleryTraderContractService!.CheckSupplyAsync(1)));
        // 0.3 Eth and the gas.
        var paid = wei - Wei(Carol);
        // The upper bound leaves 0.01 Eth for gas. The lower bound rules out a payment at the old
        // total of 0.027 Eth.
        Assert.InRange(paid, Ovarek.Facades.Wei.FromAmount(0.3m), Ovarek.Facades.Wei.FromAmount(0.31m));
    }

    [Fact]
    public void Two_pay_taps_in_one_frame_send_one_transaction()
    {
        SignIn(Bob);
        var buy = OpenPurchase(9002).Buy;
        var nonce = Nonce(Bob);
        // The second tap arrives while the first payment is still running. It must end in the log
        // line checked below, without a transaction, a popup or a hand-back of its own.
        TapTwiceInOneFrame(buy.OnPayClickAsync);

        Assert.Equal(nonce + 1, Nonce(Bob));
        Assert.True(Logs.Contains(LogLevel.Info, BuyUIManager.AlreadyPayingLog));
        // The outcome alone: no popup says that nothing was changed.
        Assert.Equal([$"You own \"{App.CurrentArObject!.Nft!.Name}\" now."], Popups);
        Assert.Equal([(9002, OperationStatus.Updated)], HandBacks);
        Assert.Empty(PurchaseJournal.Entries);
    }

    /// <summary>Runs the work, moving the services' clock on a second a frame for the record retries' pauses.</summary>
    void RunOnClock(Func<Task> work)
    {
        ContractServiceSettings.Clock = clock;
        // The clock gains a second on every frame, so a short bound would run out while the chain
        // is still working. The setting counts minutes, as the wallet test below shows with 1, so
        // 10000 leaves 600,000 frames.
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "10000");
        Task? task = null;
        Loop.Post(() => task = work());
        // The task stays null until the loop has run the posted work, which the pattern treats as
        // not finished. Advancing inside the condition ties the clock to the frames, so a retry's
        // pause ends however long it is.
        StepUntil(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            return task is { IsCompleted: true };
        }, "The work did not end.");
        // Rethrows what the work threw; without it a failed payment would look like a finished
        // one.
        task!.GetAwaiter().GetResult();
    }

    [Fact]
    public void Record_writes_that_fail_after_a_confirmed_purchase_are_tried_again()
    {
        int failed = 0;
        // Only PATCH requests reach the counter, because the method is tested first. The first two
        // get a 500 and later ones pass. The increment is interlocked since the server may handle
        // requests on several threads.
        FailCache = r => r.Method == "PATCH" && Interlocked.Increment(ref failed) <= 2;
        SignIn(Bob);
        var buy = OpenPurchase(9002).Buy;
        CacheRequests.Clear();

        RunOnClock(buy.OnPayClickAsync);
        StepUntilClosed();

        // A purchase needs two PATCH writes, one for the token and one for the AR object. The log
        // sits ahead of the failing step and so counts refused requests too: 2 refused + 2
        // accepted = 4.
        Assert.Equal(4, Writes.Count(w => w.Method == "PATCH"));
        Assert.Equal(Stage.Account(Bob).Address, Run(() => Nfts.GetNftAsync(Simple, 2))!.Owner!.Id, StringComparer.OrdinalIgnoreCase);
        Assert.False(Run(() => Ars.GetArAsync(9002))!.Published);
        Assert.Equal([$"You own \"{App.CurrentArObject!.Nft!.Name}\" now."], Popups);
    }

    /// <summary>
    /// With every PATCH refused, the retries run out and the records keep Alice as owner while the
    /// chain has Bob. Each case then opens one view and expects that view alone to show Bob and to
    /// repair the records.
    /// </summary>
    [Theory]
    [InlineData("properties")]
    [InlineData("label")]
    [InlineData("owned tokens")]
    public void Records_that_never_took_a_confirmed_purchase_give_way_to_the_chain_on_the_next_view(string view)
    {
        FailCache = r => r.Method == "PATCH";
        SignIn(Bob);
        var buy = OpenPurchase(9002).Buy;
        var name = App.CurrentArObject!.Nft!.Name;

        RunOnClock(buy.OnPayClickAsync);
        StepUntilClosed();

        Assert.Equal(Stage.Account(Bob).Address, ChainOwner(2), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(Stage.Account(Alice).Address, Run(() => Nfts.GetNftAsync(Simple, 2))!.Owner!.Id, StringComparer.OrdinalIgnoreCase);
        Assert.Equal([$"You own \"{name}\" now. {BuyUIManager.RecordsBehindMessage}"], Popups);

        // The service takes writes again; what shows the token shows the chain's owner and mends the records.
        FailCache = null;
        ContractServiceSettings.Clock = TimeProvider.System;
        if (view == "properties")
        {
            var p = Open(9002).Properties;
            Assert.Equal("You", p._ownerText!.Text);
            Assert.True(p._isOwnerFooter!.ActiveSelf);
            Assert.False(p._isNotOwnerFooter!.ActiveSelf);
            // Waits for the repair that showing the screen started; the records are read at the
            // end of the test and could otherwise still be the old ones.
            Assert.True(Run(() => p.RecordSync));
        }
        else if (view == "owned tokens")
        {
            // The refused writes left one entry in the journal. Loading Bob's tokens must list
            // token 2, though its record still names Alice, and must clear that entry.
            Assert.Single(PurchaseJournal.Entries);
            var list = NewObject("Owned");
            var parent = Ovarek.Engine.Ui.UiBuilder.Rect(list.Transform, "Rows").Transform;
            var rows = Run(() => list.AddComponent<TokenListLoader>().LoadTokens(parent, null, false, TokenRowTemplate.Build(parent, "Row")))!;
            Assert.Contains(rows.Keys, k => k.TokenId == 2 && string.Equals(k.ContractAddress, Simple, StringComparison.OrdinalIgnoreCase));
            Assert.Empty(PurchaseJournal.Entries);
        }
        else
        {
            var labels = NewObject("Labels").AddComponent<MarkerManager>();
            Assert.Equal(MarkerUpdateResult.Updated, Run(() => labels.UpdateMarkerValues(9002)));
            var shown = labels.GetMarkerById(9002)!.Nft!;
            // Tuples are compared without a comparer, so both addresses are lowered first; their
            // letter case may differ between sources. The price is 0 because the bought token is
            // no longer listed.
            Assert.Equal((Stage.Account(Bob).Address.ToLowerInvariant(), 0m), (shown.Owner!.Address!.ToLowerInvariant(), shown.Price));
            Assert.True(Run(() => labels.LastRecordSync));
        }

        var record = Run(() => Nfts.GetNftAsync(Simple, 2))!;
        Assert.Equal((Stage.Account(Bob).Address.ToLowerInvariant(), "0"), (record.Owner!.Id!.ToLowerInvariant(), record.Price));
        Assert.False(Run(() => Ars.GetArAsync(9002))!.Published);
    }

    [Fact]
    public async Task A_purchase_that_completes_after_the_wait_gave_up_reaches_the_records_when_the_history_sees_it()
    {
        // The status service stalls until the wait has given up; the chain completes the purchase meanwhile.
        bool stalled = true;
        int asked = 0;
        await using var config = await Stage.StartConfigAsync(new Dictionary<string, string>(), r =>
        {
            // Returning true makes the configuration server answer 500, so the status stays
            // unavailable while stalled is set. Other paths are served as usual. The count tells
            // the loop below that the payment has got as far as asking for its status.
            if (!r.Path.StartsWithSegments("/getTxStatus")) return false;
            Interlocked.Increment(ref asked);
            return Volatile.Read(ref stalled);
        });
        SignIn(Bob, config.BaseUrl);
        var buy = OpenPurchase(9002).Buy;
        ContractServiceSettings.Clock = clock;
        // One minute of waiting. At 5 seconds a frame the clock covers it in 12 frames.
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "1");
        CacheRequests.Clear();
        Task? pay = null;
        Loop.Post(() => pay = buy.OnPayClickAsync());
        // The clock moves on only once the transaction is sent and its status asked for.
        StepUntil(() =>
        {
            if (Volatile.Read(ref asked) > 0) clock.Advance(TimeSpan.FromSeconds(5));
            return pay is { IsCompleted: true };
        }, "The purchase did not end.");
        StepUntilClosed();

        Assert.Equal([Screens.TokenOperations.PendingMessage], Popups);
        Assert.Empty(Writes);
        Assert.Equal(Stage.Account(Bob).Address, ChainOwner(2), StringComparer.OrdinalIgnoreCase);

        // The wait ended without a result, so no record was written, and this entry is what lets
        // the history finish the job later.
        var kept = Assert.Single(PurchaseJournal.Entries);
        Assert.Equal((9002, "2"), (kept.ArId, kept.TokenId));

        // The history shows the purchase pending, then complete; the records follow the chain.
        Volatile.Write(ref stalled, false);
        ContractServiceSettings.Clock = TimeProvider.System;
        var complete = false;
        // Plays the history service: one transaction, reported with status 3 until complete is set
        // and with 1 afterwards. The status path changes with the same flag, so both answers
        // agree.
        await using var history = await FixtureServer.StartAsync(app =>
        {
            app.MapGet("/getTransactions", () => Microsoft.AspNetCore.Http.Results.Text(
                $"{{\"transactions\":[{{\"hash\":\"0x{new string('b', 64)}\",\"timeStamp\":1700000000,\"status\":{(Volatile.Read(ref complete) ? 1 : 3)},\"link\":\"https://explorer.test/tx\"}}]}}",
                "application/json"));
            app.MapGet("/getTxStatus", () => Microsoft.AspNetCore.Http.Results.Json(new { status = Volatile.Read(ref complete) }));
        });
        var host = NewObject("History");
        var loader = host.AddComponent<TransactionHistoryLoader>();
        loader.BlockchainService = new NftSdkApi.Scripts.NftApi.Blockchain.BlockchainService(history.BaseUrl);
        var template = AccountSceneBuilder.HistoryRow(host.Transform);
        var rows = Ovarek.Engine.Ui.UiBuilder.Rect(host.Transform, "Rows").Transform;
        Task? listed = null;
        Loop.Post(() => listed = loader.LoadTransactionHistory(template, rows));
        StepUntil(() => loader.PendingTransaction is not null, "The pending purchase was not listed.");
        // Set only after the loader has listed the purchase as pending; set earlier, the loader
        // would never see it change from pending to complete.
        Volatile.Write(ref complete, true);
        StepUntil(() => listed is { IsCompleted: true }, "The history did not see the purchase complete.");
        // Awaited before the records are read, because settling writes them. The result is 1 with
        // one purchase in the journal.
        Assert.Equal(1, Run(() => loader.Settling));

        Assert.Empty(PurchaseJournal.Entries);
        Assert.Equal(Stage.Account(Bob).Address, Run(() => Nfts.GetNftAsync(Simple, 2))!.Owner!.Id, StringComparer.OrdinalIgnoreCase);
        Assert.False(Run(() => Ars.GetArAsync(9002))!.Published);
    }

    [Fact]
    public void A_wallet_that_never_answers_ends_in_the_time_out_message_within_the_bound()
    {
        SignIn(Bob);
        var wallet = new ScriptedWallet(Stage.Account(Bob).PrivateKey) { TransactionAnswer = ScriptedAnswer.NeverAnswer };
        var client = new WalletClient(wallet);
        WalletConnection.Instance = client;
        Run(() => client.Connect(Stage.Chain.ChainId), 20);
        // Comes after SignIn, so that Pay asks the connected wallet to send the transaction
        // instead of using Bob's key directly.
        App.AuthorizationType = AuthorizationType.WalletConnect;
        var buy = OpenPurchase(9002).Buy;
        ContractServiceSettings.Clock = clock;
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "1");
        var start = clock.GetUtcNow();
        Task? pay = null;

        Loop.Post(() => pay = buy.OnPayClickAsync());
        // Both conditions are needed before the clock moves: if it advanced before the 5-second
        // wait was registered, that wait would start late and the sums below would no longer hold.
        StepUntil(() => wallet.Requests.Count == 1 && clock.WaitsOf(TimeSpan.FromSeconds(5)) == 1, "The request did not reach the wallet.");
        clock.Advance(TimeSpan.FromSeconds(5));
        StepUntil(() => wallet.BroughtForward == 1, "The wallet was not brought forward.");
        // 5 + 54 = 59 seconds, one short of the bound. The frames that follow give an early ending
        // the chance to show; the last second then brings the time to exactly one minute.
        clock.Advance(TimeSpan.FromSeconds(54));
        Loop.StepFrames(10, 1.0 / 60);
        Assert.False(pay!.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(1));
        StepUntil(() => pay.IsCompleted, "The purchase did not end at its bound.");
        StepUntilClosed();

        Assert.Equal(TimeSpan.FromMinutes(1), clock.GetUtcNow() - start);
        Assert.Equal([Screens.TokenOperations.WalletTimeoutMessage], Popups);
        // The last entry about the loading panel must say that it is closed, or the user would be
        // left behind it after the time-out.
        Assert.Equal("Is loading panel active: False", Logs.Entries.Last(e => e.Message.StartsWith("Is loading panel active", StringComparison.Ordinal)).Message);
    }
}
