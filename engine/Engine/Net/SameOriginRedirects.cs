using System.Net;

namespace Ovarek.Net;

/// <summary>Follows redirects itself, in place of the client's own: only to the same scheme, host and port, and
/// never with the body again. A redirect to another origin, or one that would send the body again (307, 308,
/// or any redirect of a request other than POST that carries a body), is handed back as the answer it is.</summary>
sealed class SameOriginRedirects(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public const int MaxRedirects = 5;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (var followed = 0; followed < MaxRedirects && Next(request, response) is { } next; followed++)
        {
            response.Dispose();
            request = next;
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        return response;
    }

    /// <summary>The request that follows the redirect, or null when it is not to be followed.</summary>
    static HttpRequestMessage? Next(HttpRequestMessage request, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location || request.RequestUri is not { } from)
            return null;
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (!SameOrigin(from, target)) return null;
        // A 303 and a POST's 301 or 302 go on as a GET without the body; every other redirect would send it again.
        var method = status == 303 || (request.Method == HttpMethod.Post && status is 301 or 302) ? HttpMethod.Get : request.Method;
        if (method == request.Method && request.Content is not null) return null;
        var next = new HttpRequestMessage(method, target) { Version = request.Version, VersionPolicy = request.VersionPolicy };
        foreach (var header in request.Headers.NonValidated)
        {
            // The cookie handler writes the cookies of the new address itself.
            if (!string.Equals(header.Key, "Cookie", StringComparison.OrdinalIgnoreCase))
                next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return next;
    }

    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    /// <summary>A handler for one of the layer's shared clients: decompression, pooled connections renewed every
    /// five minutes, and these redirects.</summary>
    public static HttpMessageHandler Create(CookieContainer? cookies = null) =>
        new SameOriginRedirects(new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
            CookieContainer = cookies ?? new CookieContainer(),
            UseCookies = cookies is not null,
            // Pick up address changes of long-lived hosts.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        });
}
