using System.Net.Http.Headers;

namespace Ovarek.Facades;

public static class Extensions
{
    /// <summary>One part of an upload form: form-data named "files" with the file name, both quoted.</summary>
    public static StreamContent CreateFileContent(Stream stream, string fileName, string contentType)
    {
        var content = new StreamContent(stream);
        content.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
        {
            Name = "\"files\"",
            FileName = "\"" + fileName + "\"",
        };
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        return content;
    }
}
