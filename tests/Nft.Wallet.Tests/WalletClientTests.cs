/*
 * Tests WalletClient against a ScriptedWallet, whose SessionAnswer decides how a proposal ends and
 * which records the proposals and the times it was brought forward. A test sets the answer,
 * connects, and then looks at the places a session lives: the client's Session, the wallet's
 * HasSession and the entry under WalletConnectSessionKey in Store. These have to agree after
 * connecting, resuming and disconnecting. Where the script never answers, the test inspects the
 * pending task and does not await it.
 */
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>Sessions of the wallet client: connecting, refusals, the stored session and its resumption, ending it.</summary>
public class WalletClientTests : WalletTest
{
    /// <summary>
    /// The test framework builds a new instance for each test, so proposals and sessions do not
    /// carry over; within a test, several clients share this wallet. Left unscripted, it approves.
    /// </summary>
    readonly ScriptedWallet wallet = new(Key);

    [Fact]
    public async Task An_approved_session_raises_its_events_in_order_and_is_stored_encrypted()
    {
        var client = new WalletClient(wallet);
        var events = new List<string>();
        // Only the "wc:" prefix is kept, because the rest of the URI holds the topic and would
        // make the expected list vary.
        client.ConnectionStarted += uri => events.Add("started " + uri[..3]);
        client.SessionConnected += s => events.Add("session " + s.Accounts[0]);
        client.ConnectedEvent += () => events.Add("connected");

        var session = await client.Connect(1337);

        Assert.Equal(["started wc:", "session " + KeyAddress, "connected"], events);
        Assert.True(client.Connected);
        Assert.Equal((1337, KeyAddress), (client.ChainId, client.Accounts[0]));
        Assert.Equal(client.ConnectionUri, wallet.Proposals.Single().ConnectionUri);
        Assert.Equal("Ovarek", wallet.Proposals.Single().ProgramName);
        var stored = Store.GetString(PreferenceUtils.WalletConnectSessionKey, "");
        Assert.StartsWith(EncryptionUtils.CurrentPrefix, stored);
        // The address is searched for without "0x" and in either casing, so a lower-case copy in
        // the stored text would be found as well.
        Assert.DoesNotContain(KeyAddress[2..], stored, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(session.Topic, stored);
    }

    [Fact]
    public async Task A_later_client_resumes_the_stored_session_while_the_wallet_still_holds_it()
    {
        var session = await new WalletClient(wallet).Connect(1337);

        // A new client on the same wallet and store plays the part of a later run of the program.
        var later = new WalletClient(wallet);
        var connected = 0;
        later.ConnectedEvent += () => connected++;
        Assert.True(await later.ResumeSession());
        // Resuming must raise ConnectedEvent exactly once, so listeners need no separate path for
        // a resumed session.
        Assert.Equal((session.Topic, KeyAddress, 1), (later.Session!.Topic, later.Accounts[0], connected));
        Assert.NotNull(later.CreateWeb3("http://127.0.0.1:1", 1337));

        // The session now ends on the wallet's side only, leaving a stale stored entry. Resuming
        // must then return false and delete that entry.
        wallet.EndSession(session.Topic);
        var third = new WalletClient(wallet);
        Assert.False(await third.ResumeSession());
        Assert.Null(third.Session);
        Assert.False(Store.HasKey(PreferenceUtils.WalletConnectSessionKey));
    }

    [Fact]
    public async Task A_rejected_session_fails_clearly_and_leaves_nothing_behind()
    {
        wallet.SessionAnswer = ScriptedAnswer.Reject;
        var client = new WalletClient(wallet);

        await Assert.ThrowsAsync<WalletRequestRejectedException>(() => client.Connect(1337));

        Assert.Null(client.Session);
        // CreateWeb3 gives null when there is no session, so callers have to check its result.
        Assert.Null(client.CreateWeb3("http://127.0.0.1:1", 1337));
        Assert.False(Store.HasKey(PreferenceUtils.WalletConnectSessionKey));
    }

    [Fact]
    public void A_wallet_that_never_answers_leaves_the_connection_pending()
    {
        wallet.SessionAnswer = ScriptedAnswer.NeverAnswer;
        var client = new WalletClient(wallet);

        var connecting = client.Connect(1337);

        Assert.False(connecting.IsCompleted);
        // The URI is available while the answer is still pending, so it can be offered to the user
        // during the wait.
        Assert.NotNull(client.ConnectionUri);
        Assert.False(client.Connected);
    }

    [Fact]
    public void The_uri_of_the_connection_under_way_brings_the_wallet_forward_instead_of_asking_again()
    {
        wallet.SessionAnswer = ScriptedAnswer.NeverAnswer;
        var client = new WalletClient(wallet);
        var connecting = client.Connect(1337);

        var again = client.ConnectWithUri(client.ConnectionUri!);

        // Both callers hold the very same task, so one answer serves both, and the single proposal
        // shows that the wallet was not asked twice.
        Assert.Same(connecting, again);
        Assert.Single(wallet.Proposals);
        Assert.Equal(1, wallet.BroughtForward);
    }

    [Fact]
    public async Task Disconnecting_ends_the_session_in_the_wallet_and_the_store()
    {
        var client = new WalletClient(wallet);
        var session = await client.Connect(1337);
        var disconnected = 0;
        client.Disconnected += () => disconnected++;

        await client.Disconnect();

        // The event fires once, and client, wallet and store have all let go of the session; a
        // leftover in the store could be offered for resumption later.
        Assert.Equal(1, disconnected);
        Assert.Null(client.Session);
        Assert.False(wallet.HasSession(session.Topic));
        Assert.False(Store.HasKey(PreferenceUtils.WalletConnectSessionKey));
        Assert.Null(client.CreateWeb3("http://127.0.0.1:1", 1337));
    }

    [Fact]
    public void Opening_an_entry_selects_it_and_brings_the_wallet_forward()
    {
        var client = new WalletClient(wallet);
        Assert.Equal(["MetaMask", "Trust Wallet"], client.SupportedWallets!.Values.Select(e => e.Name));

        client.OpenDeepLink(client.SupportedWallets["Trust Wallet"]);
        client.OpenSelectedWallet();

        Assert.Equal("Trust Wallet", client.SelectedWallet?.Name);
        // Each of the two calls above brings the wallet forward once, hence 2.
        Assert.Equal(2, wallet.BroughtForward);
    }

    /// <summary>
    /// The cases are text without the "wc:" scheme, an empty, non-hex or overlong topic, and a
    /// chain that is missing, negative or blank.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://example.org")]
    [InlineData("wc:@2?chainId=eip155:1")]
    [InlineData("wc:zz12@2?chainId=eip155:1")]
    [InlineData("wc:ab12@2?relay-protocol=local")]
    [InlineData("wc:ab12@2?chainId=eip155:-5")]
    [InlineData("wc:ab12@2?chainId=eip155:")]
    [InlineData("wc:00000000000000000000000000000000000000000000000000000000000000000@2?chainId=eip155:1")]
    public async Task A_malformed_connection_uri_is_refused_before_the_wallet_is_asked(string uri)
    {
        var client = new WalletClient(wallet);
        var started = 0;
        client.ConnectionStarted += _ => started++;

        await Assert.ThrowsAsync<FormatException>(() => client.ConnectWithUri(uri));

        // With no event and no proposal, the refusal came before any connection was started.
        Assert.Equal(0, started);
        Assert.Empty(wallet.Proposals);
    }
}
