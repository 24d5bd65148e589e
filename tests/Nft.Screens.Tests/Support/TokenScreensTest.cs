using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Devstack;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>The token screens scene opened over the local chain, the configuration stand-in and a cache
/// stand-in of the test's own, with the hand-backs counted.</summary>
public abstract class TokenScreensTest(ChainStage stage) : ScreensTest, IAsyncLifetime
{
    protected const int Admin = 0, Alice = 1, Bob = 2, Carol = 4;

    protected readonly ChainStage Stage = stage;
    protected RunningStandIn Cache = null!;
    protected RequestLog CacheRequests = null!;
    protected NftAppParameters App = null!;
    protected readonly List<(int ArId, OperationStatus Status)> HandBacks = [];
    readonly (string, string) facadeUrls = (Ovarek.Facades.FacadeSettings.BlockchainServiceUrl, Ovarek.Facades.FacadeSettings.CacheServiceUrl);

    public async Task InitializeAsync()
    {
        // The chain is shared by the run: each test starts from its seeded state, whatever the tests before sent.
        await Stage.Chain.ResetAsync();
        (Cache, CacheRequests) = await Stage.StartCacheAsync(request => FailCache?.Invoke(request) ?? false);
    }

    public async Task DisposeAsync() => await Cache.DisposeAsync();

    public override void Dispose()
    {
        (Ovarek.Facades.FacadeSettings.BlockchainServiceUrl, Ovarek.Facades.FacadeSettings.CacheServiceUrl) = facadeUrls;
        base.Dispose();
    }

    /// <summary>Requests of the program's cache stand-in that it answers 500, while set.</summary>
    protected Func<Microsoft.AspNetCore.Http.HttpRequest, bool>? FailCache { get; set; }

    protected CacheArService Ars => new(Cache.BaseUrl);
    protected CacheNftService Nfts => new(Cache.BaseUrl);
    protected string Simple => Stage.Chain.Contracts["SIMPLE_CONTRACT_ADDRESS"];
    protected string Gallery => Stage.Chain.Contracts["GALLERY_CONTRACT_ADDRESS"];

    /// <summary>The context on the stand-ins, signed in with the account's key (none: nobody signed in).</summary>
    protected NftAppParameters SignIn(int? account, string? configUrl = null)
    {
        configUrl ??= Stage.Config.BaseUrl;
        // The contract services take the factory that exists when they are built.
        if (PopupFactory.Instance is null) NftWidgets.PopupFactory();
        Ovarek.Facades.FacadeSettings.BlockchainServiceUrl = configUrl;
        Ovarek.Facades.FacadeSettings.CacheServiceUrl = Cache.BaseUrl;
        App = StartContext(configUrl, Cache.BaseUrl);
        App.NetworkName = Network.ethereum_main;
        if (account is { } index) UseAccount(index);
        return App;
    }

    /// <summary>The started context signs with another account's key from now on.</summary>
    protected void UseAccount(int index)
    {
        var a = Stage.Account(index);
        App.AuthorizationType = AuthorizationType.PrivateKey;
        App.UserPrivateKey = a.PrivateKey;
        App.User.Address = a.Address;
        // The entry checks take the key and address from the store, as after a sign-in.
        NftSdkApi.Scripts.Utils.PreferenceUtils.PrivateKey = a.PrivateKey;
        NftSdkApi.Scripts.Utils.PreferenceUtils.PublicKey = a.Address;
    }

    /// <summary>Opens the token screens for the AR object as a tap does and shows its properties.</summary>
    protected TokenScreensLayout.Screens Open(int arId, Action<NftSdkApi.Scripts.Models.ArObject>? change = null)
    {
        var screens = Load(arId, change);
        Run(screens.Properties.Show);
        return screens;
    }

