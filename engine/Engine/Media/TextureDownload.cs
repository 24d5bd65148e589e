namespace Ovarek.Engine;

/// <summary>The outcome of a texture download: the texture, or the reason there is none.</summary>
public readonly record struct TextureDownloadResult(Texture2D? Texture, string? Error)
{
    public bool Succeeded => Texture is not null;
}

/// <summary>Downloads a PNG or JPEG picture by http or https URL into a texture, over the engine's web requests.</summary>
public static class TextureDownload
{
    /// <summary>Seconds a download may take.</summary>
    public static int TimeoutSeconds { get; set; } = 50;

    /// <summary>The texture, or null with a warning in the log.</summary>
    public static async Task<Texture2D?> GetAsync(string url)
    {
        var result = await TryGetAsync(url).ConfigureAwait(false);
        if (result.Error is not null) Log.Warning($"Texture download failed: {result.Error}");
        return result.Texture;
    }

    /// <summary>The texture or the error text (the request's own, such as "HTTP/1.1 404 Not Found"), without
    /// logging, for callers that log in their own words. Never throws.</summary>
    public static async Task<TextureDownloadResult> TryGetAsync(string url)
    {
        using var request = WebRequest.Get(url ?? "");
        request.Timeout = TimeoutSeconds;
        request.MaxBodyBytes = ImageCodec.MaxFileBytes;
        var response = await request.SendAsync().ConfigureAwait(false);
        if (!response.IsSuccess) return new(null, response.Error ?? $"The download of {url} failed.");
        return ImageCodec.TryDecode(response.Data, out var texture, out var error)
            ? new(texture, null)
            : new(null, $"{error} ({url})");
    }
}
