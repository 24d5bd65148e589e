/*
 * Times one fetch of record 9001 over loopback HTTP, client and server in the same process. Setup
 * starts the server on a database in a fresh temporary folder and builds the client from the
 * server's address; the benchmark calls share both. A fetch that yields null throws, so an empty
 * answer can't pass as a fast one.
 */
using BenchmarkDotNet.Attributes;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;

namespace Ovarek.Bench.NftCore;

/// <summary>One AR record with its token, fetched from the cache stand-in on loopback through the client.</summary>
[MemoryDiagnoser]
public class CacheServiceBenchmarks
{
    string folder = "";
    RunningStandIn server = null!;
    CacheArService client = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        folder = Path.Combine(Path.GetTempPath(), "ovarek-bench-cache-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the client below must take its address from
        // the started server.
        server = NftCacheServer.StartAsync(new NftCacheOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "cache.db"),
            SeedPath = Path.Combine(folder, "none.json"),
            DeployedConfigPath = Path.Combine(folder, "none.json"),
        }).GetAwaiter().GetResult();
        client = new CacheArService(server.BaseUrl);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server goes first: its database lies in the folder that is deleted next.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public async Task<ArModel?> GetArRoundTrip() =>
        await client.GetArAsync(9001) ?? throw new InvalidOperationException("No record came back.");
}
