/*
 * Runs a local web server whose routes misbehave in two ways, and points the facades' static
 * service address at one of them per test. GalleryApi then asks for its configuration below that
 * address and must fail with an HttpRequestException. The address is shared by the whole process,
 * so it is saved on construction and put back on disposal.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Ovarek.Facades.Tests;

/// <summary>The facades' client keeps to the same bounds as the engine's: answers past the size bound fail,
/// however they arrive, and a redirect to another origin is not followed.</summary>
public sealed class AnswerBoundTests : IAsyncLifetime
{
    WebApplication? app;
    string url = "";
    int elsewhere;
    readonly string before = FacadeSettings.BlockchainServiceUrl;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        // A valid document padded past the bound, sent without a length.
        app.MapGet("/big/config", async (HttpContext c) =>
        {
            await c.Response.WriteAsync("{\"pad\":\"");
            var chunk = new string('a', 64 * 1024);
            // Runs until the padding alone exceeds the bound: with a bound of 128 KiB it would
            // write three chunks, 192 KiB.
            for (var sent = 0L; sent <= FacadeSettings.MaxBodyBytes; sent += chunk.Length) await c.Response.WriteAsync(chunk);
            await c.Response.WriteAsync("\"}");
        });
        app.MapGet("/away/config", (HttpContext c) =>
        {
            var other = new UriBuilder(url) { Host = "localhost", Path = "/elsewhere/config" }.Uri;
            c.Response.StatusCode = 307;
            c.Response.Headers.Location = other.ToString();
            return Task.CompletedTask;
        });
        app.MapGet("/elsewhere/config", () =>
        {
            Interlocked.Increment(ref elsewhere);
            return Results.Text("{}", "application/json");
        });
        await app.StartAsync();
        url = app.Urls.Single();
    }

    public async Task DisposeAsync()
    {
        FacadeSettings.BlockchainServiceUrl = before;
        if (app is not null) await app.DisposeAsync();
    }

    [Fact]
    public async Task An_answer_past_the_bound_fails_the_call()
    {
        FacadeSettings.BlockchainServiceUrl = url + "/big";

        var e = await Assert.ThrowsAsync<HttpRequestException>(() => new GalleryApi().GetContractAddress("eth"));

        // The message must name the bound, which tells this failure from any other failed request.
        Assert.Contains(FacadeSettings.MaxBodyBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_not_followed()
    {
        FacadeSettings.BlockchainServiceUrl = url + "/away";

        var e = await Assert.ThrowsAsync<HttpRequestException>(() => new GalleryApi().GetContractAddress("eth"));

        // The 307 itself comes back as the error's status, and the target route was not called.
        Assert.Equal(System.Net.HttpStatusCode.TemporaryRedirect, e.StatusCode);
        Assert.Equal(0, elsewhere);
    }
}
