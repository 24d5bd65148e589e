/*
 * Builds four demo scenes, each a camera and a titled backdrop with one overlay on top. Register
 * adds a scene to the loop under its name, and Build later picks the overlay by that name. The
 * popup and loading panel are made on the spot, while the two wallet scenes hand over to a
 * WalletRequests component. That component waits for the configuration, then either asks for a
 * session or queues two transactions under a temporary session.
 */
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Screens;
using Ovarek.Nft.Wallet;

namespace Ovarek.App.Samples;

/// <summary>Scenes that show the token half's overlays on their own, for looking at them: the desktop wallet
/// asking to approve a session or a transaction, a popup, and the loading panel.</summary>
public static class WalletSample
{
    public const string SessionScene = "wallet-session";
    public const string TransactionScene = "wallet-transaction";
    public const string PopupScene = "popup";
    public const string LoadingScene = "loading";
    /// <summary>
    /// The order sets the scene index: Register adds the position here to 100, so the session scene
    /// gets 100 and the loading scene 103.
    /// </summary>
    public static readonly string[] Names = [SessionScene, TransactionScene, PopupScene, LoadingScene];

    public static string Register(FrameLoop loop, string name)
    {
        // A second call with the same name only returns it. A name outside Names would get index
        // 99, as IndexOf gives -1, and Build would show only the backdrop.
        if (!loop.Scenes.IsRegistered(name)) loop.Scenes.Register(name, 100 + Array.IndexOf(Names, name), scene => Build(scene, name));
        return name;
    }

    static void Build(Scene scene, string name)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.92f, 0.93f, 0.95f);
        var canvas = UiBuilder.Canvas("Backdrop");
        var title = UiBuilder.Text(canvas.Transform, "Title", "Token screens", 64, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.RectTransform.TopBand(120, 120, 40, 40);

        switch (name)
        {
            case SessionScene or TransactionScene:
                // The wallet takes sessions for the configured networks only: the sample waits for the configuration.
                NftSceneOpener.SetParameterInstance();
                // Scene has to be set before SendAsync reads it, since an empty name would take
                // the transaction path.
                cam.AddComponent<WalletRequests>().Scene = name;
                break;
            case PopupScene:
                NftWidgets.PopupFactory().ShowMessage(string.Format(NftSdkApi.Scripts.Constants.TokenIsNotOnSaleMessageTemplate, "Sunrise over the bay"));
                break;
            case LoadingScene:
                var panel = NftWidgets.LoadingPanel();
                // The result is dropped, so the slider and progress are set without waiting for
                // the panel's change to finish.
                _ = panel.ChangeLoadingPanelState(true, "Purchasing the token");
                panel._loadingSlider!.Value = 0.42f;
                panel.UpdateProgressValue(0.0001f, 70);
                break;
        }
    }

    sealed class WalletRequests : Component
    {
        public string Scene = "";

        public override void Start() => Handlers.Forget(SendAsync());

        async Task SendAsync()
        {
            while (NftAppParameters.Instance is not { IsReady: true }) await Task.Yield();
            var context = NftAppParameters.Instance;
            var client = WalletConnection.Instance as WalletClient;
            // Without a configuration or a desktop wallet the method ends quietly and the scene
            // keeps only its backdrop.
            if (context.BlockchainConfiguration is null || client?.Wallet is not DesktopWallet wallet) return;
            var network = new NftSdkApi.Configurations.NetworkConfiguration(context.BlockchainConfiguration, context.NetworkName);
            if (Scene == SessionScene)
            {
                // Connect is not awaited, so the wallet is opened without waiting for the session
                // request to finish.
                _ = client.Connect(network.ChainId);
                client.OpenSelectedWallet();
                return;
            }
            // The local chain starts beside the program, and the configuration names it once it runs; the wallet
            // reads the trader's price from it.
            for (var i = 0; i < 240; i++)
            {
                // The block number is only a probe: the first answer ends the loop. With 240 tries
                // and half a second after each failure, the waits add up to two minutes, after
                // which the code goes on even without an answer.
                try
                {
                    await new Nethereum.Web3.Web3(network.Url).Eth.Blocks.GetBlockNumber.SendRequestAsync();
                    break;
                }
                catch (Exception)
                {
                    await Task.Delay(500);
                    // The next try uses the freshly loaded network, so a changed URL is picked up;
                    // a null result keeps the previous one.
                    if (await context.LoadBlockchainConfiguration() is { } configuration)
                        network = new NftSdkApi.Configurations.NetworkConfiguration(configuration, context.NetworkName);
                }
            }
            // 32 random bytes give a topic of 64 lowercase hex digits. Both requests and the
            // closing EndSession use it to refer to the same session.
            var topic = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            wallet.AddSession(topic, network.ChainId);
            var purchase = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction
            {
                ContractAddr = network.SimpleContractAddress!,
                TokenId = 2,
            };
            // Not awaited, so the second request can be sent while this one is still open. The
            // highest fee is 400,000 gas times 30 gwei, or 0.012 of the native coin.
            _ = wallet.SendTransaction(new TransactionRequest(topic, new TransactionInput
            {
                From = wallet.Address,
                To = network.TraderContractAddress,
                Data = purchase.GetCallData().ToHex(prefix: true),
                Value = new HexBigInteger(BigInteger.Zero),
                Gas = new HexBigInteger(400_000),
                GasPrice = new HexBigInteger(30_000_000_000),
            }, network.Url!, network.ChainId));
            // A second request waits behind the first: the panel says "1 of 2".
            var gallery = new Project.Contracts.Gallery.ContractDefinition.PurchaseFunction { TokenId = 1, Amount = 1 };
            // This one also carries a payment: 18,000,000,000,000,000 wei is 0.018 of the native
            // coin.
            _ = wallet.SendTransaction(new TransactionRequest(topic, new TransactionInput
            {
                From = wallet.Address,
                To = network.GalleryContractAddress,
                Data = gallery.GetCallData().ToHex(prefix: true),
                Value = new HexBigInteger(BigInteger.Parse("18000000000000000", System.Globalization.CultureInfo.InvariantCulture)),
                Gas = new HexBigInteger(300_000),
                GasPrice = new HexBigInteger(1_500),
            }, network.Url!, network.ChainId));
            // Only on show: the sample leaves no session behind in the wallet.
            wallet.EndSession(topic);
        }
    }
}
