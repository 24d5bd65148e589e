/*
 * Compares a token purchase through the contract service with the same kind of calls made
 * directly. Setup starts a local chain, writes its contract addresses, URL and chain id into a
 * configuration served over HTTP, and steps a frame loop until the service context is ready.
 * Before each iteration List offers token 2 from the seller and gives the context the buyer's key;
 * afterwards Swap exchanges the roles, since the token has changed hands. Both benchmarks wait by
 * stepping the same loop, so that cost is on both sides.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Facades;
using Ovarek.Nft.Core;
using Token.Contracts.Contracts.QV_Trader;

namespace Ovarek.Bench.NftCore;

// A benchmark drives its work to the end on its own thread: blocking is the point.
#pragma warning disable RS0030

/// <summary>One trader purchase on the local chain through the contract service (configuration, gas price,
/// estimate, send, completion status, receipt), beside the same round trips made bare, so that the difference
/// is what the program adds. Token 2 goes back and forth between two accounts, one listing it again before
/// each purchase.</summary>
public class TraderPurchaseBenchmarks
{
    LocalChain chain = null!;
    RunningStandIn config = null!;
    FrameLoop loop = null!;
    NftAppParameters context = null!;
    string folder = "";
    string simple = "", trader = "";
    /// <summary>
    /// Indices into chain.Accounts. They must name the token's next buyer and its present owner, or
    /// the listing in List is made by an account that doesn't hold the token.
    /// </summary>
    int buyer = 2, seller = 1;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ovarek-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Data folder, preferences and key file are redirected before the context is created, so
        // the run works on its own folder and not on the user's data.
        AppPaths.OverrideDataFolder(folder);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)));
        EncryptionUtils.DataKeyPath = Path.Combine(folder, EncryptionUtils.DataKeyFileName);
        Log.SetConsoleEnabled(false);
        chain = LocalChain.StartAsync().GetAwaiter().GetResult();
        simple = chain.Contracts["SIMPLE_CONTRACT_ADDRESS"];
        trader = chain.Contracts["TRADER_CONTRACT_ADDRESS"];

        var document = ConfigDocument.Sample();
        // Every network name gets the same local contract addresses, and below the same URL and
        // chain id, so whichever network is looked up leads to the local chain.
        foreach (var member in new[] { "SIMPLE_CONTRACT_ADDRESS", "SPLITTER_CONTRACT_ADDRESS", "TRADER_CONTRACT_ADDRESS", "AUCTIONEER_CONTRACT_ADDRESS", "GALLERY_CONTRACT_ADDRESS" })
            foreach (var n in ConfigDocument.Networks) document[member]![n] = chain.Contracts[member];
        foreach (var n in ConfigDocument.Networks)
        {
            document["URL"]![n] = chain.Url;
            document["CHAIN_ID"]![n] = chain.ChainId;
        }
        var path = Path.Combine(folder, "config.json");
        File.WriteAllText(path, document.ToJsonString());
        // The file must be written before the server starts with its path. The seed path adds
        // ".none", a name that Setup never creates.
        config = ChainConfigServer.StartAsync(new ChainConfigOptions { Port = 0, DeployedConfigPath = path, SeedPath = path + ".none" }).GetAwaiter().GetResult();
        FacadeSettings.BlockchainServiceUrl = config.BaseUrl;
        // The context reads its settings as it starts, so the service URL and the network are set
        // before the component is added.
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, config.BaseUrl);
        PreferenceUtils.Network = Network.ethereum_test;

        loop = new FrameLoop();
        context = new SceneObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        // Start-up advances only while the loop is stepped; blocking on it here without stepping
        // would never make it ready.
        if (!loop.StepUntil(() => context.IsReady, 30, realTime: true)) throw new InvalidOperationException("The context did not start.");
        context.AuthorizationType = AuthorizationType.PrivateKey;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        config.Dispose();
        chain.Dispose();
        // A file still held open makes the delete throw IOException; a leftover temporary folder
        // is accepted rather than failing the run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs outside the measured time. BenchmarkDotNet defaults to one invocation per iteration
    /// when an iteration setup exists, and that is needed here: one listing serves one purchase.
    /// </summary>
    [IterationSetup]
    public void List()
    {
        var owner = chain.Accounts[seller];
        var web3 = new Web3(new Account(owner.PrivateKey, chain.ChainId), chain.Url);
        web3.TransactionManager.UseLegacyAsDefault = true;
        web3.TransactionManager.DefaultGas = 400_000;
        new QvTraderService(web3, trader, owner.Address)
            .AddOfferRequestAndWaitForReceiptAsync(simple, 2, 150, chain.Accounts[1].Address, 20_000_000_000).GetAwaiter().GetResult();
        context.UserPrivateKey = chain.Accounts[buyer].PrivateKey;
    }

    /// <summary>
    /// With buyer 2 and seller 1, account 2 owns the token after the purchase, so the next round
    /// has seller 2 and buyer 1.
    /// </summary>
    [IterationCleanup]
    public void Swap() => (buyer, seller) = (seller, buyer);

    [Benchmark(Baseline = true)]
    public void BareRoundTrips()
    {
        var account = chain.Accounts[buyer];
        var web3 = new Web3(new Account(account.PrivateKey, chain.ChainId), chain.Url);
        web3.TransactionManager.UseLegacyAsDefault = true;
        web3.TransactionManager.DefaultGas = 400_000;
        // The calls run one after the other on the thread pool while this thread steps the loop.
        // The order matters: the status and receipt requests need the hash that the purchase
        // returns.
        var work = Task.Run(async () =>
        {
            await WebRequest.Get(config.BaseUrl + "/config").SendAsync();
            await WebRequest.Get(config.BaseUrl + "/showEtherscanGasPice?network=ethereum_test").SendAsync();
            var hash = await new QvTraderService(web3, trader, account.Address).PurchaseRequest(simple, 2, 20_000_000_000);
            await WebRequest.Get(config.BaseUrl + "/getTxStatus?network=ethereum_test&tx=" + hash).SendAsync();
            await web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash);
        });
        if (!loop.StepUntil(() => work.IsCompleted, 30, realTime: true)) throw new TimeoutException();
        // A failed task also counts as completed, so this rethrows its exception instead of timing
        // a failure as a result.
        work.GetAwaiter().GetResult();
    }

    [Benchmark]
    public void ServicePurchase()
    {
        Task? work = null;
        // The purchase starts when the loop runs the posted action. Until then work is null, which
        // the pattern in the wait below treats as not completed.
        loop.Post(() => work = context.TraderContractService!.PurchaseAsync(2, simple));
        if (!loop.StepUntil(() => work is { IsCompleted: true }, 30, realTime: true)) throw new TimeoutException();
        work!.GetAwaiter().GetResult();
    }
}
