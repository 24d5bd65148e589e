/*
 * Runs facade calls against a server that takes the connection and stays silent, with a fake clock
 * so that no test waits for real. The constructor points the static FacadeSettings at that server
 * and clock, and Dispose puts the earlier values back. Each test starts a call, waits for its
 * connection, then moves the clock to the time-out and checks how the call ends.
 */
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Ovarek.Contracts;
using Ovarek.Engine.Tests;

namespace Ovarek.Facades.Tests;

/// <summary>The facades against services that accept and never answer: each call ends at its time-out, the
/// request time-out for questions and posts and the longer upload time-out for files.</summary>
public sealed class SilentServiceTests : IDisposable
{
    /// <summary>
    /// Real time, which the fake clock does not move: a call that hangs fails its test after 20
    /// seconds.
    /// </summary>
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);
    readonly FakeTimeProvider clock = new();
    readonly SilentServer silent = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the URLs as they were
    /// before being replaced.
    /// </summary>
    readonly (string Chain, string Metadata) before = (FacadeSettings.BlockchainServiceUrl, FacadeSettings.MetadataServiceUrl);

    public SilentServiceTests()
    {
        FacadeSettings.Clock = clock;
        FacadeSettings.BlockchainServiceUrl = silent.Url;
        FacadeSettings.MetadataServiceUrl = silent.Url;
        StandardOutput.Writer = new StringWriter();
    }

    public void Dispose()
    {
        FacadeSettings.Clock = TimeProvider.System;
        (FacadeSettings.BlockchainServiceUrl, FacadeSettings.MetadataServiceUrl) = before;
        StandardOutput.Reset();
        silent.Dispose();
    }

    [Theory]
    [InlineData("contract address", false)]
    [InlineData("gallery metadata", false)]
    [InlineData("token files", true)]
    public async Task A_silent_service_ends_the_call_at_its_time_out(string call, bool upload)
    {
        Task work = call switch
        {
            "contract address" => new GalleryApi().GetContractAddress("eth"),
            "gallery metadata" => new GalleryApi().UploadMetadataAsync(new CreateMetaModel { TokenId = 3, name = "Poster" }),
            _ => new SimpleApi().UploadNftData("eth", "Poster", 7, "A poster", new MemoryStream(Encoding.UTF8.GetBytes("image")),
                "image.png", null, "", null, [], 41),
        };
        var bound = upload ? FacadeSettings.UploadTimeout : FacadeSettings.RequestTimeout;
        // The connection shows that the call is under way before the clock is moved.
        await silent.FirstConnection.WaitAsync(Guard);

        // One millisecond short of the bound the call must still be pending; the next millisecond
        // ends it, which pins the time-out from both sides.
        clock.Advance(bound - TimeSpan.FromMilliseconds(1));
        Assert.False(work.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => work.WaitAsync(Guard));
    }

    [Fact]
    public async Task A_silent_gas_price_service_gives_the_fallback_price_at_the_time_out()
    {
        var asking = new GalleryApi().ShowGasPrice("eth");
        await silent.FirstConnection.WaitAsync(Guard);

        // Here the time-out does not reach the caller as an exception: the result is the fixed
        // price 20,000,000,000.
        clock.Advance(FacadeSettings.RequestTimeout);

        Assert.Equal(new BigInteger(20_000_000_000), await asking.WaitAsync(Guard));
    }
}
