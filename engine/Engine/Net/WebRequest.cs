using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using Ovarek.Net;

namespace Ovarek.Engine;

/// <summary>One HTTP exchange over the process's shared client. Build it with a factory, set headers and a
/// time-out, then await <see cref="SendAsync"/> or <c>yield return</c> <see cref="Send"/> from a routine.
/// Network and HTTP failures end as a <see cref="WebResponse"/> with its <see cref="WebResult"/>; nothing is thrown.
/// The client decompresses gzip, deflate and brotli, keeps cookies, always checks certificates, and follows
/// redirects only within the same scheme, host and port, never sending a body again. Every request has a
/// time-out and a bound on its answer's size, from the settings unless the caller sets its own.</summary>
public sealed class WebRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    public const string TimeoutSetting = "Net.RequestTimeoutSeconds";
    public const int DefaultTimeoutSeconds = 30;
    public const string MaxBodySetting = "Net.MaxBodyBytes";
    public const long DefaultMaxBodyBytes = 8L * 1024 * 1024;

    static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    static readonly CookieContainer Cookies = new();
    static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    readonly HttpMethod method;
    readonly ReadOnlyMemory<byte>? body;
    readonly string? bodyType;
    readonly MultipartForm? form;
    readonly List<KeyValuePair<string, string>> headers = [];
    readonly CancellationTokenSource abort = new();
    readonly object gate = new();
    WebRequestOperation? operation;
    int timeout = SettingOrDefault(TimeoutSetting, DefaultTimeoutSeconds, int.MaxValue);
    long maxBodyBytes = SettingOrDefault(MaxBodySetting, DefaultMaxBodyBytes, long.MaxValue);
    volatile float downloadProgress;

    WebRequest(string url, HttpMethod method, ReadOnlyMemory<byte>? body = null, string? bodyType = null, MultipartForm? form = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
        this.body = body;
        this.bodyType = bodyType;
        this.form = form;
    }

    /// <summary>The clock of the time-outs; tests put a fake one in.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>A POST of raw bytes; <paramref name="contentType"/> may be null for none.</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType) =>
        new(url, HttpMethod.Post, body ?? throw new ArgumentNullException(nameof(body)), CheckedType(contentType));

    /// <summary>As above, from bytes the caller owns (a pooled buffer): they are read, not copied, until the request ends.</summary>
    public static WebRequest Post(string url, ReadOnlyMemory<byte> body, string? contentType) =>
        new(url, HttpMethod.Post, body, CheckedType(contentType));

    public static WebRequest PostJson(string url, string json) => new(url, HttpMethod.Post, Utf8(json), "application/json");

    public static WebRequest PostForm(string url, MultipartForm form) =>
        new(url, HttpMethod.Post, form: form ?? throw new ArgumentNullException(nameof(form)));

    public static WebRequest Patch(string url, string json) => new(url, HttpMethod.Patch, Utf8(json), "application/json");

    public static WebRequest Delete(string url) => new(url, HttpMethod.Delete);

    /// <summary>Forgets every cookie the client has kept.</summary>
    public static void ClearCookieCache()
    {
        foreach (Cookie cookie in Cookies.GetAllCookies()) cookie.Expired = true;
    }

    public string Url { get; }

    public string Method => method.Method;

    /// <summary>Seconds the whole exchange may take, body included; the setting "Net.RequestTimeoutSeconds"
    /// (30) unless set. A request cannot go without one.</summary>
    public int Timeout
    {
        get => timeout;
        set => timeout = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A request always has a time-out of at least 1 s.");
    }

    /// <summary>Share of the answer body received so far, 0 to 1; stays 0 until the end when the length is unknown.</summary>
    public float DownloadProgress => downloadProgress;

    /// <summary>Largest answer body accepted after decompression, in bytes; a longer one ends as a data processing
    /// error "The answer is larger than the limit of N bytes.". The setting "Net.MaxBodyBytes" (8 MiB) unless set; there is
    /// always a bound.</summary>
    public long MaxBodyBytes
    {
        get => maxBodyBytes;
        set => maxBodyBytes = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "An answer always has a size bound.");
    }

    public bool IsDone => operation?.IsDone ?? false;

    /// <summary>Sets a header, replacing an earlier value of the same name. Content headers such as
    /// "Content-Type" go to the body; the client computes "Content-Length" itself.</summary>
    public WebRequest SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || name.Any(c => c <= ' ' || c >= 127 || c == ':'))
            throw new ArgumentException($"Not a header name: \"{name}\"", nameof(name));
        if (value.Any(c => c is '\r' or '\n' or '\0'))
            throw new ArgumentException($"The value of header {name} contains a line break.", nameof(value));
        lock (gate)
        {
            headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            headers.Add(new(name, value));
        }
        return this;
    }

    /// <summary>Starts the request (once; later calls give the same task).</summary>
    public Task<WebResponse> SendAsync() => Send().Task;

    /// <summary>Starts the request (once) and gives a wait for routines.</summary>
    public WebRequestOperation Send()
    {
        lock (gate) return operation ??= new WebRequestOperation(this, RunAsync());
    }

    /// <summary>Stops the request; it then ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        try { abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => Abort();

    async Task<WebResponse> RunAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse(WebResult.ConnectionError, 0, $"Malformed URL: {Url}");

        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(timeout), Clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, timer.Token);
        var token = linked.Token;
        HttpResponseMessage? answer = null;
        IReadOnlyDictionary<string, string>? answerHeaders = null;
        try
        {
            using var message = BuildMessage(uri);
            // No captured context: the body is read chunk by chunk, which must not wait for frames.
            answer = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            answerHeaders = CollectHeaders(answer);
            var data = await BoundedBody.ReadAsync(answer.Content, maxBodyBytes, token, ReportProgress).ConfigureAwait(false);
            downloadProgress = 1f;
            var status = (long)answer.StatusCode;
            return status is >= 200 and <= 299
                ? new WebResponse(WebResult.Success, status, null, data, answerHeaders)
                : new WebResponse(WebResult.ProtocolError, status,
                    $"HTTP/{answer.Version.Major}.{answer.Version.Minor} {status} {answer.ReasonPhrase}", data, answerHeaders);
        }
        catch (Exception e)
        {
            var status = answer is null ? 0 : (long)answer.StatusCode;
            if (abort.IsCancellationRequested) return new WebResponse(WebResult.ConnectionError, status, AbortedError, null, answerHeaders);
            if (timer.IsCancellationRequested) return new WebResponse(WebResult.ConnectionError, status, TimeoutError, null, answerHeaders);
            if (IsUndecodable(e)) return new WebResponse(WebResult.DataProcessingError, status, Describe(e), null, answerHeaders);
            return new WebResponse(WebResult.ConnectionError, status, Describe(e), null, answerHeaders);
        }
        finally
        {
            answer?.Dispose();
        }
    }

    HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(method, uri) { Content = CreateContent() };
        KeyValuePair<string, string>[] current;
        lock (gate) current = [.. headers];
        foreach (var (name, value) in current)
        {
            if (!ContentHeaders.Contains(name))
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
            else if (message.Content is not null && !string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                // Only a request with a body carries content headers.
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    HttpContent? CreateContent()
    {
        if (form is not null) return form.ToContent();
        if (body is not { } bytes) return null;
        var content = new ReadOnlyMemoryContent(bytes);
        if (bodyType is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyType);
        return content;
    }

    void ReportProgress(long received, long? length)
    {
        if (length > 0) downloadProgress = (float)Math.Min(1.0, received / (double)length.Value);
    }

    static T SettingOrDefault<T>(string key, T fallback, T max) where T : struct, INumber<T>
    {
        var value = BuildSettings.GetNumber(key, double.CreateSaturating(fallback));
        return value >= 1 ? T.CreateSaturating(Math.Min(value, double.CreateSaturating(max))) : fallback;
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage answer)
    {
        var collected = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in answer.Headers.NonValidated) collected[header.Key] = header.Value.ToString();
        foreach (var header in answer.Content.Headers.NonValidated) collected[header.Key] = header.Value.ToString();
        return collected;
    }

    static bool IsUndecodable(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
            if (inner is InvalidDataException) return true;
        return false;
    }

    // The outer message is often generic ("An error occurred while sending the request."); the cause says what happened.
    static string Describe(Exception e)
    {
        var inner = e.InnerException;
        return inner is null || string.IsNullOrEmpty(inner.Message) || e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? e.Message
            : $"{e.Message} {inner.Message}";
    }

    static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text)));

    static string? CheckedType(string? contentType) =>
        contentType is null || MediaTypeHeaderValue.TryParse(contentType, out _)
            ? contentType
            : throw new ArgumentException($"Not a media type: {contentType}", nameof(contentType));

    static HttpClient CreateClient()
    {
        // Each request carries its own time-out.
#pragma warning disable RS0030 // The web requests' one client.
        return new HttpClient(SameOriginRedirects.Create(Cookies)) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030
    }
}
