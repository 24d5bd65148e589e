/*
 * Emulates a metadata service over HTTP on top of one storage folder. Map registers the routes: an
 * upload streams each multipart section into the folder under a generated name, a posted metadata
 * document is written there under its token id, and a single GET route serves both kinds back by
 * name. The Uploads and Posts queues record what arrived, so a caller holding the instance can
 * inspect it. StartAsync chooses the folder, starts the web app and returns a Host that ties the
 * running app to its instance.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Ovarek.Devstack;

/// <summary>Stand-in for the NFT metadata service: stores uploaded files under "/metafiles/" and keeps the
/// metadata documents posted for tokens, which it then also serves under the name that the test contracts'
/// token URIs use ("qv-{id}.json", "gallery-{id}.json").</summary>
public sealed class MetadataStandIn
{
    public const int DefaultPort = 14346;
    /// <summary>
    /// A stored upload name is a 32-digit id, a dash and at most this many characters, so 33 + 120
    /// = 153, which stays inside the 160 that StoredPath accepts.
    /// </summary>
    const int MaxNameLength = 120;

    /// <summary>One part of an upload as it arrived.</summary>
    public sealed record UploadedPart(string ContentDisposition, string? ContentType, string? Name, string? FileName, string StoredName, long Length);

    /// <summary>A metadata document as it arrived.</summary>
    public sealed record MetadataPost(string Path, string? ContentType, string Body);

    readonly string storage;

    /// <summary>
    /// Gains one entry per upload that was read to its end; a malformed form adds none. Both queues
    /// are concurrent because requests can be handled in parallel.
    /// </summary>
    public ConcurrentQueue<IReadOnlyList<UploadedPart>> Uploads { get; } = new();
    public ConcurrentQueue<MetadataPost> Posts { get; } = new();

    public MetadataStandIn(string storageDirectory)
    {
        storage = storageDirectory;
        // Does nothing when the folder exists, so files from an earlier run stay and can be served
        // again.
        Directory.CreateDirectory(storage);
    }

    public void Map(WebApplication app)
    {
        app.MapPost("/uploadMetafiles", Upload);
        app.MapGet("/metafiles/{name}", (string name) =>
        {
            // A refused name gives null and ends in the same 404 as a file that does not exist.
            var path = StoredPath(name);
            return path is not null && File.Exists(path)
                ? Results.File(path, name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json" : "application/octet-stream")
                : Results.NotFound();
        });
        // The network in the path does not enter the file name; it can still be read from the Path
        // recorded in Posts.
        app.MapPost("/createNft{network}Simple", (string network, HttpRequest request) => Metadata(request, "qv-"));
        app.MapPost("/createNftEthGallery", (HttpRequest request) => Metadata(request, "gallery-"));
    }

    async Task<IResult> Upload(HttpRequest request)
    {
        // A missing or unreadable content type, or one without a boundary, ends as null or empty
        // here and is answered with 400 before anything is written.
        var boundary = request.ContentType is { } type && MediaTypeHeaderValue.TryParse(type, out var media)
            ? HeaderUtilities.RemoveQuotes(media.Boundary).Value
            : null;
        if (string.IsNullOrEmpty(boundary)) return Results.BadRequest("A multipart form is expected.");

        // Each part goes to a temporary file; only a complete upload is renamed into place.
        var parts = new List<UploadedPart>();
        var pending = new List<(string Temporary, string Final)>();
        try
        {
            var reader = new MultipartReader(boundary, request.Body);
            for (var section = await reader.ReadNextSectionAsync(); section is not null; section = await reader.ReadNextSectionAsync())
            {
                var disposition = section.ContentDisposition ?? "";
                // When the header is absent or cannot be parsed, parsed stays null; the part is
                // still stored, with a null name and file name.
                ContentDispositionHeaderValue.TryParse(disposition, out var parsed);
                var fileName = parsed?.FileName.HasValue == true ? HeaderUtilities.RemoveQuotes(parsed.FileName).Value : null;
                var stored = $"{Guid.NewGuid():N}-{SafeName(fileName)}";
                // The leading dot keeps an unfinished part from being served, since StoredPath
                // refuses names that begin with one.
                var temporary = Path.Combine(storage, "." + stored + ".part");
                // Registered before the file is created, so that the catch block also removes a
                // part that broke off halfway; File.Delete accepts a file that is not there.
                pending.Add((temporary, Path.Combine(storage, stored)));
                long length;
                await using (var file = File.Create(temporary))
                {
                    await section.Body.CopyToAsync(file);
                    length = file.Length;
                }
                parts.Add(new UploadedPart(disposition, section.ContentType,
                    parsed?.Name.HasValue == true ? HeaderUtilities.RemoveQuotes(parsed.Name).Value : null,
                    fileName, stored, length));
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            foreach (var (temporary, _) in pending) File.Delete(temporary);
            return Results.BadRequest("The multipart form is malformed: " + e.Message);
        }
        foreach (var (temporary, final) in pending) File.Move(temporary, final);
        Uploads.Enqueue(parts);
        return Results.Json(new Dictionary<string, string[]> { ["Uploaded Filenames"] = parts.Select(p => p.StoredName).ToArray() });
    }

    async Task<IResult> Metadata(HttpRequest request, string prefix)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        // Recorded before parsing, so a document that is then refused with 400 can still be
        // inspected.
        Posts.Enqueue(new MetadataPost(request.Path, request.ContentType, body));
        JsonObject? document;
        try
        {
            document = StandInJson.Parse(body) as JsonObject;
        }
        catch (JsonException)
        {
            document = null;
        }
        // The id must be a JSON string; a JSON number leaves it null. Passing through ulong also
        // normalizes it: "007" becomes 7 and the file "qv-7.json".
        var id = document?["nft_id"] is JsonValue v && v.TryGetValue<string>(out var s) && ulong.TryParse(s, out var n) ? n : (ulong?)null;
        if (id is null) return Results.BadRequest("A metadata document with \"nft_id\" is expected.");
        // Writes the text as received rather than the parsed document; a later post for the same
        // prefix and id replaces the file.
        await File.WriteAllTextAsync(Path.Combine(storage, $"{prefix}{id}.json"), body);
        return Results.Json(new { status = "created", nft_id = id.Value.ToString() });
    }

    // Names come from the client: keep letters, digits, dot, dash and underscore, and no path.
    static string SafeName(string? name)
    {
        // "../a b.json" loses its folder and becomes "a_b.json"; ".." is trimmed to nothing and
        // becomes "file".
        var file = Path.GetFileName(name ?? "");
        var safe = new string(file.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray()).TrimStart('.');
        // A file system takes 255 bytes a name; keep the end, where the extension is.
        if (safe.Length > MaxNameLength) safe = safe[^MaxNameLength..].TrimStart('.');
        return safe.Length == 0 ? "file" : safe;
    }

    // A stored name is an id, a dash and a safe name; nothing else (no path, no temporary part) is served.
    string? StoredPath(string name) =>
        name.Length is > 0 and <= 40 + MaxNameLength && name[0] != '.' &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') ? Path.Combine(storage, name) : null;

    /// <summary>The stand-in on its own, on 127.0.0.1 (port 0: a free one).</summary>
    public static async Task<Host> StartAsync(int port = 0, string? storageDirectory = null)
    {
        // Without a given folder each start gets a fresh one under the temp path, so runs do not
        // see each other's files.
        var standIn = new MetadataStandIn(storageDirectory ?? Path.Combine(Path.GetTempPath(), "ovarek-metafiles-" + Guid.NewGuid().ToString("N")));
        var (app, url) = await StandInHost.StartAppAsync(port, a => standIn.Map(a)).ConfigureAwait(false);
        return new Host(app, standIn, url);
    }

    public sealed class Host(WebApplication app, MetadataStandIn standIn, string url) : RunningStandIn(app, url)
    {
        public MetadataStandIn StandIn { get; } = standIn;
        public string Url => BaseUrl;
    }
}
