/*
 * Starts a local chain once, binds a gallery service to its deployed contract and then times a
 * single price query over it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using Ovarek.Devstack;
using Project.Contracts.Gallery;

namespace Ovarek.Bench.Contracts;

/// <summary>One query round trip through the binding to the local chain (ganache on loopback).</summary>
public class ChainQueryBenchmarks
{
    LocalChain? chain;
    GalleryService gallery = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Blocks until the chain is up, since its accounts, URL and contract addresses are read
        // right after.
        chain = LocalChain.StartAsync().GetAwaiter().GetResult();
        var account = chain.Accounts[1];
        var web3 = new Web3(new Account(account.PrivateKey, chain.ChainId), chain.Url);
        gallery = new GalleryService(web3, chain.Contracts["GALLERY_CONTRACT_ADDRESS"], account.Address);
    }

    /// <summary>
    /// The chain is still null if starting it failed, hence the conditional call.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => chain?.Dispose();

    [Benchmark]
    public Task<BigInteger> TokenPriceQuery() => gallery.TokenPriceQueryAsync(1);
}
