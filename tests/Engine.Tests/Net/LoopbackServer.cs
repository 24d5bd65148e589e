/*
 * Serves the HTTP answers that the web request tests need, from a real Kestrel server inside the
 * test process. InitializeAsync maps the endpoints, starts the server and then sets BaseUrl, so
 * Url gives a usable address only after it has completed; xUnit awaits it when the class is a
 * fixture, and a test that creates a server itself must do the same and call DisposeAsync. The
 * redirect and landing handlers note their requests through Record, and Received lets a test see
 * what actually reached the server. That list is shared by all tests using the same fixture.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Ovarek.Engine.Tests;

/// <summary>A small HTTP server on 127.0.0.1 and a free port, with one endpoint per behaviour under test.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    public string Url(string path) => BaseUrl + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so several of these servers can run side by
        // side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();

        app.Map("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            return Results.Json(new
            {
                method = c.Request.Method,
                contentType = c.Request.ContentType,
                body = await reader.ReadToEndAsync(),
                headers = c.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString()),
            });
        });

        // Reports each part in order, as a server would see its headers.
        app.MapPost("/form", async (HttpContext c) =>
        {
            // The boundary may arrive in quotes, which are not part of the delimiter in the body
            // and have to go before the reader looks for it.
            var boundary = HeaderUtilities.RemoveQuotes(MediaTypeHeaderValue.Parse(c.Request.ContentType).Boundary).Value!;
            var reader = new MultipartReader(boundary, c.Request.Body);
            var parts = new List<object>();
            while (await reader.ReadNextSectionAsync() is { } section)
            {
                var disposition = ContentDispositionHeaderValue.Parse(section.ContentDisposition);
                using var body = new MemoryStream();
                // A section's body is read from the request stream itself, so it must be copied
                // before the next section is read.
                await section.Body.CopyToAsync(body);
                parts.Add(new
                {
                    disposition = section.ContentDisposition,
                    name = HeaderUtilities.RemoveQuotes(disposition.Name).Value,
                    fileName = disposition.FileName.HasValue ? HeaderUtilities.RemoveQuotes(disposition.FileName).Value : null,
                    contentType = section.ContentType,
                    data = Convert.ToBase64String(body.ToArray()),
                });
            }
            return Results.Json(parts);
        });

        // A 204 answer may not have a body, so it is made apart; another code such as 500 comes
        // with the text "body of 500".
        app.MapGet("/status/{code:int}", (int code) => code == 204 ? Results.NoContent() : Results.Text($"body of {code}", statusCode: code));

        app.MapGet("/slow", async (HttpContext c) =>
        {
            // The wait ends early when the client gives up, so a timed-out request does not hold
            // its handler for 30 s.
            await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
            return "late";
        });

        // Headers go out at once; the body never ends.
        app.MapGet("/stall-body", async (HttpContext c) =>
        {
            // 100 bytes are announced but 10 are sent, so the client has its headers and is left
            // waiting for the other 90.
            c.Response.ContentLength = 100;
            await c.Response.Body.WriteAsync(new byte[10]);
            await c.Response.Body.FlushAsync();
            await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
        });

        app.MapGet("/compressed/{encoding}", async (HttpContext c, string encoding) =>
        {
            var plain = Encoding.UTF8.GetBytes(CompressedText);
            using var packed = new MemoryStream();
            // The compressor must be disposed before packed is read, because that writes the last
            // block and trailer; leaveOpen keeps packed usable afterwards. HTTP's "deflate" means
            // the zlib format, hence ZLibStream and not DeflateStream.
            await using (Stream z = encoding switch
            {
                "gzip" => new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true),
                "deflate" => new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true),
                "br" => new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true),
                _ => throw new ArgumentException(encoding),
            })
            {
                await z.WriteAsync(plain);
            }

            c.Response.Headers.ContentEncoding = encoding;
            c.Response.ContentType = "text/plain; charset=utf-8";
            await c.Response.Body.WriteAsync(packed.ToArray());
        });

        app.MapGet("/broken-gzip", async (HttpContext c) =>
        {
            // The header promises gzip over plain text, so a client fails while decompressing and
            // not while connecting or reading the status.
            c.Response.Headers.ContentEncoding = "gzip";
            await c.Response.Body.WriteAsync(Encoding.ASCII.GetBytes("this is not gzip data at all"));
        });

        app.MapGet("/big", async (HttpContext c) =>
        {
            c.Response.ContentLength = BigSize;
            // Sixteen chunks of 65536 bytes, each filled with its own index, let a test check
            // order as well as length: the byte at offset 70000 is 1.
            var chunk = new byte[BigSize / 16];
            for (var i = 0; i < 16; i++)
            {
                Array.Fill(chunk, (byte)i);
                await c.Response.Body.WriteAsync(chunk);
                await c.Response.Body.FlushAsync();
            }
        });

        // Bodies over a size bound, each announced differently: by length, not at all (chunked), or small on the
        // wire and large once decompressed.
        app.MapGet("/sized/{kind}/{bytes:int}", async (HttpContext c, string kind, int bytes) =>
        {
            var plain = new byte[bytes];
            Array.Fill(plain, (byte)'a');
            if (kind == "gzip")
            {
                using var packed = new MemoryStream();
                await using (var z = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) await z.WriteAsync(plain);
                c.Response.Headers.ContentEncoding = "gzip";
                // The announced length is the compressed one, so a client that compares just this
                // header with its bound would let the body in.
                c.Response.ContentLength = packed.Length;
                await c.Response.Body.WriteAsync(packed.ToArray());
                return;
            }
            // A kind other than "gzip" or "length" sets no length, and the server then sends the
            // body chunked.
            if (kind == "length") c.Response.ContentLength = bytes;
            for (var at = 0; at < bytes; at += 16 * 1024)
            {
                // The last piece may be short: 65537 bytes go out as four pieces of 16384 and one
                // of 1.
                await c.Response.Body.WriteAsync(plain.AsMemory(at, Math.Min(16 * 1024, bytes - at)));
                await c.Response.Body.FlushAsync();
            }
        });

        // Sends the client elsewhere: /redirect/{status}?to=URL
        app.Map("/redirect/{status:int}", (HttpContext c, int status) =>
        {
            // The request is noted without its body, so a redirect entry is just method and path,
            // such as "POST /redirect/302".
            Record(c, "");
            c.Response.StatusCode = status;
            // The target is passed on as given, so a path such as /landing stays on this server
            // and a full URL may lead to another.
            c.Response.Headers.Location = c.Request.Query["to"].ToString();
            return Task.CompletedTask;
        });
        app.Map("/landing", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            Record(c, body);
            return $"{c.Request.Method} landed with \"{body}\"";
        });

        app.MapGet("/answer-headers", (HttpContext c) =>
        {
            c.Response.Headers["X-Answer"] = "42";
            // Append adds a second value under the same name, where assigning would replace the
            // first.
            c.Response.Headers.Append("X-Many", "a");
            c.Response.Headers.Append("X-Many", "b");
            return Results.Text("{}", "application/json");
        });

        app.MapGet("/cookie/set", (HttpContext c) =>
        {
            // Path "/" makes the cookie apply to /cookie/echo as well, not just to paths under
            // /cookie/set.
            c.Response.Cookies.Append("session", "abc", new CookieOptions { Path = "/" });
            return "set";
        });
        app.MapGet("/cookie/echo", (HttpContext c) => c.Request.Headers.Cookie.ToString());

        await app.StartAsync();
        // Read after the start, when the address holds the real port in place of 0.
        BaseUrl = app.Urls.Single();
    }

    /// <summary>
    /// 1048576 bytes, which divides evenly by the 16 chunks of /big; a size that did not would send
    /// less than the announced length.
    /// </summary>
    public const int BigSize = 1 << 20;

    /// <summary>
    /// Handlers run on several threads, so reads and writes take the lock on this list.
    /// </summary>
    readonly List<string> received = [];

    /// <summary>"METHOD /path body" of each request to the redirect and landing endpoints, in order.</summary>
    public IReadOnlyList<string> Received
    {
        // Returns a copy, so a caller can go through it while further requests are being noted.
        get { lock (received) return [.. received]; }
    }

    void Record(HttpContext c, string body)
    {
        // Path leaves out the query string, and the space before the body is dropped when the body
        // is empty, so tests can compare whole entries.
        lock (received) received.Add($"{c.Request.Method} {c.Request.Path}{(body.Length > 0 ? " " + body : "")}");
    }

    /// <summary>
    /// The accented letters take two bytes each in UTF-8, so decoding with the wrong charset shows
    /// up; the repetition makes the text compress well.
    /// </summary>
    public static readonly string CompressedText = string.Concat(Enumerable.Repeat("Ovarek compressed answer ünï. ", 500));

    public async Task DisposeAsync()
    {
        // The app is null if InitializeAsync was not run, and there is then nothing to stop.
        if (app is not null) await app.DisposeAsync();
    }

    /// <summary>
    /// The document is left undisposed because the returned element reads from it.
    /// </summary>
    public static JsonElement Json(WebResponse response) => JsonDocument.Parse(response.Text).RootElement;
}
