/*
 * Sends requests through WebRequest to a LoopbackServer and checks the WebResponse that comes
 * back. Routes such as /echo and /form answer with JSON describing what arrived, so the tests can
 * compare what was sent with what was received. Failures while sending are expected as a WebResult
 * with an Error text, not as exceptions; a bad header is the exception to this and throws from
 * SetHeader. The cookie cache is static and outlives a request, so the cookie test clears it
 * before relying on its content.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Ovarek.Engine.Tests;

/// <summary>
/// xUnit builds one LoopbackServer for the class and hands it to a new instance of this class for
/// each test case, so state on the server carries over between tests.
/// </summary>
public sealed class WebRequestTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// The columns are the expected HTTP method, the key for the switch in the test, the expected
    /// content type and the body. A null content type means that the request has none.
    /// </summary>
    public static TheoryData<string, string, string?, string> Factories => new()
    {
        { "GET", "get", null, "" },
        { "DELETE", "delete", null, "" },
        { "POST", "json", "application/json", "{\"a\":1}" },
        { "PATCH", "patch", "application/json", "{\"b\":\"ü\"}" },
        { "POST", "raw", "text/csv", "x,y" },
        // A pooled array is longer than its bytes: only the bytes go out.
        { "POST", "pooled", "image/jpeg", "\u00ff\u00d8 frame" },
    };

    [Theory, MemberData(nameof(Factories))]
    public async Task Each_factory_sends_its_method_body_and_content_type(string method, string factory, string? contentType, string body)
    {
        var url = server.Url("/echo");
        // Every row fills the buffer, though only the "pooled" row sends it. It is disposed when
        // the method ends, after the send was awaited, so the memory stays valid while the request
        // reads it. For the "pooled" row it holds 10 bytes: two for each of the first two
        // characters in UTF-8, then six for " frame".
        using var pooled = PooledBytes.Copy(Encoding.UTF8.GetBytes(body));
        // The "raw" key has no arm of its own and takes the default one, so a misspelt key in the
        // table would silently be sent as a raw POST.
        var request = factory switch
        {
            "pooled" => WebRequest.Post(url, pooled.Memory, contentType),
            "get" => WebRequest.Get(url),
            "delete" => WebRequest.Delete(url),
            "json" => WebRequest.PostJson(url, body),
            "patch" => WebRequest.Patch(url, body),
            _ => WebRequest.Post(url, Encoding.UTF8.GetBytes(body), contentType),
        };

        var response = await request.SendAsync();

        Assert.Equal(WebResult.Success, response.Result);
        Assert.True(response.IsSuccess);
        Assert.Null(response.Error);
        Assert.Equal(200, response.StatusCode);
        var echo = LoopbackServer.Json(response);
        Assert.Equal(method, echo.GetProperty("method").GetString());
        // GET and DELETE expect null here. GetProperty throws on a missing name, so the server has
        // to write the property even when there is no content type.
        Assert.Equal(contentType, echo.GetProperty("contentType").GetString());
        Assert.Equal(body, echo.GetProperty("body").GetString());
    }

    [Fact]
    public async Task Headers_arrive_and_content_headers_go_to_the_body()
    {
        // The type given to Post is only a starting value: the later SetHeader call for
        // Content-Type has to win, or the server would report text/plain.
        var request = WebRequest.Post(server.Url("/echo"), Encoding.UTF8.GetBytes("{}"), "text/plain")
            .SetHeader("Accept", "application/vnd.tandrel.v2+json")
            .SetHeader("user-agent", "Linux KVO, Device: Desktop")
            .SetHeader("X-Replaced", "first")
            .SetHeader("x-replaced", "second")
            .SetHeader("Content-Type", "application/json");

        var response = await request.SendAsync();
        // Passing the error as the message makes a failed run show why the request failed.
        Assert.True(response.IsSuccess, response.Error);
        // JSON property lookup is case-sensitive, so the lower-case names below rely on the server
        // reporting header names in lower case.
        var headers = LoopbackServer.Json(response).GetProperty("headers");

        Assert.Equal("application/vnd.tandrel.v2+json", headers.GetProperty("accept").GetString());
        Assert.Equal("Linux KVO, Device: Desktop", headers.GetProperty("user-agent").GetString());
        // The two names differ only in case and count as one header, so the second value replaces
        // the first instead of being appended to it.
        Assert.Equal("second", headers.GetProperty("x-replaced").GetString());
        Assert.Equal("application/json", headers.GetProperty("content-type").GetString());
    }

    /// <summary>
    /// The rows cover a full line break and a bare line feed in the value, then a space, a colon
    /// and nothing at all in the name.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nX-Injected: 1")]
    [InlineData("X-Bad", "a\nb")]
    [InlineData("Bad Name", "a")]
    [InlineData("Bad:Name", "a")]
    [InlineData("", "a")]
    public void A_header_that_would_split_the_request_is_refused(string name, string value)
    {
        // The exception must come from SetHeader itself, as nothing here sends the request.
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => WebRequest.Get(server.Url("/echo")).SetHeader(name, value));
    }

    [Fact]
    public async Task Answer_headers_can_be_looked_up_ignoring_case()
    {
        var response = await WebRequest.Get(server.Url("/answer-headers")).SendAsync();

        Assert.Equal("42", response.GetHeader("x-answer"));
        Assert.Equal("42", response.Headers["X-ANSWER"]);
        // Several values under one name are read as a single string joined by a comma and a space.
        Assert.Equal("a, b", response.GetHeader("X-Many"));
        // Only the start is compared, because a charset may follow the media type.
        Assert.StartsWith("application/json", response.GetHeader("Content-Type"));
        // An absent header gives null, not an exception or an empty string.
        Assert.Null(response.GetHeader("X-Absent"));
    }

    [Fact]
    public async Task Multipart_parts_arrive_in_order_with_names_file_names_and_content_types()
    {
        // The bytes include a zero and, in the middle, a line break followed by two dashes, which
        // is how a multipart delimiter line begins. The part must still arrive whole, so text
        // handling or a loose search for the boundary would break it.
        var jpeg = new byte[] { 0xFF, 0xD8, 0x00, 0x0D, 0x0A, 0x2D, 0x2D, 0xFF, 0xD9 };
        var form = new MultipartForm()
            .AddFile("image", jpeg, "test.jpg", "image/jpeg")
            .AddText("description", "{\"gps\":{\"latitude\":55.75124},\"rotation\": 90,\"mirrored\": false}")
            .AddText("hint", "ünï");

        var response = await WebRequest.PostForm(server.Url("/form"), form).SendAsync();

        Assert.True(response.IsSuccess, response.Error);
        var parts = LoopbackServer.Json(response).EnumerateArray().ToArray();
        // The order is compared as well as the names, so a form that grouped files apart from
        // texts would fail.
        Assert.Equal(["image", "description", "hint"], parts.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal("test.jpg", parts[0].GetProperty("fileName").GetString());
        Assert.Equal("image/jpeg", parts[0].GetProperty("contentType").GetString());
        // The server returns the content of a part as Base64, which lets binary data pass through
        // the JSON answer unchanged.
        Assert.Equal(jpeg, Convert.FromBase64String(parts[0].GetProperty("data").GetString()!));
        // A text part must carry no file name at all, which shows up as a JSON null and not as an
        // empty string.
        Assert.Equal(JsonValueKind.Null, parts[1].GetProperty("fileName").ValueKind);
        Assert.Equal("{\"gps\":{\"latitude\":55.75124},\"rotation\": 90,\"mirrored\": false}",
            Encoding.UTF8.GetString(Convert.FromBase64String(parts[1].GetProperty("data").GetString()!)));
        Assert.Equal("ünï", Encoding.UTF8.GetString(Convert.FromBase64String(parts[2].GetProperty("data").GetString()!)));
    }

    [Fact]
    public async Task Names_with_quotes_or_line_breaks_stay_inside_their_part_header()
    {
        // Written unescaped, this file name would close its quoted value early, add a second name
        // and start a header line of its own.
        var form = new MultipartForm()
            .AddFile("file", [1], "evil\"; name=\"other\r\nX-Injected: 1.png", "image/png");

        // Single also proves that the odd file name did not make the server see a second part.
        var part = LoopbackServer.Json(await WebRequest.PostForm(server.Url("/form"), form).SendAsync()).EnumerateArray().Single();

        Assert.Equal("file", part.GetProperty("name").GetString());
        // The quote becomes %22, the carriage return %0D and the line feed %0A. Other characters,
        // such as the semicolon and the equals sign, stay as they are.
        Assert.Equal("evil%22; name=%22other%0D%0AX-Injected: 1.png", part.GetProperty("fileName").GetString());
    }

    /// <summary>
    /// The status tells how far the exchange came: 0 when no headers arrived before the time ran
    /// out, 200 when they had arrived and only the body was missing.
    /// </summary>
    [Theory]
    [InlineData("/slow", 0)]
    [InlineData("/stall-body", 200)] // headers came, the body never ends
    public async Task A_time_out_ends_as_a_connection_error(string path, long status)
    {
        var request = WebRequest.Get(server.Url(path));
        request.Timeout = 1;

        var response = await request.SendAsync();

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal("Request timeout", response.Error);
        Assert.Equal(status, response.StatusCode);
        // Data is an empty array and not null after a time-out, even when the status says 200.
        Assert.Empty(response.Data);
    }

    [Fact]
    public async Task An_abort_ends_the_request_as_a_connection_error()
    {
        var request = WebRequest.Get(server.Url("/slow"));
        // The task is kept and awaited only after Abort, because awaiting it here would wait on
        // the slow answer first. The abort then ends the task with a normal response; the await
        // does not throw.
        var sending = request.SendAsync();
        request.Abort();

        var response = await sending;

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal("Request aborted", response.Error);
    }

    /// <summary>
    /// Error takes the form of an HTTP status line, with the code and its reason phrase. The 302
    /// row expects the redirect itself as the answer.
    /// </summary>
    [Theory]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(302, "HTTP/1.1 302 Found")]
    public async Task A_status_outside_2xx_is_a_protocol_error_with_the_body_readable(int status, string error)
    {
        var response = await WebRequest.Get(server.Url($"/status/{status}")).SendAsync();

        Assert.Equal(WebResult.ProtocolError, response.Result);
        Assert.False(response.IsSuccess);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(error, response.Error);
        // A protocol error still carries its body, so callers can read the details a server sends
        // along with the failure.
        Assert.Equal($"body of {status}", response.Text);
    }

    /// <summary>
    /// 204 means that there is no content, so success must not depend on a body being present.
    /// </summary>
    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    public async Task Every_2xx_status_is_a_success(int status)
    {
        var response = await WebRequest.Get(server.Url($"/status/{status}")).SendAsync();

        Assert.Equal(WebResult.Success, response.Result);
        Assert.Equal(status, response.StatusCode);
    }

    [Theory]
    [InlineData("gzip", false)]
    [InlineData("deflate", false)]
    [InlineData("br", false)]
    [InlineData("gzip", true)] // some callers name the encodings themselves
    [InlineData("br", true)]
    public async Task Compressed_answers_are_decoded(string encoding, bool namedByCaller)
    {
        var request = WebRequest.Get(server.Url($"/compressed/{encoding}"));
        // A caller who sets Accept-Encoding must still get decoded text, so decoding cannot depend
        // on the client having added that header itself.
        if (namedByCaller) request.SetHeader("Accept-Encoding", "gzip, deflate, br");

        var response = await request.SendAsync();

        Assert.True(response.IsSuccess, response.Error);
        Assert.Equal(LoopbackServer.CompressedText, response.Text);
    }

    [Fact]
    public async Task A_broken_compressed_body_is_a_data_processing_error()
    {
        var response = await WebRequest.Get(server.Url("/broken-gzip")).SendAsync();

        // The connection and the status were fine and only the decoding failed. That is why the
        // result differs from ConnectionError and the status stays 200.
        Assert.Equal(WebResult.DataProcessingError, response.Result);
        Assert.Equal(200, response.StatusCode);
        Assert.False(string.IsNullOrEmpty(response.Error));
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_error_without_status()
    {
        // Port 0 lets the system pick a free port. Starting and stopping the listener yields a
        // port number on which nothing listens any more; the number has to be read before Stop.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var response = await WebRequest.Get($"http://127.0.0.1:{port}/api/v2/server_timestamp").SendAsync();

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal(0, response.StatusCode);
        // The message comes from the operating system and differs between platforms, so only the
        // word they share is looked for.
        Assert.Contains("refused", response.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The rows are text with a space in it, an empty string, a scheme other than HTTP and a path
    /// without a host. On Unix, .NET can parse the last one as an absolute file URI, so testing for
    /// an absolute URI alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("custom url/api/v2/server_timestamp")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public async Task A_malformed_url_is_a_connection_error(string url)
    {
        // Get accepts each of these strings without throwing; the problem shows only in the
        // response.
        var response = await WebRequest.Get(url).SendAsync();

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal(0, response.StatusCode);
        Assert.StartsWith("Malformed URL", response.Error);
    }

    [Fact]
    public async Task Cookies_are_kept_until_the_cache_is_cleared()
    {
        // Clears what earlier requests may have left in the shared cache.
        WebRequest.ClearCookieCache();
        await WebRequest.Get(server.Url("/cookie/set")).SendAsync();
        Assert.Equal("session=abc", (await WebRequest.Get(server.Url("/cookie/echo")).SendAsync()).Text);

        WebRequest.ClearCookieCache();

        // The same server is asked again, so an empty echo shows that the cookie was gone on the
        // client side.
        Assert.Equal("", (await WebRequest.Get(server.Url("/cookie/echo")).SendAsync()).Text);
        // Clearing empties the cache but does not switch it off: a cookie set afterwards is kept
        // again.
        await WebRequest.Get(server.Url("/cookie/set")).SendAsync();
        Assert.Equal("session=abc", (await WebRequest.Get(server.Url("/cookie/echo")).SendAsync()).Text);
    }

    [Fact]
    public async Task A_routine_waits_on_the_operation_until_the_body_is_in()
    {
        var request = WebRequest.Get(server.Url("/big"));
        var operation = request.Send();
        // Sending twice must not start a second request. Both Send and SendAsync hand back the
        // operation, or its task, that is already running.
        Assert.Same(operation, request.Send());
        Assert.Same(operation.Task, request.SendAsync());

        var progress = new List<float>();
        while (operation.KeepWaiting)
        {
            // Response stays null for as long as KeepWaiting is true, so a routine may read it
            // only after the loop.
            Assert.Null(operation.Response);
            progress.Add(operation.Progress);
            await Task.Delay(1);
        }

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        // A list equal to its own sorted copy never falls, so progress may stand still but not go
        // back. If the request finished before the first check, the list is empty and this passes
        // too.
        Assert.Equal(progress.Order(), progress);
        var response = operation.Response!;
        Assert.Equal(LoopbackServer.BigSize, response.Data.Length);
        Assert.Equal(15, response.Data[^1]);
    }

    [Fact]
    public async Task A_request_completes_while_the_calling_context_is_busy()
    {
        // The frame loop's context runs continuations only between frames; the body must not wait for it.
        var previous = SynchronizationContext.Current;
        // Declared outside the try block so that it can be awaited after the old context is back.
        Task<WebResponse> sending;
        try
        {
            SynchronizationContext.SetSynchronizationContext(new StalledContext());
            sending = WebRequest.Get(server.Url("/big")).SendAsync();
        }
        finally
        {
            // Restored before the await below. Otherwise the test's own continuation would be
            // posted to the stalled context and never run.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // If the request did depend on the context it would hang; the limit turns that into a
        // TimeoutException.
        var response = await sending.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(LoopbackServer.BigSize, response.Data.Length);
    }

    /// <summary>A context that never runs what is posted to it.</summary>
    sealed class StalledContext : SynchronizationContext
    {
        /// <summary>
        /// The callback is dropped, so an await that captured this context never resumes.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) { }
        public override void Send(SendOrPostCallback d, object? state) { }
    }
}
