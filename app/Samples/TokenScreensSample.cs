using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Screens;

namespace Ovarek.App.Samples;

/// <summary>Scenes that show one token screen on its own, for looking at it: the properties of the stand-ins'
/// token-bound object 9002 as somebody else and as its owner sees them, the purchase, the binding confirmation
/// and a failed purchase's popup. Each waits for the context and the token record, then opens its screen.</summary>
public static class TokenScreensSample
{
    public const string OtherScene = "token-other";
    public const string OwnerScene = "token-owner";
    public const string PurchaseScene = "token-purchase";
    public const string BindingScene = "token-binding";
    public const string FailureScene = "token-failure";
    public static readonly string[] Names = [OtherScene, OwnerScene, PurchaseScene, BindingScene, FailureScene];

    // The seeded owner of the token on 9002, and another demo user.
    const string Owner = "0xffcf8fdee72ac11b5c542428b35eef5769c409f0";
    const string Visitor = "0x22d491bde2303f2f43325b2108d26f1eaba1e32b";
    // The local chain's deterministic account 2, funded with gold there: Pay on the purchase buys for real.
    const string VisitorKey = "0x6370fd033278c143179d81c5526140625662b8daa446c22ee2d73db3707e620c";
    const int ArId = 9002;

    public static string Register(FrameLoop loop, string name)
    {
        if (!loop.Scenes.IsRegistered(name)) loop.Scenes.Register(name, 110 + Array.IndexOf(Names, name), scene => Build(name));
        return name;
    }

    static void Build(string name)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.36f, 0.52f, 0.66f);
        NftSceneOpener.SetParameterInstance();
        if (PopupFactory.Instance is null) NftWidgets.PopupFactory();
        var screens = TokenScreensLayout.Build(NftWidgets.LoadingPanel());
        screens.Manager.AddComponent<Opener>().Scene = name;
    }

    /// <summary>The local chain starts after the screens; until then the configuration names the checked-in
    /// port. Asks again, for about a minute, until the chain it names answers.</summary>
    static async Task UseRunningChain(NftAppParameters context)
    {
        for (int attempt = 0; attempt < 60; attempt++)
        {
            var document = await context.LoadBlockchainConfiguration();
            if (document is not null && NftSdkApi.Configurations.NetworkConfiguration.HasEntriesFor(document, context.NetworkName))
            {
                var url = new NftSdkApi.Configurations.NetworkConfiguration(document, context.NetworkName).Url;
                try
                {
                    await new Nethereum.Web3.Web3(url).Eth.ChainId.SendRequestAsync();
                    context.BlockchainConfiguration = document;
                    context.ApplyNetworkConfiguration();
                    return;
                }
                catch (Exception e) when (e is Nethereum.JsonRpc.Client.RpcClientUnknownException or HttpRequestException or Nethereum.JsonRpc.Client.RpcClientTimeoutException)
                {
                }
            }
            await Task.Delay(1000);
        }
        Log.Warning("[TokenScreensSample] The local chain did not answer; the purchase cannot be sent.");
    }

    sealed class Opener : Component
    {
        public string Scene = "";

        public override void Start() => Handlers.Forget(OpenAsync());

        async Task OpenAsync()
        {
            while (NftAppParameters.Instance is not { IsReady: true }) await Task.Yield();
            var context = NftAppParameters.Instance;
            context.User.Address = Scene == OwnerScene ? Owner : Visitor;
            context.User.Name = Scene == OwnerScene ? "Alice" : "Bob";
            var record = await new CacheArService().GetArAsync(ArId);
            if (new ArMapper().Map(record) is not { } ar) return;
            context.CurrentArObject = ar;
            var host = SceneObject;
            var properties = host.GetComponent<PropertiesUIManager>()!;
            switch (Scene)
            {
                case OtherScene or OwnerScene:
                    await properties.Show();
                    break;
                case PurchaseScene:
                    await UseRunningChain(context);
                    context.AuthorizationType = NftSdkApi.Scripts.Enums.AuthorizationType.PrivateKey;
                    context.UserPrivateKey = VisitorKey;
                    await host.GetComponent<BuyUIManager>()!.Show();
                    break;
                case BindingScene:
                    await host.GetComponent<TokenConfirmUIManager>()!.OpenConfirmationAsync(ar.Nft);
                    break;
                case FailureScene:
                    // Nobody can sign here: the purchase is refused before anything is sent.
                    context.Balance = 420;
                    var buy = host.GetComponent<BuyUIManager>()!;
                    await buy.Show();
                    await buy.OnPayClickAsync();
                    break;
            }
        }
    }
}
