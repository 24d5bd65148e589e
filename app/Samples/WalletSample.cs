using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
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
    public static readonly string[] Names = [SessionScene, TransactionScene, PopupScene, LoadingScene];

    public static string Register(FrameLoop loop, string name)
    {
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

        var client = WalletConnection.Instance as WalletClient;
        switch (name)
        {
            case SessionScene:
                _ = client?.Connect(1337);
                client?.OpenSelectedWallet();
                break;
            case TransactionScene:
                if (client?.Wallet is DesktopWallet wallet)
                {
                    const string topic = "sample";
                    wallet.AddSession(topic);
                    var purchase = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction
                    {
                        ContractAddr = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab",
                        TokenId = 5,
                    };
                    _ = wallet.SendTransaction(new TransactionRequest(topic, new TransactionInput
                    {
                        From = wallet.Address,
                        To = "0x5b1869d9a4c187f2eaa108f3062412ecf0526b24",
                        Data = purchase.GetCallData().ToHex(prefix: true),
                        Value = new HexBigInteger(BigInteger.Zero),
                        Gas = new HexBigInteger(400_000),
                        GasPrice = new HexBigInteger(30_000_000_000),
                    }, "http://127.0.0.1:1", 1337));
                    // Only on show: the sample leaves no session behind in the wallet.
                    wallet.EndSession(topic);
                }
                break;
            case PopupScene:
                NftWidgets.PopupFactory().ShowMessage(string.Format(NftSdkApi.Scripts.Constants.TokenIsNotOnSaleMessageTemplate, "Sunrise over the bay"));
                break;
            case LoadingScene:
                var panel = NftWidgets.LoadingPanel();
                _ = panel.ChangeLoadingPanelState(true, "Purchasing the token");
                panel._loadingSlider!.Value = 0.42f;
                panel.UpdateProgressValue(0.0001f, 70);
                break;
        }
    }
}
