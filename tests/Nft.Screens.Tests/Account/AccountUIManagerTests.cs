/*
 * Drives the account screen through its handlers and compares three places: the context in memory,
 * the stored preferences and the user records on the fixture server. Most tests store user B's
 * session or choose a wallet, call Open, act through Run, and then return or sign out. Leaving
 * matters because OnReturnClick writes a changed name, stores the key in its bare form and unloads
 * the scene, after which AccountEvent tells listeners of a changed account. Asynchronous effects
 * without a task to await are waited for with StepUntil.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>Sign-in, the name, the network, sign-out and the way back, with user B's session stored.</summary>
public sealed class AccountUIManagerTests : AccountSceneTest
{
    /// <summary>
    /// 64 hex digits in lower case without a prefix, which is the form the context and the store
    /// are expected to end up with.
    /// </summary>
    const string Key = "8da4ef21b864d2cc526dbdb2a120bd2874c36c9d0a1fb7f8c63d7f7a8b41de8f";

    /// <summary>
    /// The first four entries differ in prefix, letter case and blanks, and must all reduce to Key.
    /// The refusals are told apart: 63 digits give the length message with 63 in it, 62 digits plus
    /// "zz" have the right length but fail on the digits, and blanks alone count as empty rather
    /// than as length 0.
    /// </summary>
    public static TheoryData<string, string?> Keys => new()
    {
        { "0x" + Key, null },
        { Key, null },
        { "0X" + Key.ToUpperInvariant(), null },
        { "  0x" + Key[..30] + " " + Key[30..] + "\n", null },
        { Key[..63], string.Format(PrivateKeyInput.LengthMessageTemplate, 63) },
        { "0x" + Key[..62] + "zz", PrivateKeyInput.DigitsMessage },
        { "   ", PrivateKeyInput.EmptyMessage },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_typed_key_is_normalised_and_kept_or_refused_with_nothing_changed(string typed, string? refusal)
    {
        StoreKeySession();
        var screen = Open();
        Assert.Equal("Bob", Ctx.User.Name);
        // Opening already looked up user B, so the requests are counted from here; a refused key
        // must add none.
        var usersBefore = UserRequests.Count();

        screen._savePrivateKeyInputField!.Text = typed;
        Run(screen.OnSavePrivateKey);

        if (refusal is not null)
        {
            Assert.Equal(refusal, screen._messageText!.Text);
            Assert.True(screen._messageText.SceneObject.ActiveSelf);
            // The context holds the bare key while the store still has the 0x form, because
            // nothing is written back until the screen is left. A refusal must disturb neither.
            Assert.Equal((KeyB[2..], AddressB, AuthorizationType.PrivateKey), (Ctx.UserPrivateKey, Ctx.User.Address, Ctx.AuthorizationType));
            Assert.Equal((KeyB, AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
            Assert.Equal(usersBefore, UserRequests.Count());
            return;
        }
        var address = AddressOf(Key);
        Assert.False(screen._messageText!.SceneObject.ActiveSelf);
        Assert.Equal(Key, Ctx.UserPrivateKey);
        Assert.Equal(address, Ctx.User.Address);
        Assert.Equal("", screen._savePrivateKeyInputField.Text);
        // The new user's record is made without the previous user's name.
        Assert.Equal("", Names[address.ToLowerInvariant()] ?? "");
        Assert.True(screen._isEmptyUserNamePanel!.ActiveSelf);
        // The key is drawn as bullets only.
        Assert.True(screen._editPrivateKeyInputField!.Masked);
        Assert.DoesNotContain(Key, screen._editPrivateKeyInputField.ShownText);
        // Case is ignored so that a key logged as it was typed, in upper case for instance, would
        // be caught too.
        Assert.DoesNotContain(Logs.Entries, e => e.ToString()!.Contains(Key, StringComparison.OrdinalIgnoreCase));

        Run(screen.OnReturnClick);
        // The return has finished its task, and one further frame must be enough for the scene to
        // be gone.
        Loop.Step(1.0 / 60);
        Assert.False(AccountSceneLoaded);
        Assert.Equal((Key, address), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
    }

    [Fact]
    public void A_failed_user_lookup_keeps_the_stored_key_and_says_so()
    {
        StoreKeySession();
        // Set before Open, so the lookup made at the start gets 500. A 404 would mean a new user,
        // whose record gets created; a failure must not be taken for that.
        UsersFail = true;
        var screen = Open();

        Assert.Equal(AccountUIManager.LookupFailedMessage, screen._messageText!.Text);
        Assert.Equal((KeyB, AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
        // A failed lookup is no change of account, so the return has nothing to announce.
        Assert.False(Ctx.IsAccountUpdated);

        // Stored again on the way out, in the normal form.
        Run(screen.OnReturnClick);
        Loop.Step(1.0 / 60);
        Assert.Equal((KeyB[2..], AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
    }

    [Fact]
    public void A_key_user_without_a_name_keeps_the_stored_sign_in_through_two_visits()
    {
        // Every new key sign-in: the user record is made without a name.
        StoreKeySession(name: null);
        var first = Open();
        Assert.Equal((KeyB, AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
        Assert.Equal("", Ctx.User.Name);

        // Quitting there saves the store as it is; the next visit starts from it.
        Preferences.Save();
        // A new store over the same file stands for a new run of the program: it sees just what
        // was saved, not what the old store held in memory.
        Preferences.Use(new PreferenceStore(Store.FilePath));
        Loop.StepSeconds(1.1);
        Assert.True(NftSceneOpener.LoadAccountSceneWithCheck([]));
        AccountUIManager? second = null;
        // The first visit ended without a return, so its screen may still be loaded. The search
        // goes through the loaded scenes and skips that one, as a plain find by name could give it
        // back.
        StepUntil(() => (second = Loop.Scenes.Loaded.Where(s => s.Name == NftSceneOpener.AccountScene)
                .SelectMany(s => s.RootObjects).Select(o => o.GetComponentInChildren<AccountUIManager>()).FirstOrDefault(m => m is not null && m != first))
            is { Started.IsCompleted: true }, "The account screen did not open again.");

        // Still the 0x form, since neither visit went through OnReturnClick.
        Assert.Equal((KeyB, AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
        Assert.Equal((KeyB[2..], AddressB), (Ctx.UserPrivateKey, Ctx.User.Address));
    }

    [Fact]
    public void Choosing_the_current_network_does_nothing_and_another_rebuilds_the_services()
    {
        StoreKeySession();
        var screen = Open();
        var requests = Server.Requests.All.Count;
        var services = Ctx.SimpleContractService;

        screen._networkDropdownMenu!.Value = (int)Network.ethereum_test;
        Run(() => screen.OnNetworkChange((int)Network.ethereum_test));
        // Three signs that nothing happened: no request was sent, the account is not marked as
        // changed, and the service is the same instance.
        Assert.Equal(requests, Server.Requests.All.Count);
        Assert.False(Ctx.IsAccountUpdated);
        Assert.Same(services, Ctx.SimpleContractService);

        Run(() => screen.OnNetworkChange((int)Network.polygon_test));
        Assert.Equal(Network.polygon_test, Ctx.NetworkName);
        // The services are bound to a network, so a new one needs new instances. The change also
        // marks the account as updated, though the user is the same. The balance is unknown
        // because the configuration points each network at a port where nothing listens.
        Assert.NotSame(services, Ctx.SimpleContractService);
        Assert.True(Ctx.IsAccountUpdated);
        Assert.Equal(Constants.Unknown, screen._balanceText!.Text);
    }

    [Fact]
    public void Return_without_a_name_change_unloads_at_once_and_announces_nothing()
    {
        StoreKeySession();
        var screen = Open();
        var announced = 0;
        Ctx.AccountEvent.AddListener(() => announced++);
        var users = UserRequests.Count();

        Run(screen.OnReturnClick);
        StepUntil(() => !AccountSceneLoaded, "The account scene did not unload.");

        // With the name unchanged there is nothing to write, so leaving must not contact the users
        // service.
        Assert.Equal(users, UserRequests.Count());
        Assert.Equal(0, announced);
        Assert.Equal(Network.ethereum_test, PreferenceUtils.Network);
    }

    [Fact]
    public void Return_with_a_new_name_writes_it_first_and_announces_the_change()
    {
        StoreKeySession();
        var screen = Open();
        var announced = 0;
        Ctx.AccountEvent.AddListener(() => announced++);

        screen.OnEditUserName();
        Assert.Equal("Bob", screen._saveUserNameInputField!.Text);
        screen._saveUserNameInputField.Text = "Alice";
        screen.OnSaveUserName();
        // OnSaveUserName keeps the new name on the client; the server has "Bob" until the return
        // writes it.
        Assert.Equal("Bob", Names[AddressB.ToLowerInvariant()]);
        Run(screen.OnReturnClick);
        StepUntil(() => !AccountSceneLoaded, "The account scene did not unload.");

        Assert.Equal("Alice", Names[AddressB.ToLowerInvariant()]);
        // User B already has a record, so the name goes out as a PATCH and not as a POST that
        // would create one.
        Assert.Contains(UserRequests, r => r.Method == "PATCH" && r.Body.Contains("Alice", StringComparison.Ordinal));
        Assert.Equal(1, announced);
    }

    [Fact]
    public void A_failed_name_write_keeps_the_screen_with_the_reason()
    {
        StoreKeySession();
        var screen = Open();
        var announced = 0;
        Ctx.AccountEvent.AddListener(() => announced++);
        // Set after Open, so the lookup succeeded and just the write on return can fail.
        WritesFail = true;

        screen._saveUserNameInputField!.Text = "Alice";
        screen.OnSaveUserName();
        Run(screen.OnReturnClick);
        // Absence cannot be waited for, so a full second of frames gives a wrongly started unload
        // time to show.
        Loop.StepSeconds(1);

        Assert.True(AccountSceneLoaded);
        Assert.True(screen.panelAnimator!._canvas!.SceneObject.ActiveSelf);
        Assert.Equal(AccountUIManager.NameWriteFailedMessage, screen._messageText!.Text);
        Assert.Equal(0, announced);

        WritesFail = false;
        // The name is not typed again: the screen still holds it, and the second return gets
        // through. One announcement in total shows that the failed attempt made none.
        Run(screen.OnReturnClick);
        StepUntil(() => !AccountSceneLoaded, "The account scene did not unload after the write succeeded.");
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Signing_out_a_key_user_empties_the_session()
    {
        StoreKeySession();
        var screen = Open();
        Assert.True(screen._isAuthorizedGroup!.ActiveSelf);

        Run(screen.OnAccountQuit);

        // The sign-out has to clear the context, the screen and the store together; a key left in
        // the store would sign the user in again at the next visit.
        Assert.Equal(("", ""), (Ctx.UserPrivateKey, Ctx.User.Address));
        Assert.Equal(Constants.Unknown, screen._balanceText!.Text);
        Assert.False(screen._isAuthorizedGroup.ActiveSelf);
        Assert.True(screen._isNotAuthorizedGroup!.ActiveSelf);
        Assert.Equal("", PreferenceUtils.PublicKey);
        Assert.True(string.IsNullOrEmpty(PreferenceUtils.PrivateKey));
        Assert.Equal("", screen._editUserNameInputField!.Text);
    }

    [Fact]
    public void A_key_session_asks_no_wallet_and_a_wallet_session_signs_in_without_the_previous_name()
    {
        StoreKeySession();
        // This wallet would answer a request, so the empty proposal list after Open shows that a
        // stored key session makes none.
        Wallet = new ScriptedWallet(WalletKey);
        var screen = Open();
        Assert.Empty(Wallet.Proposals);
        Assert.Equal("Bob", Ctx.User.Name);

        var session = Run(() => Client.Connect(ChainId));
        // The session is made by the test and handed to the handler directly, which replaces user
        // B while the screen is open. The key must go, and "Bob" must not be carried over to the
        // wallet's address, neither in the context nor in the new record.
        Run(() => screen.OnWalletConnected(session));

        Assert.Equal((AuthorizationType.WalletConnect, Wallet.Address, ""), (Ctx.AuthorizationType, Ctx.User.Address, Ctx.UserPrivateKey));
        Assert.Equal("", Names[Wallet.Address.ToLowerInvariant()] ?? "");
        Assert.Equal("", Ctx.User.Name);
    }

    [Fact]
    public void Without_a_session_the_code_asks_the_wallet_and_its_approval_signs_in()
    {
        Wallet = new ScriptedWallet(WalletKey);
        var screen = Open();
        // Waits for the user record as well as the authorization type, since the sign-in covers
        // both and the server's part arrives over HTTP.
        StepUntil(() => Ctx.AuthorizationType == AuthorizationType.WalletConnect && Names.ContainsKey(Wallet.Address.ToLowerInvariant()),
            "The approved session did not sign in.");

        Assert.Equal(ChainId, Wallet.Proposals.Single().ChainId);
        Assert.Equal(Wallet.Address, Ctx.User.Address);
        Assert.Equal(Wallet.Name, Ctx.WalletApp ?? Wallet.Name);
        // No name yet, and signed in all the same: the card shows the account, and neither sign-in is offered.
        StepUntil(() => screen._isAuthorizedGroup!.ActiveSelf, "The wallet sign-in did not end signed in.");
        Assert.False(screen._isNotAuthorizedGroup!.ActiveSelf);
        Assert.Equal((Ctx.User.ShortAddress, "WalletConnect"), (screen._addressText!.Text, screen._authorizationTypeText!.Text));
        Assert.False(screen._walletSignInPanel!.ActiveSelf);
        Assert.False(screen._privateKeySection!.ActiveSelf);

        // Signing out ends the session and asks the wallet again, so that the code can sign someone in.
        Run(screen.OnAccountQuit);
        StepUntil(() => Wallet.Proposals.Count == 2, "No new request after the sign-out.");
        // A different topic shows that the second request is new and not the used one shown again.
        Assert.NotEqual(Wallet.Proposals[0].Topic, Wallet.Proposals[1].Topic);
    }

    [Fact]
    public void A_key_user_without_a_name_is_signed_in_and_keeps_the_stored_key_over_two_visits()
    {
        StoreKeySession(name: null);
        // The session is stored once, before the loop, so the second pass opens on what the first
        // return left behind. That would expose a return that drops the key of a user without a
        // name.
        for (int visit = 0; visit < 2; visit++)
        {
            var screen = Open();
            Assert.True(screen._isAuthorizedGroup!.ActiveSelf);
            Assert.Equal(Ctx.User.ShortAddress, screen._addressText!.Text);
            Assert.True(screen._isNotEmptyPrivateKeyPanel!.ActiveSelf);
            // Stored as typed at first, in the normal form after the first return.
            Assert.Equal((KeyB[2..], AddressB), (PreferenceUtils.PrivateKey?.Replace("0x", "", StringComparison.Ordinal), PreferenceUtils.PublicKey));
            Run(screen.OnReturnClick);
            StepUntil(() => !AccountSceneLoaded, "The account scene did not unload.");
            Assert.Equal((KeyB[2..], AddressB), (PreferenceUtils.PrivateKey, PreferenceUtils.PublicKey));
        }
    }

    public static TheoryData<string> SignIns => new() { "key sign-in", "wallet sign-in" };

    [Theory]
    [MemberData(nameof(SignIns))]
    public void A_sign_in_is_on_disk_before_the_screen_is_left_so_a_program_closed_there_starts_signed_in(string signIn)
    {
        // The default wallet stays silent, so in the key case no wallet sign-in can interfere. The
        // wallet case needs one that approves, chosen before Open.
        if (signIn == "wallet sign-in") Wallet = new ScriptedWallet(WalletKey);
        var screen = Open();
        string address;
        if (signIn == "key sign-in")
        {
            screen._savePrivateKeyInputField!.Text = Key;
            Run(screen.OnSavePrivateKey);
            address = AddressOf(Key);
        }
        else
        {
            StepUntil(() => Ctx.User.Address == Wallet.Address && screen._isAuthorizedGroup!.ActiveSelf, "The wallet did not sign in.");
            address = Wallet.Address;
        }
        Assert.True(screen._isAuthorizedGroup!.ActiveSelf);

        // What the next run reads, with the screen still open and nothing saved at exit.
        var stored = new PreferenceStore(Store.FilePath);
        var kind = signIn == "key sign-in" ? AuthorizationType.PrivateKey : AuthorizationType.WalletConnect;
        // The authorization type is stored by its enum name, so renaming a member would make
        // sessions stored earlier unreadable under the new name.
        Assert.Equal((address, kind.ToString()), (stored.GetString(Constants.UserAddress), stored.GetString(Constants.AuthorizationType)));
    }

    /// <summary>How the account changes during the visit: each one reloads the AR view's token objects on return.</summary>
    public static TheoryData<string> AccountChanges => new() { "key sign-in", "wallet sign-in", "key sign-out" };

    [Theory]
    [MemberData(nameof(AccountChanges))]
    public void A_changed_account_is_announced_once_the_scene_closes(string change)
    {
        // Signing out needs a session to end. The wallet case must start without one, because a
        // stored key session keeps the screen from asking the wallet.
        if (change == "key sign-out") StoreKeySession();
        if (change == "wallet sign-in") Wallet = new ScriptedWallet(WalletKey);
        var screen = Open();
        var announced = 0;
        // The wallet may have signed in by now, but the listener is still in time, as the
        // announcement is expected with the close.
        Ctx.AccountEvent.AddListener(() => announced++);

        switch (change)
        {
            case "key sign-in":
                screen._savePrivateKeyInputField!.Text = Key;
                Run(screen.OnSavePrivateKey);
                Assert.True(screen._isAuthorizedGroup!.ActiveSelf);
                break;
            case "wallet sign-in":
                StepUntil(() => Ctx.User.Address == Wallet.Address && screen._isAuthorizedGroup!.ActiveSelf, "The wallet did not sign in.");
                break;
            default:
                Run(screen.OnAccountQuit);
                break;
        }
        Run(screen.OnReturnClick);
        StepUntil(() => !AccountSceneLoaded, "The account scene did not unload.");

        Assert.Equal(1, announced);
        // The mark is cleared with the announcement, so the same change is not announced again
        // after a later visit.
        Assert.False(Ctx.IsAccountUpdated);
    }

    [Fact]
    public void A_declined_request_leaves_no_dead_code_and_open_wallet_starts_a_new_one()
    {
        var clipboard = new TextClipboard();
        Platform.Clipboard = clipboard;
        Wallet = new ScriptedWallet(WalletKey) { SessionAnswer = ScriptedAnswer.Reject };
        var screen = Open();
        var qr = screen._walletQrImage!;
        var status = qr._statusText!;
        // The code image shows a loader for LoaderSeconds; the extra 0.2 s makes sure that the
        // final state is read and not the loader.
        Loop.StepSeconds(WalletConnectQRImage.LoaderSeconds + 0.2);

        Assert.Equal(AccountUIManager.WalletRejectedMessage, screen._messageText!.Text);
        Assert.False(qr.GetComponent<Ovarek.Engine.Ui.Image>()!.Enabled);
        Assert.Equal(WalletConnectQRImage.DeclinedText, status.Text);
        screen.OnCopyLinkClick();
        Assert.Equal(AccountUIManager.NoRequestMessage, screen._messageText.Text);
        Assert.Equal("", clipboard.Text);

        // The next request must stay open, since a second refusal would withdraw the new code
        // before it could be checked.
        Wallet.SessionAnswer = ScriptedAnswer.NeverAnswer;
        Run(screen.OnSelectWalletClick);
        // One proposal is the declined request from the opening, the other the new one made by
        // this click.
        Assert.Equal(2, Wallet.Proposals.Count);
        Assert.True(Wallet.BroughtForward > 0);
        Loop.StepSeconds(WalletConnectQRImage.LoaderSeconds + 0.2);
        Assert.True(qr.GetComponent<Ovarek.Engine.Ui.Image>()!.Enabled);
        Assert.False(status.SceneObject.ActiveSelf);

        screen.OnCopyLinkClick();
        Assert.Equal(Client.ConnectionUri, clipboard.Text);
        // The link must carry the second proposal's topic; the first belongs to the request that
        // was declined.
        Assert.Contains(Wallet.Proposals[1].Topic, clipboard.Text, StringComparison.Ordinal);
        Assert.False(screen._messageText.SceneObject.ActiveSelf);
    }

    sealed class TextClipboard : IClipboard
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// The first three rows have the right chain id, so the accounts alone cause the refusal: none,
    /// one too short, and one that is not hex. The last has a well-formed address but is on chain 5
    /// while ethereum_test expects 1337, and its message names both numbers and the network.
    /// </summary>
    public static TheoryData<string[], int, string> BadSessions => new()
    {
        { [], ChainId, AccountUIManager.NotConnectedMessage },
        { ["0x1234"], ChainId, AccountUIManager.BadAddressMessage },
        { ["not an address at all, forty-two chars!!"], ChainId, AccountUIManager.BadAddressMessage },
        { ["0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b"], 5, string.Format(AccountUIManager.WrongChainMessageTemplate, 5, Network.ethereum_test, ChainId) },
    };

    [Theory]
    [MemberData(nameof(BadSessions))]
    public void A_session_without_a_usable_account_on_the_right_chain_is_refused(string[] accounts, int chainId, string message)
    {
        StoreKeySession();
        var screen = Open();
        var users = UserRequests.Count();

        Run(() => screen.OnWalletConnected(new WalletSession { Topic = "ab", Active = true, Connected = true, Accounts = accounts, ChainId = chainId }));

        Assert.Equal(message, screen._messageText!.Text);
        // The refusal must leave user B signed in with key and name, rather than sign out first
        // and check afterwards.
        Assert.Equal((AuthorizationType.PrivateKey, AddressB, "Bob"), (Ctx.AuthorizationType, Ctx.User.Address, Ctx.User.Name));
        Assert.Equal(users, UserRequests.Count());
    }

    [Fact]
    public void A_wallet_on_the_wrong_chain_is_disconnected()
    {
        Wallet = new ScriptedWallet(WalletKey);
        var screen = Open();
        StepUntil(() => Ctx.AuthorizationType == AuthorizationType.WalletConnect, "The approved session did not sign in.");
        // From here on the configuration expects chain 80001, while the wallet's session was
        // approved for 1337.
        Run(() => screen.OnNetworkChange((int)Network.polygon_test));

        var session = Client.Session!;
        // Handing over the same session again makes the screen check it against the new network.
        // Refusing it must also end it, which the client shows by having no session left.
        Run(() => screen.OnWalletConnected(session));

        Assert.Null(Client.Session);
        Assert.Contains("80001", screen._messageText!.Text, StringComparison.Ordinal);
    }
}
