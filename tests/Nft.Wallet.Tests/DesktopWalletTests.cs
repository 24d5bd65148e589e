/*
 * Exercises the desktop wallet's approval panel: the heading and rows it shows for a request, when
 * it accepts clicks, and what an answer does to the waiting caller. A test typically makes a
 * wallet, queues a request through a WalletClient or SendTransaction, and reads wallet.Panel. It
 * then answers with panel.Press, which obeys the click pause, or with wallet.Answer, which these
 * tests call without stepping the loop first. The answer settles the task that the request
 * returned, and Run yields its result or exception. Sessions must be known to the wallet before a
 * transaction is queued, so the transaction tests call AddSession first.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>The desktop wallet's panel: what it shows of a request and what approving or rejecting does.</summary>
public class DesktopWalletTests : WalletTest
{
    /// <summary>Steps the loop past the panel's click pause.</summary>
    void Pause() => Loop.StepSeconds(DesktopWalletPanel.ClickPause + 0.05);

    [Fact]
    public void A_session_shows_the_program_and_network_and_approving_gives_the_wallets_account()
    {
        var wallet = NewWallet();
        var client = new WalletClient(wallet);

        // Connect only starts the request and returns a pending task; the panel comes up when
        // OpenSelectedWallet brings the wallet forward.
        var connecting = client.Connect(1337);
        client.OpenSelectedWallet();
        var panel = wallet.Panel!;
        Assert.True(panel.IsOpen);
        Assert.Equal("Connection request", panel.Heading);
        Assert.Equal([("Program", "Ovarek"), ("Network", "chain 1337"), ("Account", DefaultAddress)], panel.Rows);

        // The panel has only just opened, so without this wait Press would return false and the
        // session would stay unanswered.
        Pause();
        Assert.True(panel.Press(approved: true));
        var session = Run(() => connecting);

        Assert.Equal(DefaultAddress, session.Accounts.Single());
        Assert.False(panel.IsOpen);
        // The record is read through a second wallet, so it has to come from what the first one
        // stored and not from its memory.
        Assert.Equal(new WalletSessionRecord(session.Topic, DefaultAddress, 1337, "Ovarek"), NewWallet().Session(session.Topic));
    }

    [Fact]
    public void A_rejected_session_fails_in_the_client()
    {
        var wallet = NewWallet();
        var client = new WalletClient(wallet);
        var connecting = client.Connect(1337);
        client.OpenSelectedWallet();

        Pause();
        wallet.Panel!.Press(approved: false);

        // The refusal travels back through the task that Connect returned, so the program sees it
        // as an exception and not as an empty session.
        Assert.Throws<WalletRequestRejectedException>(() => Run(() => connecting));
        Assert.False(wallet.Panel.IsOpen);
    }

    [Fact]
    public void A_transaction_shows_its_details_and_a_rejection_sends_nothing()
    {
        var wallet = NewWallet();
        wallet.AddSession(Topic, 1337);
        // 1500000000000000000 wei divided by 10^18 gives the 1.5 ETH expected below.
        var sending = wallet.SendTransaction(GalleryPurchase(Topic, BigInteger.Parse("1500000000000000000")));

        var panel = wallet.Panel!;
        Assert.Equal("Transaction request", panel.Heading);
        // The comparison covers the order of the rows too. Function and arguments are read back
        // from the call data, which GalleryPurchase encodes with TokenId 2 and Amount 1; the gas
        // price is 30,000,000,000 wei, or 30 gwei.
        Assert.Equal(
        [
            ("To", "0xcfeb869f69431e42cdb54a4f4f105c19c080a601"), ("Value", "1.5 ETH"), ("Function", "purchase"),
            ("Arguments", "tokenId 2, amount 1"), ("Gas limit", "300000"), ("Gas price", "30 gwei"), ("Network", "chain 1337"),
        ], panel.Rows);

        Pause();
        panel.Press(approved: false);
        // The request names a node where nothing listens, so an attempted send would end in a
        // connection error. Getting the rejection exception instead shows that no send was tried.
        Assert.Throws<WalletRequestRejectedException>(() => Run(() => sending));
    }

    /// <summary>
    /// Amounts from 0.000001 ETH (10^12 wei) up are rounded to six decimals, so
    /// 1.234567890123456789 becomes 1.234568. Smaller ones keep their digits: 999999999999 wei is
    /// one wei below that limit and shows all 18 decimals, while 1500000 wei shows 13. Trailing
    /// zeros are dropped, and only a true zero reads "0 ETH".
    /// </summary>
    public static TheoryData<string, string> Amounts => new()
    {
        { "0", "0 ETH" },
        { "1", "0.000000000000000001 ETH" },
        { "999999999999", "0.000000999999999999 ETH" },
        { "1000000000000", "0.000001 ETH" },
        { "1500000", "0.0000000000015 ETH" },
        { "18000000000000000", "0.018 ETH" },
        { "1234567890123456789", "1.234568 ETH" },
        { "100000000000000000000000000000", "100000000000 ETH" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void A_small_amount_never_shows_as_zero(string wei, string shown)
    {
        var wallet = NewWallet();
        wallet.AddSession(Topic, 1337);
        // The task is dropped because the request is never answered; its rows are on the panel as
        // soon as SendTransaction returns.
        _ = wallet.SendTransaction(GalleryPurchase(Topic, BigInteger.Parse(wei)));
        Assert.Contains(("Value", shown), wallet.Panel!.Rows);
    }

    /// <summary>
    /// The same rule in gwei, at 10^9 wei each: 1500 wei is 0.0000015 gwei, which rounds to
    /// 0.000002, while 1 wei lies below the six-decimal limit and is written out in full.
    /// </summary>
    [Theory]
    [InlineData("30000000000", "30 gwei")]
    [InlineData("1", "0.000000001 gwei")]
    [InlineData("1500", "0.000002 gwei")]
    public void A_small_gas_price_never_shows_as_zero(string wei, string shown) =>
        Assert.Equal(shown, WalletAmounts.Gwei(BigInteger.Parse(wei)));

    /// <summary>
    /// The seller decides whether the token is on sale: the zero address means it is not, even
    /// though that offer carries a price of 150. A null offer makes the node answer with an error,
    /// so the price stays unknown.
    /// </summary>
    public static TheoryData<(BigInteger, string)?, string> Offers => new()
    {
        { (900, "0x22d491bde2303f2f43325b2108d26f1eaba1e32b"), "900 Gold (the trader's price on the chain)" },
        { (150, "0x0000000000000000000000000000000000000000"), "nothing: the token is not on sale, the call will fail" },
        { null, "not known: the chain did not give the price" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_gold_purchase_shows_the_gold_at_the_chains_price_and_approve_waits_for_it((BigInteger, string)? offer, string pays)
    {
        // The held node keeps back its eth_call answer until Hold is released, which gives the
        // test time to see the panel while the price is still missing.
        using var node = Run(NodeFixture.StartHeldAsync);
        node.Offer = offer;
        var wallet = NewWallet();
        wallet.AddSession(Topic, 1337);
        _ = wallet.SendTransaction(GoldPurchase(Topic, node.Url));
        var panel = wallet.Panel!;

        Assert.Contains(("Pays", "reading the price on the chain…"), panel.Rows);
        // A gold purchase carries a Value of zero wei, so the Pays row stands in its place and no
        // "0 ETH" misleads the user.
        Assert.DoesNotContain(panel.Rows, r => r.Label == "Value");
        Pause();
        // With the pause over, the panel takes clicks, but Approve stays blocked until the price
        // query has ended.
        Assert.True(panel.TakesClicks);
        Assert.False(panel.ApproveTakesClicks);

        // The answer now comes back over a real HTTP connection, so the loop is stepped in real
        // time until the placeholder row is gone.
        node.Hold.SetResult();
        Assert.True(Loop.StepUntil(() => !panel.Rows.Contains(("Pays", "reading the price on the chain…")), 10, realTime: true));
        // The contract argument is shortened to its first and last four hex digits, in checksum
        // casing. All three offers unblock Approve after the pause, including the failed query, so
        // the Pays text is what warns the user.
        Assert.Equal(
        [
            ("To", Trader), ("Pays", pays), ("Function", "purchase"), ("Arguments", "contractAddr 0xe78A…a8Ab, tokenId 5"),
            ("Gas limit", "400000"), ("Gas price", "30 gwei"), ("Network", "chain 1337"),
        ], panel.Rows);
        // The new details start the pause again.
        Assert.False(panel.ApproveTakesClicks);
        Pause();
        Assert.True(panel.ApproveTakesClicks);
        // The node records each method called, so this shows that reading the price and enabling
        // Approve sent no transaction.
        Assert.DoesNotContain("eth_sendRawTransaction", node.Methods);
    }

    [Fact]
    public void Queued_requests_show_their_place_and_take_clicks_only_after_a_pause()
    {
        var wallet = NewWallet();
        wallet.AddSession(Topic, 1337);
        // The values are 1, 2 and 3 wei, so the Value row tells which request is on show.
        var sent = Enumerable.Range(1, 3).Select(i => wallet.SendTransaction(GalleryPurchase(Topic, i))).ToList();
        var panel = wallet.Panel!;

        Assert.Equal("Transaction request (1 of 3)", panel.Heading);
        Assert.False(panel.Press(approved: true));
        // This stops 0.1 seconds short of the pause, so the press must still be refused, and a
        // refused press must leave the first request pending.
        Loop.StepSeconds(DesktopWalletPanel.ClickPause - 0.1);
        Assert.False(panel.Press(approved: false));
        Assert.False(sent[0].IsCompleted);
        Pause();
        Assert.True(panel.Press(approved: false));

        // The next one comes up in the same place; the double click's second half, a frame later, does not count.
        Assert.Equal("Transaction request (2 of 3)", panel.Heading);
        Assert.Contains(("Value", "0.000000000000000002 ETH"), panel.Rows);
        Loop.Step(1.0 / 60);
        Assert.False(panel.Press(approved: true));
        // The button's own state is checked beside Press, because a real click goes through the
        // button.
        var approve = panel.GetComponentsInChildren<Ovarek.Engine.Ui.Button>().Single(b => b.Name == "Approve");
        Assert.False(approve.IsInteractable());
        Pause();
        Assert.True(approve.IsInteractable());
        Assert.True(panel.Press(approved: false));
        Assert.Equal("Transaction request (3 of 3)", panel.Heading);
        Pause();
        Assert.True(panel.Press(approved: false));
        Assert.False(panel.IsOpen);

        // Each request has its own task, and each must end with the rejection given while it was
        // on show.
        foreach (var s in sent) Assert.Throws<WalletRequestRejectedException>(() => Run(() => s));
        // A new turn counts from one again.
        _ = wallet.SendTransaction(GalleryPurchase(Topic, 1));
        Assert.Equal("Transaction request", panel.Heading);
    }

    [Fact]
    public void Requests_wait_in_turn_and_a_transaction_for_an_unknown_session_is_refused()
    {
        var wallet = NewWallet();
        // Two clients ask for different chains, so both requests stay in the queue and the Network
        // row tells them apart.
        var first = new WalletClient(wallet).Connect(1);
        var second = new WalletClient(wallet).Connect(2);
        wallet.BringForward();

        Assert.Contains(("Network", "chain 1"), wallet.Panel!.Rows);
        Assert.Equal("Connection request (1 of 2)", wallet.Panel.Heading);
        // Answer settles the request on show and brings up the next at once. Rejecting here and
        // approving below shows that each answer reaches its own caller.
        wallet.Answer(false);
        Assert.Contains(("Network", "chain 2"), wallet.Panel.Rows);
        wallet.Answer(true);

        Assert.Throws<WalletRequestRejectedException>(() => Run(() => first));
        Assert.Equal(2, Run(() => second).ChainId);
        // No session was added under "ffff", so the wallet refuses by itself, with no answer given
        // on the panel.
        Assert.Throws<WalletRequestRejectedException>(() => Run(() => wallet.SendTransaction(GalleryPurchase("ffff", 1))));
    }

    [Fact]
    public void The_programs_hand_off_right_after_an_answer_does_not_reopen_the_panel()
    {
        var wallet = NewWallet();
        _ = new WalletClient(wallet).Connect(1);
        wallet.BringForward();
        wallet.Answer(true);

        // The first call after an answer is swallowed, since the program may hand off to the
        // wallet just after the user has finished there. The second call opens the panel, now with
        // nothing pending.
        wallet.BringForward();
        Assert.False(wallet.Panel!.IsOpen);
        wallet.BringForward();
        Assert.True(wallet.Panel.IsOpen);
        Assert.Equal("No pending requests", wallet.Panel.Heading);
    }

    static string Hex(int digits) => new('a', digits);

    /// <summary>
    /// A null refusal marks a URI that must get through; surrounding spaces are allowed and symKey
    /// may be absent. Chain ids must be plain positive digits that fit the wallet's range, so
    /// "+1337", "1e3" and 99999999999 fail, while 99 is well formed but not among the configured 1,
    /// 2 and 1337. A topic or key of 64 hex digits passes and one of 65 does not. The
    /// four-million-digit topic gets the length message, so length is checked before the topic.
    /// </summary>
    public static TheoryData<string, string?> PastedUris => new()
    {
        { $"wc:{Hex(64)}@2?relay-protocol=local&symKey={Hex(64)}&chainId=eip155:1337", null },
        { $"  wc:{Hex(64)}@2?chainId=eip155:1  ", null },
        { $"wc:{Hex(64)}@2?chainId=eip155:-5", "The connection URI's chain id is not a chain id." },
        { $"wc:{Hex(64)}@2?chainId=eip155:+1337", "The connection URI's chain id is not a chain id." },
        { $"wc:{Hex(64)}@2?chainId=eip155:0", "The connection URI's chain id is not a chain id." },
        { $"wc:{Hex(64)}@2?chainId=eip155:1e3", "The connection URI's chain id is not a chain id." },
        { $"wc:{Hex(64)}@2?chainId=eip155:99999999999", "The connection URI's chain id is not a chain id." },
        { $"wc:{Hex(64)}@2?chainId=eip155:99", "The wallet knows no network with chain id 99." },
        { $"wc:{Hex(64)}@2?relay-protocol=local", "The connection URI names no chain." },
        { $"wc:{Hex(65)}@2?chainId=eip155:1337", "The connection URI has no topic." },
        { $"wc:{Hex(4 * 1024 * 1024)}@2?chainId=eip155:1337", "The connection URI is longer than 512 characters." },
        { $"wc:{Hex(64)}@2?symKey={Hex(65)}&chainId=eip155:1337", "The connection URI's key is not a key." },
        { "wc:zz12@2?chainId=eip155:1337", "The connection URI has no topic." },
        { "https://example.org", "A connection URI starts with \"wc:\"." },
    };

    [Theory]
    [MemberData(nameof(PastedUris))]
    public void A_pasted_uri_reaches_the_program_only_with_bounded_fields_and_a_configured_chain(string uri, string? refusal)
    {
        var wallet = NewWallet();
        var client = new WalletClient(wallet);
        var proposals = 0;
        // ConnectionStarted counts what reaches the client, so zero shows that the wallet refused
        // the text before passing it on.
        client.ConnectionStarted += _ => proposals++;
        wallet.UriEntered = u => _ = client.ConnectWithUri(u);
        wallet.BringForward();

        var panel = wallet.Panel!;
        // The text goes in through the field and the Connect button, so the panel's own path to
        // UriEntered is covered.
        panel.GetComponentsInChildren<Ovarek.Engine.Ui.InputField>().Single().Text = uri;
        panel.GetComponentsInChildren<Ovarek.Engine.Ui.Button>().Single(b => b.Name == "Connect").OnClick.Invoke();

        if (refusal is null)
        {
            Assert.Equal(1, proposals);
            Assert.StartsWith("Connection request", panel.Heading);
            return;
        }
        Assert.Equal(0, proposals);
        Assert.Equal(("No pending requests", refusal), (panel.Heading, panel.Message));
        // The store file may be missing or small, but not above 4096 bytes, so the oversized text
        // cannot have been written to it.
        Assert.False(File.Exists(Path.Combine(AppPaths.DataFolder, DesktopWalletStore.FileName)) &&
                     new FileInfo(Path.Combine(AppPaths.DataFolder, DesktopWalletStore.FileName)).Length > 4096);
    }

    [Fact]
    public void A_second_session_asks_before_it_replaces_the_first()
    {
        var wallet = NewWallet();
        var client = new WalletClient(wallet);
        wallet.UriEntered = u => _ = client.ConnectWithUri(u);
        var first = client.Connect(1337);
        client.OpenSelectedWallet();
        wallet.Answer(true);
        var live = Run(() => first);

        // Pasted while the first is live: the wallet says what goes, and a refusal keeps the first.
        var replacing = client.ConnectWithUri(WalletClient.NewConnectionUri(1));
        wallet.BringForward();
        var panel = wallet.Panel!;
        Assert.Equal("Replace the connection?", panel.Heading);
        // The row names the session that would be lost: its chain, and DefaultAddress cut to its
        // first and last four digits.
        Assert.Contains(("Replaces", "the connection on chain 1337 as 0xd03e…b117"), panel.Rows);
        wallet.Answer(false);
        Assert.Throws<WalletRequestRejectedException>(() => Run(() => replacing));
        // A refusal must leave both sides as they were, so the old topic is checked in the wallet
        // and in the client.
        Assert.True(wallet.HasSession(live.Topic));
        Assert.Equal(live.Topic, client.Session!.Topic);

        var second = client.ConnectWithUri(WalletClient.NewConnectionUri(1));
        wallet.BringForward();
        wallet.Answer(true);
        var replaced = Run(() => second);
        // Only approval swaps the sessions: the wallet drops the old topic and client and wallet
        // agree on the new one.
        Assert.False(wallet.HasSession(live.Topic));
        Assert.True(wallet.HasSession(replaced.Topic));
        Assert.Equal(replaced.Topic, client.Session!.Topic);
    }

    [Fact]
    public void A_connection_reaches_the_wallet_only_when_the_user_opens_it_or_pastes_its_uri()
    {
        var wallet = NewWallet();
        var client = new WalletClient(wallet);

        // Entering the account screen starts a connection; the wallet stays out of the way.
        var stale = client.Connect(1337);
        // The panel may not exist yet, and a missing panel counts as closed.
        Assert.False(wallet.Panel?.IsOpen ?? false);

        // A later visit's request for the same network takes the place of the one never opened.
        var current = client.Connect(1337);
        client.OpenSelectedWallet();
        // A heading without "(1 of 2)" shows that the earlier request was replaced and not queued
        // behind this one.
        Assert.Equal("Connection request", wallet.Panel!.Heading);
        wallet.Answer(true);
        Assert.False(wallet.Panel.IsOpen);

        // A URI pasted into the wallet shows its request at once.
        var other = new WalletClient(wallet, "Other program");
        wallet.UriEntered = uri => _ = other.ConnectWithUri(uri);
        // The panel's handler is called directly and no BringForward follows, so the pasted
        // request must open the panel by itself.
        wallet.Panel.UriEntered!(WalletClient.NewConnectionUri(1));
        Assert.True(wallet.Panel.IsOpen);
        Assert.Contains(("Network", "chain 1"), wallet.Panel.Rows);

        Assert.Equal(1337, Run(() => current).ChainId);
        // The replaced request is neither approved nor failed; its task simply stays pending, so a
        // caller must not count on it ending.
        Assert.False(stale.IsCompleted);
    }
}
