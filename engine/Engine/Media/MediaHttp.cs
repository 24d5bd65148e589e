namespace Ovarek.Engine;

/// <summary>The HTTP client of the media downloads (textures, model bundles). One client for the process,
/// so connections are pooled; each call sets its own time-out.</summary>
static class MediaHttp
{
#pragma warning disable RS0030 // The media downloads' one client.
    public static readonly HttpClient Client = new(Ovarek.Net.SameOriginRedirects.Create())
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
#pragma warning restore RS0030

    /// <summary>Only absolute http and https addresses are fetched; anything else (files, other schemes) is refused.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri, out string error)
    {
        uri = null!;
        error = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            error = $"Not an absolute http or https URL: {url}";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Only http and https URLs are downloaded: {url}";
            return false;
        }
        uri = parsed;
        return true;
    }
}
