/*
 * Serves token metadata from a small local web server and reads it back through
 * SimpleContractService.ReadMetadataAsync. The class fixture starts one MetadataServer for
 * MetadataTests and finishes InitializeAsync before the first test, so Url must not be used
 * earlier. Its request log is shared by the tests, which is why they compare counts and do not
 * expect it to be empty.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>A small server of token metadata: the members in several spellings, a missing member, and an answer
/// larger than the cap.</summary>
public sealed class MetadataServer : IAsyncLifetime
{
    public RunningStandIn Server { get; private set; } = null!;
    public RequestLog Requests { get; } = new();
    public string Url(string path) => Server.BaseUrl + path;

    public async Task InitializeAsync() =>
        Server = await StandInHost.StartAsync(0, app =>
        {
            Requests.Install(app);
            app.MapGet("/lower.json", () => Results.Text("""{"name":"Sunrise","description":"Over the bay","image":"http://x/1.png"}""", "application/json"));
            app.MapGet("/upper.json", () => Results.Text("""{"Name":"Sunrise","Description":"Over the bay","IMAGE":"http://x/1.png"}""", "application/json"));
            app.MapGet("/nodescription.json", () => Results.Text("""{"name":"Sunrise","image":"http://x/1.png"}""", "application/json"));
            // The name alone fills MetadataMaxBytes with one-byte letters; the JSON around it adds
            // 11 bytes and takes the answer over the cap.
            app.MapGet("/huge.json", () => Results.Text("{\"name\":\"" + new string('a', (int)SimpleContractService.MetadataMaxBytes) + "\"}", "application/json"));
            app.MapGet("/missing.json", () => Results.NotFound());
        });

    public Task DisposeAsync() => Server.DisposeAsync().AsTask();
}

/// <summary>Reading a token's metadata: asynchronous, http and https only, bounded in size.</summary>
public class MetadataTests(MetadataServer server) : NftTest, IClassFixture<MetadataServer>
{
    [Theory]
    [InlineData("/lower.json", "Over the bay")]
    [InlineData("/upper.json", "Over the bay")]
    [InlineData("/nodescription.json", null)]
    public void Members_are_found_whatever_their_case_and_a_missing_one_is_absent(string path, string? description)
    {
        // A missing description must come back as null, not as an empty text, while the other
        // members are still read.
        var (name, desc, image) = Run(() => SimpleContractService.ReadMetadataAsync(server.Url(path)));

        Assert.Equal(("Sunrise", description, "http://x/1.png"), (name, desc, image));
    }

    /// <summary>
    /// Text that is no address, and null, must give the same error as a scheme that is not allowed.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/meta.json")]
    [InlineData("ipfs://bafy/meta.json")]
    [InlineData("not a uri")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_asked(string? uri)
    {
        var before = server.Requests.All.Count;

        var error = Assert.Throws<InvalidOperationException>(() => Run(() => SimpleContractService.ReadMetadataAsync(uri)));

        Assert.Contains("not an http or https address", error.Message);
        Assert.Equal(before, server.Requests.All.Count);
    }

    [Theory]
    [InlineData("/huge.json")]
    [InlineData("/missing.json")]
    public void An_oversized_or_refused_answer_is_an_error(string path)
    {
        // Assert.Throws accepts this exact type only, so both the size limit and the 404 have to
        // surface as InvalidOperationException and not as an HTTP client exception.
        Assert.Throws<InvalidOperationException>(() => Run(() => SimpleContractService.ReadMetadataAsync(server.Url(path))));
    }
}
