using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Screens;
using Ovarek.Nft.Wallet;

namespace Ovarek.App.Samples;

/// <summary>Scenes that open the account scene in one of its states, for looking at it: signed out (with the
/// wallet code), the desktop wallet's approval, signed in with a local-chain key on the test network, its tokens, its history, the wallet choice.</summary>
public static class AccountSample
{
    public const string SignedOut = "account";
    public const string SignedIn = "account-key";
    public const string Tokens = "account-tokens";
    public const string History = "account-history";
    public const string Wallets = "account-wallets";
    public const string Approve = "account-approve";
    public static readonly string[] Names = [SignedOut, SignedIn, Tokens, History, Wallets, Approve];

    /// <summary>Alice of the local chain's deterministic accounts.</summary>
    public const string SampleKey = "0x6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1";

    public static string Register(FrameLoop loop, string name)
    {
        if (!loop.Scenes.IsRegistered(name)) loop.Scenes.Register(name, 110 + Array.IndexOf(Names, name), _ => Build(name));
        return name;
    }

    static void Build(string name)
    {
        // A store of the sample's own: the user's stored session stays as it is.
        Preferences.Use(new PreferenceStore(Path.Combine(Path.GetTempPath(), "ovarek-account-sample-" + Guid.NewGuid().ToString("N"), PreferenceStore.FileName)));
        if (name is SignedIn or Tokens or History)
        {
            PreferenceUtils.PrivateKey = SampleKey;
            PreferenceUtils.PublicKey = new Nethereum.Web3.Accounts.Account(SampleKey).Address;
            PreferenceUtils.AuthorizationType = AuthorizationType.PrivateKey;
            // The local demo's tokens are listed under the first network of the configuration.
            PreferenceUtils.Network = name == Tokens ? Network.ethereum_main : Network.ethereum_test;
        }
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.92f, 0.93f, 0.95f);
        new SceneObject("AccountSample").AddComponent<Driver>().State = name;
    }

    sealed class Driver : Component
    {
        public string State { get; set; } = SignedOut;

        public override void Start() => Handlers.Forget(Run());

        async Task Run()
        {
            NftSceneOpener.SetParameterInstance();
            var context = NftAppParameters.Instance!;
            while (!context.IsReady || context.BlockchainConfiguration is null) await Task.Yield();
            NftSceneOpener.LoadAccountSceneWithCheck([]);
            AccountUIManager? screen = null;
            while ((screen = SceneObject.Find(AccountSceneBuilder.ScreenObjectName)?.GetComponent<AccountUIManager>()) is not { Started.IsCompleted: true })
                await Task.Yield();
            if (State is SignedOut or Wallets)
            {
                if (State == Wallets) await screen._walletSelectUIManager!.Show();
                return;
            }
            if (State == Approve)
            {
                // As the wallet button does: the waiting connection request comes up in the wallet.
                WalletConnection.Instance?.OpenSelectedWallet();
                return;
            }
            // The local chain may still be seeding.
            for (int i = 0; i < 20 && context.Balance <= 0; i++)
            {
                await Task.Delay(500);
                await screen.UpdateBalance();
            }
            if (string.IsNullOrEmpty(context.User.Name))
            {
                screen._saveUserNameInputField!.Text = "Alice";
                screen.OnSaveUserName();
            }
            screen.UpdateLoginInformation(true);
            if (State == Tokens) await screen.OnYourNftTab();
            if (State == History) Handlers.Forget(screen.OnTransactionHistoryButton());
        }
    }
}
