using Microsoft.Extensions.Time.Testing;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Engine;
using Ovarek.Engine.Tests;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Cache;

/// <summary>The NFT cache client against a service that accepts and never answers: every call ends at the
/// request time-out with its "Timeout" line, as a refused one would with its own.</summary>
public sealed class CacheSilentServerTests : NftTest
{
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);
    readonly FakeTimeProvider clock = new();
    readonly SilentServer silent = new();

    public CacheSilentServerTests() => WebRequest.Clock = clock;

    public override void Dispose()
    {
        WebRequest.Clock = TimeProvider.System;
        silent.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("GET list")]
    [InlineData("POST")]
    [InlineData("PATCH")]
    [InlineData("DELETE")]
    public async Task A_silent_cache_ends_each_call_at_the_time_out(string call)
    {
        var service = new CacheArService(silent.Url);
        Task work = call switch
        {
            "GET" => service.GetArAsync(9001),
            "GET list" => service.GetArsAsync([9001, 9002]),
            "POST" => service.CreateArAsync(new ArModelCreate()),
            "PATCH" => service.UpdateArAsync(9001, new ArModelUpdate { Published = true }),
            _ => service.DeleteArAsync(9001),
        };
        await silent.FirstConnection.WaitAsync(Guard);

        clock.Advance(TimeSpan.FromSeconds(WebRequest.DefaultTimeoutSeconds) - TimeSpan.FromMilliseconds(1));
        Assert.False(work.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        var failure = await Record.ExceptionAsync(() => work.WaitAsync(Guard));

        Assert.True(Logs.Contains(LogLevel.Error, "Unexpected response code. Response code is " + HttpRequestsWrapper.Timeout),
            string.Join("\n", Logs.Messages));
        // Only a delete reports its failure to the caller; the others end with no record.
        Assert.Equal(call == "DELETE", failure is HttpRequestException);
    }
}
