/*
 * Checks which key the desktop wallet loads, keeps and signs with, and when it refuses to sign.
 * Making another wallet with NewWallet plays the part of a later run: it reads what the one before
 * left in the wallet's store file, so the order of writes, wipes and new wallets matters. Requests
 * are started without waiting, answered through the wallet, and then awaited with Run. The refusal
 * tests point the transaction at a node fixture whose list of called methods must stay empty,
 * which shows that nothing was sent.
 */
using System.Numerics;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>Whose key the desktop wallet signs with: its own store beside the program's preferences, a stored key
/// that cannot be read, and sessions approved for another account than the one the wallet signs as.</summary>
public class DesktopWalletKeyTests : WalletTest
{
    static string StorePath => Path.Combine(AppPaths.DataFolder, DesktopWalletStore.FileName);

    [Fact]
    public void The_programs_wipe_of_its_preferences_leaves_the_wallets_key_and_sessions_together()
    {
        BuildSettings.Override(DesktopWallet.DefaultKeySetting, Key);
        var wallet = NewWallet();
        var client = new WalletClient(wallet);
        // The task stays pending until the wallet is answered, so it is kept here and awaited
        // after Answer; waiting for it now would block the test.
        var connecting = client.Connect(1337);
        client.OpenSelectedWallet();
        wallet.Answer(true);
        var session = Run(() => connecting);

        // The main scene's version wipe, then a run whose setting names another key.
        Preferences.DeleteAll();
        Preferences.Save();
        // With the override gone, KeyAddress can no longer come from the setting, so the later
        // wallet must have read it from its own store.
        BuildSettings.Reset();
        var later = NewWallet();

        Assert.Equal(KeyAddress, later.Address);
        Assert.Equal(new WalletSessionRecord(session.Topic, KeyAddress, 1337, "Ovarek"), later.Session(session.Topic));
        var stored = File.ReadAllText(StorePath);
        Assert.Contains(EncryptionUtils.CurrentPrefix, stored);
        // The search leaves out the 0x prefix, so it finds the key whether it was written with the
        // prefix or without.
        Assert.DoesNotContain(Key[2..], stored);
        Assert.Empty(Store.GetString(DesktopWallet.OldKeyPreference));
    }

    [Fact]
    public void A_key_kept_by_an_earlier_version_in_the_preferences_moves_to_the_wallets_store()
    {
        Store.SetString(DesktopWallet.OldKeyPreference, EncryptionUtils.EncryptString(Key[2..]));
        Store.SetString(DesktopWallet.OldSessionsPreference, "abc,def");
        Store.Save();

        var wallet = NewWallet();

        Assert.Equal(KeyAddress, wallet.Address);
        // The key is carried over but the old session list is not: abc is unknown afterwards, and
        // both old entries are removed.
        Assert.False(wallet.HasSession("abc"));
        Assert.False(Store.HasKey(DesktopWallet.OldKeyPreference) || Store.HasKey(DesktopWallet.OldSessionsPreference));
        // The old preference is gone by now, so a second wallet finding the same account shows
        // that the key was saved and not just held in memory.
        Assert.Equal(KeyAddress, NewWallet().Address);
    }

    [Fact]
    public void A_stored_key_that_cannot_be_read_is_kept_and_nothing_is_signed_until_the_user_resets_it()
    {
        var first = NewWallet();
        first.AddSession(Topic, 1337);
        var cipher = new DesktopWalletStore().KeyCipher;
        // The data key file is lost; the program's next key sign-in makes a new one.
        File.Delete(DataKeyPath);
        PreferenceUtils.PrivateKey = Key[2..];
        // Taken once the new data key exists and before the next wallet is made, so the
        // comparisons below catch any write by a wallet that cannot read its key.
        var before = File.ReadAllBytes(StorePath);

        var wallet = NewWallet();

        Assert.True(wallet.KeyUnreadable);
        Assert.Equal("", wallet.Address);
        Assert.Throws<WalletRequestRejectedException>(() => Run(() => new WalletClient(wallet).Connect(1337)));
        var refused = Assert.Throws<WalletRequestRejectedException>(() => Run(() => wallet.SendTransaction(GalleryPurchase(Topic, 1))));
        Assert.Equal(DesktopWallet.LockedRefusal, refused.Message);
        var panel = wallet.Panel!;
        Assert.True(panel.ShowsUnreadableKey);
        Assert.Equal(DesktopWallet.UnreadableKeyReason, panel.Message);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // Another run does not overwrite it either.
        Assert.True(NewWallet().KeyUnreadable);
        Assert.Equal(before, File.ReadAllBytes(StorePath));

        // Only the user's choice replaces it, after the click pause; the unreadable key stays aside.
        Assert.False(panel.PressResetKey());
        Loop.StepSeconds(DesktopWalletPanel.ClickPause + 0.05);
        Assert.True(panel.PressResetKey());
        Assert.Equal(DefaultAddress, wallet.Address);
        Assert.False(wallet.HasSession(Topic));
        Assert.Equal("No pending requests", panel.Heading);
        var reset = new DesktopWalletStore();
        // The old cipher text is moved aside unchanged, while the key in use gets a different one.
        // The session is dropped with the key it belonged to.
        Assert.Equal(cipher, reset.SetAsideKeyCipher);
        Assert.NotEqual(cipher, reset.KeyCipher);
        Assert.Equal(DefaultAddress, NewWallet().Address);
    }

