namespace Ovarek.Engine;

/// <summary>The outcome of a texture download: the texture, or the reason there is none.</summary>
public readonly record struct TextureDownloadResult(Texture2D? Texture, string? Error)
{
    public bool Succeeded => Texture is not null;
}

/// <summary>Downloads a PNG or JPEG picture by http or https URL into a texture.</summary>
public static class TextureDownload
{
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(50);

    /// <summary>The texture, or null with a warning in the log.</summary>
    public static async Task<Texture2D?> GetAsync(string url, CancellationToken cancellationToken = default)
    {
        var result = await TryGetAsync(url, cancellationToken).ConfigureAwait(false);
        if (result.Error is not null) Log.Warning($"Texture download failed: {result.Error}");
        return result.Texture;
    }

    /// <summary>The texture or the error text, without logging, for callers that log in their own words.
    /// Never throws except for cancellation by the caller.</summary>
    public static async Task<TextureDownloadResult> TryGetAsync(string url, CancellationToken cancellationToken = default)
    {
        if (!MediaHttp.TryParseWebUrl(url, out var uri, out var error)) return new(null, error);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        byte[] body;
        try
        {
            using var response = await MediaHttp.Client.GetAsync(uri, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase} for {url}");
            body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return new(null, $"Request timeout for {url}");
        }
        catch (HttpRequestException e)
        {
            return new(null, $"Cannot connect to destination host {uri.Host}: {e.Message}");
        }
        return ImageCodec.TryDecode(body, out var texture, out var decodeError)
            ? new(texture, null)
            : new(null, $"{decodeError} ({url})");
    }
}
