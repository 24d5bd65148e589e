using System.Text;

namespace Ovarek.Engine;

/// <summary>What a web request ended with. Failures are results, never exceptions.</summary>
public sealed class WebResponse
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    string? text;

    public WebResponse(WebResult result, long statusCode, string? error, byte[]? data = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        Result = result;
        StatusCode = statusCode;
        Error = error;
        Data = data ?? [];
        Headers = headers ?? NoHeaders;
    }

    public WebResult Result { get; }

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public long StatusCode { get; }

    /// <summary>Null on success; "HTTP/1.1 500 Internal Server Error" for an error status, "Request timeout" after
    /// the time-out, otherwise the failure's message.</summary>
    public string? Error { get; }

    /// <summary>The body as received (decompressed); empty when none arrived.</summary>
    public byte[] Data { get; }

    /// <summary>The body as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => text ??= Decode(Data);

    /// <summary>Answer and content headers by name, ignoring case; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public bool IsSuccess => Result == WebResult.Success;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
