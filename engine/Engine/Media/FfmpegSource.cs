namespace Ovarek.Engine;

/// <summary>A video source as ffmpeg is given it: the input argument and the protocols it may open. Local files
/// always go in as "file:" paths, so that no part of a name is read as an ffmpeg protocol or option, and a
/// remote source may open network protocols only, never local files.</summary>
readonly record struct FfmpegSource(string Input, string Protocols)
{
    public static bool TryCreate(string url, out FfmpegSource source, out string error)
    {
        source = default;
        error = "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                source = new(uri.AbsoluteUri, "http,https,tcp,tls,crypto");
                return true;
            }
            if (uri.IsFile)
            {
                source = new("file:" + uri.LocalPath, "file");
                return true;
            }
            if (uri.Scheme.Length > 1)
            {
                error = $"Unsupported video URL scheme \"{uri.Scheme}\".";
                return false;
            }
        }
        if (url.Contains("://", StringComparison.Ordinal))
        {
            error = "Unsupported video URL.";
            return false;
        }
        source = new("file:" + Path.GetFullPath(url), "file");
        return true;
    }
}
