using System.Numerics;
using Nethereum.JsonRpc.Client;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using Ovarek.Devstack;

namespace Ovarek.Contracts.Tests;

/// <summary>One local chain for the whole test run, started on a free port and stopped at the end.</summary>
public sealed class ChainFixture : IAsyncLifetime
{
    public static readonly BigInteger DefaultGasPrice = 7_000_000_000;
    public const int DefaultGas = 400_000;

    LocalChain? chain;

    public LocalChain Chain => chain ?? throw new InvalidOperationException("The chain has not started");

    public string Address(string key) => Chain.Contracts[key];

    public async Task InitializeAsync() => chain = await LocalChain.StartAsync();

    public Task DisposeAsync()
    {
        chain?.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>A client that signs for the given account, with recognisable defaults and an optional recorder.</summary>
    public Web3 Client(LocalChain.ChainAccount account, RequestInterceptor? recorder = null)
    {
        var web3 = new Web3(new Account(account.PrivateKey, Chain.ChainId), Chain.Url);
        web3.TransactionManager.UseLegacyAsDefault = true;
        web3.TransactionManager.DefaultGas = DefaultGas;
        web3.TransactionManager.DefaultGasPrice = DefaultGasPrice;
        if (recorder is not null) ((ClientBase)web3.Client).OverridingRequestInterceptor = recorder;
        return web3;
    }

    public Web3 Client(int accountIndex, RequestInterceptor? recorder = null) => Client(Chain.Accounts[accountIndex], recorder);
}

[CollectionDefinition("chain")]
public sealed class ChainCollection : ICollectionFixture<ChainFixture>;
