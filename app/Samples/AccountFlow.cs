using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.App.Scenes;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Screens;
using Ovarek.Nft.Wallet;

namespace Ovarek.App.Samples;

/// <summary>The whole sign-in walked through the controls, for the window test: the AR view, its account control,
/// a sign-in (a typed local-chain key, or the desktop wallet's approval of the code's request), the balance, a
/// purchase, the history with that purchase, and back to the AR view. Each step is logged with "Account flow: ";
/// the program quits when the walk is done.</summary>
public static class AccountFlow
{
    public const string KeyFlow = "account-flow-key";
    public const string WalletFlow = "account-flow-wallet";
    public static readonly string[] Names = [KeyFlow, WalletFlow];
    public const string LogPrefix = "Account flow: ";

    /// <summary>Bob of the local chain's deterministic accounts; he buys alice's token 2.</summary>
    public const string BuyerKey = "0x6370fd033278c143179d81c5526140625662b8daa446c22ee2d73db3707e620c";
    const int OfferedToken = 2;

    public static string Register(FrameLoop loop, string name)
    {
        if (!loop.Scenes.IsRegistered(name))
        {
            loop.Scenes.Register(name, 120 + Array.IndexOf(Names, name), scene =>
        {
            // A store of the walk's own: the user's stored session stays as it is.
            Preferences.Use(new PreferenceStore(Path.Combine(Path.GetTempPath(), "ovarek-account-flow-" + Guid.NewGuid().ToString("N"), PreferenceStore.FileName)));
            MainScene.Build(scene);
            new SceneObject("AccountFlow").AddComponent<Walker>().Flow = name;
        });
        }

        return name;
    }

    sealed class Walker : Component
    {
        public string Flow { get; set; } = KeyFlow;

        public override void Start() => Handlers.Forget(Walk());

        static void Step(string text) => Log.Info(LogPrefix + text);

        static async Task Until(Func<bool> condition, string what, double seconds = 90)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                if (DateTime.UtcNow > end) throw new TimeoutException("Account flow: timed out waiting for " + what);
                await Task.Yield();
            }
        }

        static Button Control(Scene scene, string name) =>
            scene.AllObjects().First(o => o.Name == name && !o.IsDestroyed).GetComponent<Button>()
            ?? throw new InvalidOperationException("No control " + name);

        async Task Walk()
        {
            try
            {
                await WalkSteps();
                Step("done");
            }
            catch (Exception e)
            {
                Log.Error(LogPrefix + "failed: " + e.Message);
            }
            FrameLoop.Current.Quit();
        }

        async Task WalkSteps()
        {
            var main = SceneObject.Scene ?? throw new InvalidOperationException("The walk has no scene.");
            NftSceneOpener.SetParameterInstance();
            var context = NftAppParameters.Instance!;
            await Until(() => context.IsReady && context.BlockchainConfiguration is not null, "the blockchain configuration");
            await Until(() => Time.TimeSinceStart > NftSceneOpener.NextInvokeTimestamp, "the opener");
            Step("in the AR view");

            Control(main, "Account Button").OnClick.Invoke();
            AccountUIManager? screen = null;
            await Until(() => (screen = SceneObject.Find(AccountSceneBuilder.ScreenObjectName)?.GetComponent<AccountUIManager>()) is { Started.IsCompleted: true }, "the account screen");
            var account = SceneManager.GetSceneByName(NftSceneOpener.AccountScene)!;
            Step("account opened, " + screen!._balanceText!.Text);

            screen._networkDropdownMenu!.Value = (int)Network.ethereum_test;
            await Until(() => context.NetworkName == Network.ethereum_test, "the test network");
            if (Flow == KeyFlow)
            {
                screen._savePrivateKeyInputField!.Text = BuyerKey;
                Control(account, "SignIn").OnClick.Invoke();
                await Until(() => context.User.Address?.Length == 42 && context.AuthorizationType == AuthorizationType.PrivateKey, "the key sign-in");
            }
            else
            {
                var wallet = (WalletConnection.Instance as WalletClient)?.Wallet as DesktopWallet
                             ?? throw new InvalidOperationException("No desktop wallet.");
                // The code's request waits in the wallet; the control brings the wallet forward.
                Control(account, "OpenWallet").OnClick.Invoke();
                await Until(() => wallet.Panel is { ApproveTakesClicks: true } panel && panel.Heading.StartsWith("Connection request", StringComparison.Ordinal)
                    || wallet.Panel is { ApproveTakesClicks: true, Heading: "Replace the connection?" }, "the wallet's request");
                Step("wallet asks: " + string.Join(", ", wallet.Panel!.Rows.Select(r => r.Label + " " + r.Value)));
                wallet.Panel.Press(true);
                await Until(() => context.AuthorizationType == AuthorizationType.WalletConnect && context.User.Address == wallet.Address, "the wallet sign-in");
            }
            // The local chain starts beside the program and may still be deploying.
            // The local chain starts beside the program: until it is up the configuration may name another node,
            // so the walk takes the configuration again while it waits.
            var end = DateTime.UtcNow.AddSeconds(240);
            while (context.Balance <= 0)
            {
                if (DateTime.UtcNow > end) throw new TimeoutException(LogPrefix + "timed out waiting for the balance");
                await Task.Delay(1000);
                if (await context.LoadBlockchainConfiguration() is { } configuration)
                {
                    context.BlockchainConfiguration = configuration;
                    context.ApplyNetworkConfiguration();
                }
                await screen.UpdateBalance();
            }
            Step($"signed in as {context.User.Address} ({context.AuthorizationType}), balance {screen._balanceText.Text}");

            // The purchase the token screens make: the trader's offer of alice's token.
            var simple = new NftSdkApi.Configurations.NetworkConfiguration(context.BlockchainConfiguration!, context.NetworkName).SimpleContractAddress;
            var purchase = context.TraderContractService!.PurchaseAsync(new BigInteger(OfferedToken), simple);
            if (Flow == WalletFlow)
            {
                var wallet = (DesktopWallet)((WalletClient)WalletConnection.Instance!).Wallet;
                await Until(() => wallet.Panel is { ApproveTakesClicks: true } panel && panel.Heading.StartsWith("Transaction request", StringComparison.Ordinal), "the wallet's transaction request");
                Step("wallet asks: " + string.Join(", ", wallet.Panel!.Rows.Select(r => r.Label + " " + r.Value)));
                wallet.Panel!.Press(true);
            }
            await purchase;
            await screen.UpdateBalance();
            Step("bought token " + OfferedToken + ", balance " + screen._balanceText.Text);

            Control(account, "TransactionHistory").OnClick.Invoke();
            var rows = screen._transactionHistoryUIManager!._historyParent!;
            await Until(() => rows.Children.Count(c => !c.SceneObject.IsDestroyed) > 0, "the history");
            var first = rows.Children.First(c => !c.SceneObject.IsDestroyed).SceneObject.GetComponent<TransactionInfoLoader>()!;
            Step($"history: {rows.Children.Count} rows, newest {first._statusText!.Text} {first._dateText!.Text} {first._timeText!.Text}");
            screen._transactionHistoryUIManager.OnReturnClick();

            Control(account, NftScenePanel.CloseButtonName).OnClick.Invoke();
            await Until(() => SceneManager.GetSceneByName(NftSceneOpener.AccountScene) is not { IsLoaded: true }, "the way back");
            Step("back in the AR view, stored " + PreferenceUtils.PublicKey);
        }
    }
}
