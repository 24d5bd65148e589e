using Nethereum.Web3;
using Ovarek.Contracts.Tests;

namespace Ovarek.Facades.Tests;

/// <summary>The local chain and the fake configuration service, with the facades pointed at the latter.</summary>
public sealed class FacadeFixture : IAsyncLifetime
{
    public ChainFixture Chain { get; } = new();
    public FakeChainConfig Config { get; private set; } = null!;
    public string DefaultConfig { get; private set; } = "";

    public async Task InitializeAsync()
    {
        await Chain.InitializeAsync();
        Config = await FakeChainConfig.StartAsync();
        DefaultConfig = FakeChainConfig.ConfigFor(Chain.Chain.Contracts, Chain.Chain.Url, Chain.Chain.ChainId);
        FacadeSettings.BlockchainServiceUrl = Config.Url;
        FacadeSettings.CacheServiceUrl = Config.Url;
    }

    public async Task DisposeAsync()
    {
        await Config.DisposeAsync();
        await Chain.DisposeAsync();
    }

    /// <summary>Fresh answers, an empty log, and a client whose chain traffic goes into the same log.</summary>
    public (Web3 Web3, RpcRecorder Recorder) Reset(int account)
    {
        ResetConfig();
        var recorder = new RpcRecorder();
        recorder.Sent = method => Config.Log.Enqueue(method);
        var web3 = Chain.Client(account, recorder);
        // Other values than the facades' own, so that their setting shows.
        web3.TransactionManager.DefaultGas = 1;
        web3.TransactionManager.DefaultGasPrice = 1;
        web3.TransactionManager.UseLegacyAsDefault = false;
        return (web3, recorder);
    }

    /// <summary>The seeded chain, the configuration service's default answers and an empty log.</summary>
    public void ResetConfig()
    {
        // A token that an earlier test bought or listed must not decide the next test's outcome.
        Task.Run(Chain.Chain.ResetAsync).GetAwaiter().GetResult();
        FacadeSettings.BlockchainServiceUrl = Config.Url;
        Config.Config = DefaultConfig;
        Config.GasStatus = 200;
        Config.GasAnswer = """{"high":"30000000000","medium":"20000000000","low":"10000000000"}""";
        Config.Log.Clear();
        while (Config.Registrations.TryDequeue(out _)) { }
        while (Config.StatusAnswers.TryDequeue(out _)) { }
    }

    public string Address(string key) => Chain.Address(key);
}

[CollectionDefinition("facades")]
public sealed class FacadeCollection : ICollectionFixture<FacadeFixture>;
