/*
 * Checks the limits that WebRequest puts on time, answer size and redirects, against the shared
 * LoopbackServer and, for time-outs, a SilentServer. Time-out tests replace the static
 * WebRequest.Clock with a fake one and move it by hand, so a bound of 50 s takes no such wait.
 * Clock and setting overrides are static, and Dispose puts them back after each test case so that
 * the next starts from the defaults. Redirect tests compare what the server received as well as
 * the answer, because a body sent twice might not show in the response.
 */
using Microsoft.Extensions.Time.Testing;

namespace Ovarek.Engine.Tests;

/// <summary>Every request ends: a time-out it cannot go without, a size bound on its answer, and redirects that
/// stay on the same origin and never carry the body again.</summary>
public sealed class WebRequestBoundsTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Counts real time, unlike clock, so a request that fails to end fails the test instead of
    /// hanging the run.
    /// </summary>
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);
    readonly FakeTimeProvider clock = new();

    public void Dispose()
    {
        WebRequest.Clock = TimeProvider.System;
        BuildSettings.ClearOverride(WebRequest.TimeoutSetting);
        BuildSettings.ClearOverride(WebRequest.MaxBodySetting);
    }

    [Theory]
    [InlineData(null, null, 30)]   // nobody set one: the default
    [InlineData(null, "12", 12)]   // the setting
    [InlineData(50, null, 50)]     // a caller lengthens it
    [InlineData(5, "12", 5)]       // or shortens it
    public async Task A_silent_server_ends_in_a_time_out_at_the_bound(int? callerSeconds, string? setting, int bound)
    {
        WebRequest.Clock = clock;
        // Set before the request is created, so the override is in place whether it is read then
        // or on sending.
        if (setting is not null) BuildSettings.Override(WebRequest.TimeoutSetting, setting);
        using var silent = new SilentServer();
        var request = WebRequest.Get(silent.Url + "/api/v2/server_timestamp");
        if (callerSeconds is { } seconds) request.Timeout = seconds;

        var sending = request.SendAsync();
        // The fake clock must not move before the request is under way: a time-out begun after the
        // advance would count from the later time and miss the bound.
        await silent.FirstConnection.WaitAsync(Guard);
        // One millisecond short of the bound the request must still be open, and the last
        // millisecond must end it, which pins the bound from both sides.
        clock.Advance(TimeSpan.FromSeconds(bound) - TimeSpan.FromMilliseconds(1));
        Assert.False(sending.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        var response = await sending.WaitAsync(Guard);

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal(WebRequest.TimeoutError, response.Error);
        // No HTTP answer arrived, so there is no status to report.
        Assert.Equal(0, response.StatusCode);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_time_out_cannot_be_taken_away(int seconds)
    {
        var request = WebRequest.Get(server.Url("/status/200"));

        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = seconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxBodyBytes = seconds);
        // The refused values leave the earlier time-out in place.
        Assert.Equal(WebRequest.DefaultTimeoutSeconds, request.Timeout);
    }

    [Theory]
    [InlineData("length")]  // refused on the announced length
    [InlineData("chunked")] // no length: refused while it streams in
    [InlineData("gzip")]    // about 1 KB on the wire, past the bound once decompressed
    public async Task A_body_past_the_bound_is_refused_with_its_reason(string kind)
    {
        var request = WebRequest.Get(server.Url($"/sized/{kind}/{300 * 1024}"));
        // The body is 307200 bytes against a bound of 102400, so each kind is well past it.
        request.MaxBodyBytes = 100 * 1024;

        var response = await request.SendAsync();

        Assert.Equal(WebResult.DataProcessingError, response.Result);
        Assert.Equal("The answer is larger than the limit of 102400 bytes.", response.Error);
        // The part read before the refusal is not handed out, so a caller cannot mistake it for a
        // whole answer.
        Assert.Empty(response.Data);
    }

    [Theory]
    [InlineData("chunked")]
    [InlineData("gzip")]
    public async Task Without_a_bound_of_its_own_a_request_keeps_to_the_setting(string kind)
    {
        BuildSettings.Override(WebRequest.MaxBodySetting, "65536");

        // One byte over is refused and exactly 65536 is accepted, so the bound itself is still
        // allowed. For gzip both sizes count after decompression.
        var over = await WebRequest.Get(server.Url($"/sized/{kind}/{65537}")).SendAsync();
        var at = await WebRequest.Get(server.Url($"/sized/{kind}/{65536}")).SendAsync();

        Assert.Equal("The answer is larger than the limit of 65536 bytes.", over.Error);
        Assert.True(at.IsSuccess, at.Error);
        Assert.Equal(65536, at.Data.Length);
    }

    [Fact]
    public async Task The_default_bound_is_a_few_megabytes()
    {
        // Gzip keeps the transfer small, as the body is one repeated letter.
        var over = await WebRequest.Get(server.Url($"/sized/gzip/{WebRequest.DefaultMaxBodyBytes + 1}")).SendAsync();

        Assert.Equal(WebResult.DataProcessingError, over.Result);
        Assert.Equal($"The answer is larger than the limit of {WebRequest.DefaultMaxBodyBytes} bytes.", over.Error);
    }

    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_get_follows_a_redirect_on_the_same_origin(int status)
    {
        // The Location is a bare path, which the client has to resolve against the address it
        // asked.
        var response = await WebRequest.Get(server.Url($"/redirect/{status}?to=/landing")).SendAsync();

        Assert.True(response.IsSuccess, response.Error);
        Assert.Equal("GET landed with \"\"", response.Text);
    }

    [Theory]
    [InlineData("GET", 302)]
    [InlineData("PATCH", 307)]
    [InlineData("PATCH", 302)]
    [InlineData("POST", 303)]
    public async Task A_redirect_to_another_origin_is_handed_back_unfollowed(string method, int status)
    {
        // A second server differs just in its port, and that is enough to make it another origin.
        var other = new LoopbackServer();
        await other.InitializeAsync();
        try
        {
            // Escaping keeps the whole target as one value of the "to" query.
            var target = Uri.EscapeDataString(other.Url("/landing"));
            var url = server.Url($"/redirect/{status}?to={target}");
            var request = method switch
            {
                "GET" => WebRequest.Get(url),
                "PATCH" => WebRequest.Patch(url, "{\"secret\":1}"),
                _ => WebRequest.PostJson(url, "{\"secret\":1}"),
            };

            var response = await request.SendAsync();

            Assert.Equal(WebResult.ProtocolError, response.Result);
            Assert.Equal(status, response.StatusCode);
            // The status alone would not prove that the target was left alone; the other server's
            // empty record does. A POST with 303 is followed on the same origin, so here it is the
            // origin that stops it.
            Assert.Empty(other.Received);
        }
        finally
        {
            // This server is not the fixture, so the test must stop it itself, even when an
            // assertion fails.
            await other.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("PATCH", 307)]
    [InlineData("PATCH", 308)]
    [InlineData("PATCH", 302)]
    [InlineData("POST", 307)]
    public async Task A_redirect_that_would_send_the_body_again_is_not_followed(string method, int status)
    {
        var url = server.Url($"/redirect/{status}?to=/landing");
        var request = method == "PATCH" ? WebRequest.Patch(url, "{\"once\":1}") : WebRequest.PostJson(url, "{\"once\":1}");
        // The fixture's record still holds requests of earlier tests, so the count is taken first
        // and those entries are skipped below.
        var before = server.Received.Count;

        var response = await request.SendAsync();

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(WebResult.ProtocolError, response.Result);
        // One entry means that the redirect was asked once and /landing was not reached. PATCH
        // with 302 belongs here because it is not turned into a GET as a POST is.
        Assert.Equal([$"{method} /redirect/{status}"], server.Received.Skip(before));
    }

    [Theory]
    [InlineData(303)]
    [InlineData(302)]
    public async Task A_post_redirected_to_see_another_page_goes_on_as_a_get_without_its_body(int status)
    {
        var before = server.Received.Count;

        var response = await WebRequest.PostJson(server.Url($"/redirect/{status}?to=/landing"), "{\"once\":1}").SendAsync();

        // The landing page echoes method and body, so the empty quotes show that the JSON was
        // dropped along with the POST.
        Assert.Equal("GET landed with \"\"", response.Text);
        Assert.Equal([$"POST /redirect/{status}", "GET /landing"], server.Received.Skip(before));
    }
}