    /// <summary>Opens the token screens for the AR object as a tap does, up to its properties' showing.</summary>
    protected TokenScreensLayout.Screens Load(int arId, Action<NftSdkApi.Scripts.Models.ArObject>? change = null)
    {
        App.NftEvent.RemoveAllListeners();
        Assert.True(NftSceneOpener.LoadNftSceneWithCheck(arId, [arId]));
        App.NftEvent.AddListener((id, status) => HandBacks.Add((id, status)));
        StepUntil(() => SceneObject.FindFirstOfType<PropertiesUIManager>() is not null, "The token screens did not load.");
        var properties = SceneObject.FindFirstOfType<PropertiesUIManager>()!;
        // The entry checks run first, as they do after a tap.
        var checks = SceneObject.FindFirstOfType<NftSceneValidator>();
        StepUntil(() => checks?.Sequence is { IsCompleted: true }, "The entry checks did not end.");
        var ar = new ArMapper().Map(Run(() => Ars.GetArAsync(arId)))!;
        change?.Invoke(ar);
        App.CurrentArObject = ar;
        return Screens(properties);
    }

    static TokenScreensLayout.Screens Screens(PropertiesUIManager p)
    {
        var host = p.SceneObject;
        return new TokenScreensLayout.Screens(host, p, host.GetComponent<BuyUIManager>()!, host.GetComponent<LoginWarningUIManager>()!,
            host.GetComponent<NoTokenLinkUIManager>()!, host.GetComponent<TokenSelectUIManager>()!, host.GetComponent<TokenConfirmUIManager>()!,
            host.GetComponent<RemoveTokenLinkConfirmUIManager>()!, p._loadingPanelManager!);
    }

    /// <summary>The account's client on the local chain, signing with its key.</summary>
    protected Nethereum.Web3.Web3 Client(int account) =>
        new(new Nethereum.Web3.Accounts.Account(Stage.Account(account).PrivateKey, Stage.Chain.ChainId), Stage.Chain.Url);

    /// <summary>The token's owner lists it on the chain at a new price; the records are not told.</summary>
    protected void ListOnChain(int owner, int tokenId, int price)
    {
        var address = Stage.Account(owner).Address;
        Run(() => new Ovarek.Facades.TraderApi(_ => address).AddOfferAsync(
            new Ovarek.Facades.AddOfferModelTraderApi { ContractAddress = Simple, Id = tokenId, Price = price, Creator = address },
            "medium", App.NetworkName.ToString(), Client(owner)), 30);
    }

    /// <summary>The gallery's owner changes a token's price per copy on the chain; the records are not told.</summary>
    protected void RepriceGalleryOnChain(int tokenId, decimal price)
    {
        var address = Stage.Account(Admin).Address;
        Run(() => new Ovarek.Facades.GalleryApi(_ => address).ChangePricePerTokenAsync(
            new Ovarek.Facades.ChangePriceModel { TokenId = tokenId, Price = price }, App.NetworkName.ToString(), Client(Admin)), 30);
    }

    /// <summary>Changes the price in the token's record only.</summary>
    protected void SetRecordPrice(string contract, int tokenId, decimal price)
    {
        var mapper = new NftMapper();
        var token = mapper.Map(Run(() => Nfts.GetNftAsync(contract, tokenId)))!;
        token.Price = price;
        Assert.NotNull(Run(() => Nfts.UpdateNftAsync(contract, tokenId, mapper.MapToUpdate(token)!)));
    }

    protected System.Numerics.BigInteger Nonce(int account) =>
        Run(async () => (await new Nethereum.Web3.Web3(Stage.Chain.Url).Eth.Transactions.GetTransactionCount.SendRequestAsync(Stage.Account(account).Address)).Value);

    /// <summary>Taps twice within one frame; checks that the second did nothing and lets the first run out.</summary>
    protected void TapTwiceInOneFrame(Func<Task> tap)
    {
        Task first = null!, second = null!;
        Loop.Post(() =>
        {
            first = tap();
            second = tap();
        });
        Loop.Step(1.0 / 60);
        Assert.True(second.IsCompletedSuccessfully);
        StepUntil(() => first.IsCompleted, "The first tap's operation did not end.");
        first.GetAwaiter().GetResult();
        StepUntilClosed();
    }

    protected bool SceneLoaded => LoadedCopies(NftSceneOpener.NftScreensScene) > 0;

    /// <summary>Lets a close that animates finish and the unload complete.</summary>
    protected void StepUntilClosed() => StepUntil(() => !SceneLoaded, "The token screens did not close.");

    protected IEnumerable<RecordedRequest> Writes =>
        CacheRequests.All.Where(r => r.Method is "PATCH" or "POST" or "DELETE");
}
