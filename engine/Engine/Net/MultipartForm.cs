using System.Net.Http.Headers;
using System.Text;

namespace Ovarek.Engine;

/// <summary>A multipart/form-data body: text fields and files, sent in the order they were added.
/// The boundary is chosen by the HTTP client.</summary>
public sealed class MultipartForm
{
    readonly List<Part> parts = [];

    public int Count => parts.Count;

    public MultipartForm AddText(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        parts.Add(new Part(name, Encoding.UTF8.GetBytes(value ?? ""), null, "text/plain; charset=utf-8"));
        return this;
    }

    public MultipartForm AddFile(string name, byte[] data, string fileName, string contentType)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AddFile(name, data.AsMemory(), fileName, contentType);
    }

    /// <summary>A file from bytes the caller owns (a pooled buffer): read, not copied, while the request is sent.</summary>
    public MultipartForm AddFile(string name, ReadOnlyMemory<byte> data, string fileName, string contentType)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fileName);
        if (!MediaTypeHeaderValue.TryParse(contentType, out _))
            throw new ArgumentException($"Not a media type: {contentType}", nameof(contentType));
        parts.Add(new Part(name, data, fileName, contentType));
        return this;
    }

    internal HttpContent ToContent()
    {
        // The plain multipart type, so that the part headers go out exactly as written here.
        var content = new MultipartContent("form-data")
        {
            // Field and file names may be any text; UTF-8 is what servers expect in part headers.
            HeaderEncodingSelector = (_, _) => Encoding.UTF8,
        };
        foreach (var part in parts)
        {
            var body = new ReadOnlyMemoryContent(part.Data);
            body.Headers.ContentType = MediaTypeHeaderValue.Parse(part.ContentType);
            var disposition = $"form-data; name=\"{Escape(part.Name)}\"";
            if (part.FileName is not null) disposition += $"; filename=\"{Escape(part.FileName)}\"";
            body.Headers.TryAddWithoutValidation("Content-Disposition", disposition);
            content.Add(body);
        }
        return content;
    }

    // Browsers' form encoding: a quote or line break in a name must not end the header or start a new one.
    static string Escape(string text) => text.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");

    sealed record Part(string Name, ReadOnlyMemory<byte> Data, string? FileName, string ContentType);
}
