/*
 * Serves canned or scripted HTTP responses to tests over the loopback interface and counts
 * requests per path. The constructor binds a port and starts Serve in the background, which runs
 * each request in its own task. Tests add handlers with Map or MapBytes, also while the server
 * runs, since routes and counters are concurrent dictionaries.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ovarek.Engine.Tests.Media;

/// <summary>A small HTTP server on 127.0.0.1 and a free port, answering from a table of routes.</summary>
sealed class MediaServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new();
    readonly ConcurrentDictionary<string, int> hits = new();

    public MediaServer()
    {
        // Another process may take the port between probing and binding. Five such failures are
        // retried with a new port; the sixth is thrown.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Started only after the listener, because Serve ends at once when it is not listening.
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; } = "";

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// Counts unmapped paths too, and gives 0 for a path not yet requested.
    /// </summary>
    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    public void Map(string path, Func<HttpListenerContext, Task> handler) => routes[path] = handler;

    public void MapBytes(string path, byte[] body, string type = "application/octet-stream", int status = 200) =>
        Map(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a handler that blocks on purpose does not hold up other requests.
            _ = Task.Run(async () =>
            {
                var path = context.Request.Url!.AbsolutePath;
                // Counted before the handler runs, so a held response already shows as a hit. The
                // key leaves out the query string.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (routes.TryGetValue(path, out var handler)) await handler(context);
                    else context.Response.StatusCode = 404;
                }
                catch (Exception) { /* the client went away */ }
                try { context.Response.Close(); } catch (Exception) { }
            });
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again before the caller
        // binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
