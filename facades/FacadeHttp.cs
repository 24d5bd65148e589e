using System.Net;

namespace Ovarek.Facades;

/// <summary>The one HTTP client of the facades. It has no time-out of its own: every request carries one by
/// cancellation, from <see cref="FacadeSettings"/>.</summary>
internal static class FacadeHttp
{
#pragma warning disable RS0030 // This is that client.
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        // Pick up address changes of long-lived hosts.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030

    /// <summary>Cancels after the request time-out; a file upload gets the longer upload time-out.</summary>
    public static CancellationTokenSource Deadline(bool upload = false) =>
        new(upload ? FacadeSettings.UploadTimeout : FacadeSettings.RequestTimeout);
}
