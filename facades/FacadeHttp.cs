namespace Ovarek.Facades;

/// <summary>The one HTTP client of the facades. It has no time-out of its own: every request carries one by
/// cancellation, from <see cref="FacadeSettings"/>. Answers are read whole, up to
/// <see cref="FacadeSettings.MaxBodyBytes"/> after decompression; redirects are followed only within the same
/// scheme, host and port, and never with the body again.</summary>
static class FacadeHttp
{
#pragma warning disable RS0030 // This is that client.
    public static readonly HttpClient Client = new(Ovarek.Net.SameOriginRedirects.Create())
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = FacadeSettings.MaxBodyBytes,
    };
#pragma warning restore RS0030

    /// <summary>Cancels after the request time-out; a file upload gets the longer upload time-out.</summary>
    public static CancellationTokenSource Deadline(bool upload = false) =>
        new(upload ? FacadeSettings.UploadTimeout : FacadeSettings.RequestTimeout, FacadeSettings.Clock);
}
