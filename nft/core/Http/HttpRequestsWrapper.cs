using System.Globalization;
using System.Text.Json;
using Ovarek.Engine;
using HttpStatusCode = System.Net.HttpStatusCode;
using WebRequest = Ovarek.Engine.WebRequest;
using WebResponse = Ovarek.Engine.WebResponse;

namespace Ovarek.Nft.Core;

/// <summary>Sends one JSON request to a full URL and reads the answer into a record. Only status 200 is a
/// record; other statuses and transport failures of GET, POST and PATCH end as none with a log line, while a
/// failed DELETE reaches the caller. Holds no state, so one instance may serve requests side by side.</summary>
public class HttpRequestsWrapper
{
    public const string ReceiveFailure = "ReceiveFailure";
    public const string ConnectFailure = "ConnectFailure";
    public const string Timeout = "Timeout";
    public const string RequestCanceled = "RequestCanceled";

    static readonly string[] ReceiveSigns = ["prematurely", "transport connection", "reset by peer"];

    public async Task<TResponse?> GetAsync<TResponse>(string requestUri) where TResponse : class
    {
        CheckUri(requestUri);
        var response = await WebRequest.Get(requestUri).SendAsync();
        return Handle<TResponse>(response, requestUri, isGet: true);
    }

    /// <summary>As <see cref="GetAsync{TResponse}"/>, with the answer's status (0 when no answer came).</summary>
    public async Task<(TResponse? Record, long Status)> GetWithStatusAsync<TResponse>(string requestUri) where TResponse : class
    {
        CheckUri(requestUri);
        var response = await WebRequest.Get(requestUri).SendAsync();
        return (Handle<TResponse>(response, requestUri, isGet: true), IsAnswer(response) || response.Result == WebResult.ProtocolError ? response.StatusCode : 0);
    }

    public async Task<TResponse?> PostAsync<TRequest, TResponse>(string requestUri, TRequest? inputModel) where TResponse : class
    {
        CheckUri(requestUri);
        var request = inputModel is null
            ? WebRequest.Post(requestUri, [], null)
            : WebRequest.Post(requestUri, EncodeRequest(inputModel), "application/json");
        var response = await request.SendAsync();
        return Handle<TResponse>(response, requestUri, isGet: false);
    }

    public async Task<TResponse?> PatchAsync<TRequest, TResponse>(string requestUri, TRequest? inputModel) where TResponse : class
    {
        CheckUri(requestUri);
        var json = inputModel is null ? "" : System.Text.Encoding.UTF8.GetString(EncodeRequest(inputModel));
        var response = await WebRequest.Patch(requestUri, json).SendAsync();
        return Handle<TResponse>(response, requestUri, isGet: false);
    }

    public async Task DeleteAsync(string requestUri)
    {
        CheckUri(requestUri);
        var response = await WebRequest.Delete(requestUri).SendAsync();
        var status = response.StatusCode;
        if (IsAnswer(response))
        {
            var name = StatusName(status);
            if (status is 200 or 204)
            {
                Log.Info($"{name}: {requestUri}");
                return;
            }
            Log.Error($"Unexpected response code is recieved. Response code is : {name}");
            Log.Warning($"{name}: {requestUri}");
            return;
        }
        var message = response.Result == WebResult.ProtocolError
            ? $"{StatusName(status)}: {requestUri}"
            : $"Unexpected response code. Response code is {FailureKind(response)}";
        var error = new HttpRequestException(message, null, status is > 0 and <= int.MaxValue ? (HttpStatusCode)(int)status : null);
        Log.Error(error.ToString());
        throw error;
    }

    /// <summary>The record as JSON in UTF-8 without a byte-order mark.</summary>
    internal static byte[] EncodeRequest<TRequest>(TRequest inputModel) =>
        JsonSerializer.SerializeToUtf8Bytes(inputModel, JsonWire.Options);

    /// <summary>The record of a 200 answer (none for an empty or "null" body); none with an error line for any
    /// other status.</summary>
    internal static TResponse? DecodeResponse<TResponse>(WebResponse response) where TResponse : class
    {
        if (response.StatusCode != 200)
        {
            Log.Error($"Unexpected response code is recieved. Response code is : {StatusName(response.StatusCode)}");
            return null;
        }
        var text = response.Text;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<TResponse>(text, JsonWire.Options);
        }
        catch (JsonException e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    static TResponse? Handle<TResponse>(WebResponse response, string requestUri, bool isGet) where TResponse : class
    {
        if (IsAnswer(response))
        {
            Log.Info($"{StatusName(response.StatusCode)}: {requestUri}");
            return DecodeResponse<TResponse>(response);
        }
        if (response.Result == WebResult.ProtocolError)
        {
            Log.Warning($"{StatusName(response.StatusCode)}: {requestUri}");
            return null;
        }
        var kind = FailureKind(response);
        if (isGet && kind == ReceiveFailure) Log.Warning("Following request returned null: " + requestUri);
        else Log.Error($"Unexpected response code. Response code is {kind}");
        return null;
    }

    /// <summary>An answer that the request hands over as such: 2xx, or a 3xx that was not followed.</summary>
    static bool IsAnswer(WebResponse response) =>
        response.Result == WebResult.Success || (response.Result == WebResult.ProtocolError && response.StatusCode is > 0 and < 400);

    /// <summary>One stable name per kind of transport failure.</summary>
    static string FailureKind(WebResponse response)
    {
        if (response.Error == WebRequest.TimeoutError) return Timeout;
        if (response.Error == WebRequest.AbortedError) return RequestCanceled;
        // The answer had begun, its body could not be decoded, or the connection broke while it was awaited.
        if (response.StatusCode != 0 || response.Result == WebResult.DataProcessingError ||
            ReceiveSigns.Any(sign => response.Error?.Contains(sign, StringComparison.OrdinalIgnoreCase) ?? false))
        {
            return ReceiveFailure;
        }

        return ConnectFailure;
    }

    /// <summary>"OK", "Created", "NotFound", ...; the number for a status without a name.</summary>
    public static string StatusName(long status) =>
        status is >= 100 and <= 999 && Enum.IsDefined(typeof(HttpStatusCode), (int)status)
            ? ((HttpStatusCode)(int)status).ToString()
            : status.ToString(CultureInfo.InvariantCulture);

    /// <summary>A URL that cannot be sent is the caller's error, not a failed exchange.</summary>
    static void CheckUri(string requestUri)
    {
        if (Uri.TryCreate(requestUri, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return;
        var error = new UriFormatException($"Invalid URI: {requestUri}");
        Log.Error(error.ToString());
        throw error;
    }
}
