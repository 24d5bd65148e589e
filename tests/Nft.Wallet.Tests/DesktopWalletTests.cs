using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>The desktop wallet's panel: what it shows of a request and what approving or rejecting does.</summary>
public class DesktopWalletTests : WalletTest
{
    const string DefaultAddress = "0xd03ea8624C8C5987235048901fB614fDcA89b117";

    [Fact]
    public async Task A_session_shows_the_program_and_network_and_approving_gives_the_wallets_account()
    {
        var wallet = new DesktopWallet(Loop);
        var client = new WalletClient(wallet);

        var connecting = client.Connect(1337);
        client.OpenSelectedWallet();
        var panel = wallet.Panel!;
        Assert.True(panel.IsOpen);
        Assert.Equal("Connection request", panel.Heading);
        Assert.Equal([("Program", "Ovarek"), ("Network", "chain 1337"), ("Account", DefaultAddress)], panel.Rows);

        panel.Press(approved: true);
        var session = await connecting;

        Assert.Equal(DefaultAddress, session.Accounts.Single());
        Assert.False(panel.IsOpen);
        Assert.True(wallet.HasSession(session.Topic));
        Assert.True(new DesktopWallet(Loop).HasSession(session.Topic));
    }

    [Fact]
    public async Task A_rejected_session_fails_in_the_client()
    {
        var wallet = new DesktopWallet(Loop);
        var client = new WalletClient(wallet);
        var connecting = client.Connect(1337);
        client.OpenSelectedWallet();

        wallet.Panel!.Press(approved: false);

        await Assert.ThrowsAsync<WalletRequestRejectedException>(() => connecting);
        Assert.False(wallet.Panel.IsOpen);
    }

    [Fact]
    public async Task A_transaction_shows_its_details_and_a_rejection_sends_nothing()
    {
        var wallet = new DesktopWallet(Loop);
        wallet.AddSession("t1");
        var data = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction { ContractAddr = DefaultAddress, TokenId = 5 }
            .GetCallData().ToHex(prefix: true);
        // Nothing listens on the node's port: a send would fail with a connection error, not a rejection.
        var sending = wallet.SendTransaction(new TransactionRequest("t1", new TransactionInput
        {
            To = "0x5b1869d9a4c187f2eaa108f3062412ecf0526b24",
            Data = data,
            Value = new HexBigInteger(BigInteger.Parse("1500000000000000000")),
            Gas = new HexBigInteger(400_000),
            GasPrice = new HexBigInteger(30_000_000_000),
        }, "http://127.0.0.1:9", 1337));

        var panel = wallet.Panel!;
        Assert.Equal("Transaction request", panel.Heading);
        Assert.Equal(
        [
            ("To", "0x5b1869d9a4c187f2eaa108f3062412ecf0526b24"), ("Value", "1.5 ETH"), ("Function", "purchase"),
            ("Gas limit", "400000"), ("Gas price", "30 gwei"), ("Network", "chain 1337"),
        ], panel.Rows);

        panel.Press(approved: false);
        await Assert.ThrowsAsync<WalletRequestRejectedException>(() => sending);
    }

    [Fact]
    public async Task Requests_wait_in_turn_and_a_transaction_for_an_unknown_session_is_refused()
    {
        var wallet = new DesktopWallet(Loop);
        var first = new WalletClient(wallet).Connect(1);
        var second = new WalletClient(wallet).Connect(2);
        wallet.BringForward();

        Assert.Contains(("Network", "chain 1"), wallet.Panel!.Rows);
        wallet.Answer(false);
        Assert.Contains(("Network", "chain 2"), wallet.Panel.Rows);
        wallet.Answer(true);

        await Assert.ThrowsAsync<WalletRequestRejectedException>(() => first);
        Assert.Equal(2, (await second).ChainId);
        await Assert.ThrowsAsync<WalletRequestRejectedException>(() =>
            wallet.SendTransaction(new TransactionRequest("unknown", new TransactionInput(), "http://127.0.0.1:9", 1)));
    }

    [Fact]
    public void The_wallets_key_is_kept_encrypted_and_an_invalid_one_is_never_quoted()
    {
        var wallet = new DesktopWallet(Loop);
        var stored = Store.GetString(DesktopWallet.KeyPreference, "");
        Assert.StartsWith(EncryptionUtils.CurrentPrefix, stored);
        Assert.DoesNotContain(DesktopWallet.DefaultKey[2..], stored);
        Assert.Equal(wallet.Address, new DesktopWallet(Loop).Address);

        const string bad = "0x1234nothex5678";
        var error = Assert.Throws<ArgumentException>(() => new WalletSigner(bad));
        Assert.DoesNotContain("1234", error.Message);
    }

    [Fact]
    public void The_programs_hand_off_right_after_an_answer_does_not_reopen_the_panel()
    {
        var wallet = new DesktopWallet(Loop);
        _ = new WalletClient(wallet).Connect(1);
        wallet.BringForward();
        wallet.Answer(true);

        wallet.BringForward();
        Assert.False(wallet.Panel!.IsOpen);
        wallet.BringForward();
        Assert.True(wallet.Panel.IsOpen);
        Assert.Equal("No pending requests", wallet.Panel.Heading);
    }

    [Fact]
    public void With_nothing_pending_the_panel_offers_to_paste_a_connection_uri()
    {
        var wallet = new DesktopWallet(Loop);
        string? pasted = null;
        wallet.UriEntered = uri => pasted = uri;

        wallet.BringForward();

        Assert.Equal("No pending requests", wallet.Panel!.Heading);
        var field = wallet.Panel.GetComponentsInChildren<Ovarek.Engine.Ui.InputField>().Single();
        field.Text = "  wc:ab@2?chainId=eip155:1 ";
        wallet.Panel.GetComponentsInChildren<Ovarek.Engine.Ui.Button>().Single(b => b.Name == "Connect").OnClick.Invoke();
        Assert.Equal("wc:ab@2?chainId=eip155:1", pasted);
    }

    [Fact]
    public async Task A_connection_reaches_the_wallet_only_when_the_user_opens_it_or_pastes_its_uri()
    {
        var wallet = new DesktopWallet(Loop);
        var client = new WalletClient(wallet);

        // Entering the account screen starts a connection; the wallet stays out of the way.
        var stale = client.Connect(1337);
        Assert.False(wallet.Panel?.IsOpen ?? false);

        // A later visit's request for the same network takes the place of the one never opened.
        var current = client.Connect(1337);
        client.OpenSelectedWallet();
        Assert.Equal("Connection request", wallet.Panel!.Heading);
        wallet.Answer(true);
        Assert.False(wallet.Panel.IsOpen);

        // A URI pasted into the wallet shows its request at once.
        var other = new WalletClient(wallet);
        wallet.UriEntered = uri => _ = other.ConnectWithUri(uri);
        wallet.Panel.UriEntered!(WalletClient.NewConnectionUri(1));
        Assert.True(wallet.Panel.IsOpen);
        Assert.Contains(("Network", "chain 1"), wallet.Panel.Rows);

        Assert.Equal(1337, (await current).ChainId);
        Assert.False(stale.IsCompleted);
    }
}
