using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ovarek.Facades;

/// <summary>The JSON documents that the facades post to the metadata and cache services.</summary>
static class JsonPost
{
    static readonly JsonWriterOptions Layout = new()
    {
        Indented = true,
        NewLine = "\r\n",
        // Escapes what JSON requires (quotation mark, backslash, control characters) and keeps other text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Document(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Layout))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>POSTs the document as UTF-8 without a byte-order mark and gives the whole answer; a status of 400
    /// or above fails.</summary>
    public static async Task<string> SendAsync(string url, string json)
    {
        using var deadline = FacadeHttp.Deadline();
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(json, new UTF8Encoding(false), "application/json"),
        };
        using var response = await FacadeHttp.Client.SendAsync(request, deadline.Token).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        if ((int)response.StatusCode >= 400)
            throw new HttpRequestException($"POST {url} answered {(int)response.StatusCode}: {body}", null, response.StatusCode);
        return body;
    }
}
