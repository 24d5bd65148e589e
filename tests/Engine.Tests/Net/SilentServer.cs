/*
 * Accepts TCP connections in a background loop and holds them open without a reply, so that a
 * client's own time-out has to end the request. The constructor starts the loop; FirstConnection
 * and Connections report its progress, and Dispose ends it.
 */
using System.Net;
using System.Net.Sockets;

namespace Ovarek.Engine.Tests;

/// <summary>A server on 127.0.0.1 and a free port that accepts every connection and never answers.</summary>
public sealed class SilentServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = [];
    /// <summary>
    /// Continuations run elsewhere, so a waiting test does not carry on inside the accept loop and
    /// block it.
    /// </summary>
    readonly TaskCompletionSource accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int count;

    public SilentServer()
    {
        // Must come before the port is read, since the system picks it when listening starts.
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    public string Url { get; }

    /// <summary>Done once the first connection is in.</summary>
    public Task FirstConnection => accepted.Task;

    public int Connections => Volatile.Read(ref count);

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                // Keeping the client here stops it from being collected and its connection closed
                // while a test is still waiting.
                lock (held) held.Add(client);
                Interlocked.Increment(ref count);
                // The count is raised first, so whoever awaited FirstConnection sees at least 1.
                // Later connections get here too, and TrySetResult lets them pass where SetResult
                // would throw.
                accepted.TrySetResult();
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Stopping makes the pending accept throw, and the catch in AcceptAsync takes that as the
        // end of the loop.
        listener.Stop();
        lock (held) foreach (var client in held) client.Dispose();
    }
}