    /// <summary>
    /// The wallet under test signs as DefaultAddress. Rows one and two fail on the session's
    /// account, with the sender missing or matching the wallet; in row three the session matches
    /// and the sender does not.
    /// </summary>
    public static TheoryData<string, string?, string> OtherAccounts => new()
    {
        // the session's account, the transaction's sender, what the refusal names
        { KeyAddress, null, "but the session was approved for " + KeyAddress },
        { KeyAddress, DefaultAddress, "but the session was approved for " + KeyAddress },
        { DefaultAddress, KeyAddress, "The transaction is from " + KeyAddress },
    };

    [Theory]
    [MemberData(nameof(OtherAccounts))]
    public void A_transaction_for_another_account_than_the_sessions_is_refused_and_nothing_is_sent(string sessionAccount, string? from, string named)
    {
        using var node = Run(NodeFixture.StartAsync);
        // The session is written straight to the store before the wallet is made, because
        // AddSession takes no account and could not name another one.
        var store = new DesktopWalletStore { Sessions = [new WalletSessionRecord(Topic, sessionAccount, 1337, "Ovarek")] };
        store.Save();
        var wallet = NewWallet();

        var refused = Assert.Throws<WalletRequestRejectedException>(() => Run(() => wallet.SendTransaction(GalleryPurchase(Topic, 1, from, node.Url))));

        Assert.Contains(named, refused.Message);
        Assert.Contains("Nothing was signed", refused.Message);
        Assert.False(wallet.Panel?.IsOpen ?? false);
        Assert.Empty(node.Methods);
    }

    [Fact]
    public void A_session_ended_while_its_transaction_waits_gets_no_signature_on_approval()
    {
        using var node = Run(NodeFixture.StartAsync);
        var wallet = NewWallet();
        wallet.AddSession(Topic, 1337);
        var sending = wallet.SendTransaction(GalleryPurchase(Topic, 1, DefaultAddress, node.Url));

        // The session ends between request and answer, so the approval that follows must be
        // checked against the sessions as they are now, not as they were when the request came in.
        wallet.EndSession(Topic);
        wallet.Answer(true);

        Assert.Throws<WalletRequestRejectedException>(() => Run(() => sending));
        Assert.Empty(node.Methods);
    }

    [Fact]
    public void The_signer_refuses_a_transaction_that_names_another_sender_instead_of_re_addressing_it()
    {
        using var node = Run(NodeFixture.StartAsync);
        // Uses the signer without a wallet, so no session check can refuse first. Its key belongs
        // to KeyAddress while the transaction names DefaultAddress.
        var signer = new WalletSigner(Key);

        var refused = Assert.Throws<WalletRequestRejectedException>(() => Run(() => signer.SignAndSendAsync(GalleryPurchase(Topic, 1, DefaultAddress, node.Url))));

        Assert.Contains(DefaultAddress, refused.Message);
        Assert.Empty(node.Methods);
    }

    [Fact]
    public void An_invalid_key_is_never_quoted()
    {
        const string bad = "0x1234nothex5678";
        // Throws accepts this exact exception type and no derived one. The message is then
        // searched for a fragment of the key, which also catches a partial quote.
        var error = Assert.Throws<ArgumentException>(() => new WalletSigner(bad));
        Assert.DoesNotContain("1234", error.Message);
    }
}
