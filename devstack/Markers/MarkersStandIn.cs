/*
 * Serves the marker lists as JSON and the files they name over HTTP. Start and StartAsync run it
 * on a host of its own, while Map adds the same routes to an existing one; both ways create the
 * instance in Map. List and File handle the requests, and both call Counted first, which records
 * the path and may turn the answer into a failure. The request counts are the state that changes
 * while serving, and they sit in a concurrent dictionary because requests can overlap.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ovarek.Devstack.Markers;

/// <summary>Local stand-in of the marker scene's content server: the image, 3D-model, video and tracking lists, and
/// the pictures, bundles, videos and previews they name, served from the content folder under "/media/markers/".</summary>
public sealed partial class MarkersStandIn
{
    public const string ImagesPath = "/api/v2/image/all";
    public const string ModelsPath = "/api/v2/3d/all";
    public const string VideosPath = "/media/resources/MarkersBased/videos.json";
    public const string TrackingPath = "/media/resources/MarkersBased/resources_v1.json";
    /// <summary>
    /// Used both as the route prefix and in Url, which appends the file name directly, so the slash
    /// at the end has to stay.
    /// </summary>
    public const string FilesPath = "/media/markers/";

    // The lists' time stamps: fixed, so that answers do not change between runs.
    const long Stamp = 1714557600;

    readonly MarkersStandInOptions options;
    readonly string? contentFolder;
    /// <summary>
    /// Keys are paths as the client spelled them, compared by case. Routing ignores case, so a
    /// differently cased path still gets its answer but is counted separately.
    /// </summary>
    readonly ConcurrentDictionary<string, int> requests = new(StringComparer.Ordinal);

    MarkersStandIn(MarkersStandInOptions options)
    {
        this.options = options;
        var folder = options.ContentFolder ?? FindContentFolder();
        // Made absolute because File compares full paths against it as a prefix; a relative folder
        // would never match.
        contentFolder = folder is null ? null : Path.GetFullPath(folder);
    }

    /// <summary>The folder files are served from; null when none was found.</summary>
    public string? ContentFolder => contentFolder;

    /// <summary>How many requests reached a path (lists and files alike).</summary>
    public int RequestCount(string path) => requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Counts failed and not-found answers under the mapped routes too; a path that matches no
    /// route never reaches the counter.
    /// </summary>
    public int TotalRequests => requests.Values.Sum();

    /// <summary>
    /// Blocks the calling thread until the server has started; asynchronous callers should await
    /// StartAsync.
    /// </summary>
    public static RunningMarkersStandIn Start(MarkersStandInOptions? options = null) =>
        StartAsync(options).GetAwaiter().GetResult();

    /// <summary>Starts the stand-in on its own server on 127.0.0.1 (port 0: a free one).</summary>
    public static async Task<RunningMarkersStandIn> StartAsync(MarkersStandInOptions? options = null)
    {
        options ??= new MarkersStandInOptions();
        MarkersStandIn? standIn = null;
        // The instance comes out of the route callback, so standIn is set only once the host has
        // run it; the line below relies on that.
        var (app, url) = await StandInHost.StartAppAsync(options.Port, a => standIn = Map(a, options)).ConfigureAwait(false);
        return new RunningMarkersStandIn(app, standIn!, url);
    }

    /// <summary>Adds the stand-in's routes to a host.</summary>
    public static MarkersStandIn Map(IEndpointRouteBuilder endpoints, MarkersStandInOptions? options = null)
    {
        var standIn = new MarkersStandIn(options ?? new MarkersStandInOptions());
        // Read once, so a catalog assigned to the options later has no effect. The delay, the
        // replacement documents and the failing paths are read on each request.
        var catalog = standIn.options.Catalog;
        // The list is built per request, and not once up front, because its file URLs contain the
        // host the client used.
        endpoints.MapGet(ImagesPath, (HttpRequest r) => standIn.List(r, () => Resources(r, catalog.Images)));
        endpoints.MapGet(ModelsPath, (HttpRequest r) => standIn.List(r, () => Resources(r, catalog.Models)));
        endpoints.MapGet(VideosPath, (HttpRequest r) => standIn.List(r, () => Resources(r, catalog.Videos)));
        endpoints.MapGet(TrackingPath, (HttpRequest r) => standIn.List(r, () => Tracking(catalog.Tracking)));
        endpoints.MapGet(FilesPath + "{**file}", standIn.File);
        return standIn;
    }

    /// <summary>
    /// A failing path answers at once, before any delay. The wait ends early if the client
    /// disconnects. A text in Documents under the request path replaces the built list and is sent
    /// exactly as given, even if it is not valid JSON, and the document function is then not
    /// called.
    /// </summary>
    async Task<IResult> List(HttpRequest request, Func<JsonArray> document)
    {
        if (Counted(request) is { } failure) return failure;
        if (options.ListDelay > TimeSpan.Zero) await Task.Delay(options.ListDelay, request.HttpContext.RequestAborted).ConfigureAwait(false);
        string text = options.Documents.TryGetValue(request.Path.Value ?? "", out var given) ? given : document().ToJsonString();
        return Results.Text(text, "application/json");
    }

    /// <summary>
    /// Each refusal gives the same 404: no content folder, a name the pattern rejects, a path
    /// outside the folder, a missing file, or a file whose media type is unknown.
    /// </summary>
    IResult File(HttpRequest request, string file)
    {
        if (Counted(request) is { } failure) return failure;
        // Only plain names below the content folder: no "..", no rooted or hidden segments.
        if (contentFolder is null || !SafeRelativePath().IsMatch(file)) return Results.NotFound();
        var path = Path.GetFullPath(Path.Combine(contentFolder, file));
        // The separator is part of the prefix so that a sibling folder does not pass:
        // "/srv/content-old/a.png" starts with "/srv/content" but not with "/srv/content/".
        if (!path.StartsWith(contentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !System.IO.File.Exists(path) ||
            DevstackFiles.MediaType(path) is not { } type)
        {
            return Results.NotFound();
        }

        return Results.File(path, type);
    }

    /// <summary>
    /// Null means carry on; otherwise the caller must return the result given. Counting comes
    /// before the failure check, so a test can see how often a client retried a failing path.
    /// </summary>
    IResult? Counted(HttpRequest request)
    {
        string path = request.Path.Value ?? "";
        // Under contention the update function may run again with a newer count, but each request
        // still adds exactly one.
        requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        return options.FailingPaths.Contains(path) ? Results.StatusCode(StatusCodes.Status500InternalServerError) : null;
    }

    /// <summary>
    /// A resource without a preview keeps its "preview_url" member with a JSON null, unlike a
    /// tracking entry without content, where the member is missing.
    /// </summary>
    static JsonArray Resources(HttpRequest request, IEnumerable<MarkerResource> resources)
    {
        var list = new JsonArray();
        foreach (var r in resources)
        {
            var refs = new JsonArray();
            foreach (var f in r.Refs) refs.Add(new JsonObject { ["platform"] = f.Platform, ["url"] = Url(request, f.File) });
            list.Add(new JsonObject
            {
                ["changed_by"] = "devstack",
                ["changed_date"] = Stamp,
                ["created_by"] = "devstack",
                ["created_date"] = Stamp,
                ["id"] = r.Id,
                ["name"] = r.Name,
                ["preview_url"] = r.PreviewFile is null ? null : Url(request, r.PreviewFile),
                ["refs"] = refs,
                ["type"] = r.Type,
            });
        }
        return list;
    }

    /// <summary>
    /// Sizes left at their default are written as 0 and not left out: the sample video content has
    /// width 0.6 and sends height 0 and scale 0.
    /// </summary>
    static JsonArray Tracking(IEnumerable<MarkerEntry> entries)
    {
        var list = new JsonArray();
        foreach (var e in entries)
        {
            var entry = new JsonObject { ["image_id"] = e.ImageId, ["width"] = e.Width, ["height"] = e.Height };
            if (e.Content is { } c)
            {
                entry["content_params"] = new JsonObject
                {
                    ["id"] = c.Id,
                    ["type"] = c.Type,
                    ["width"] = c.Width,
                    ["height"] = c.Height,
                    ["scale"] = c.Scale,
                    ["on_ground"] = c.OnGround,
                };
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// Uses the scheme and host of the request itself, so a client that came in by another host
    /// name or port gets URLs it can reach the same way. "clip.mp4" becomes that host plus
    /// "/media/markers/clip.mp4".
    /// </summary>
    static string Url(HttpRequest request, string file) =>
        file.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || file.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? file
            : $"{request.Scheme}://{request.Host}{FilesPath}{file}";

    /// <summary>devstack/content, looking up from the working directory and from the program's folder.</summary>
    public static string? FindContentFolder() => DevstackFiles.Resolve("content");

    /// <summary>
    /// Each segment must start with a letter, digit, underscore or hyphen. "textures/duck.png"
    /// matches; "../duck.png", "/duck.png", ".cache/duck.png" and "a//b" do not, nor do names with
    /// spaces or backslashes, so content files need plain names.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9_.-]*(/[A-Za-z0-9_-][A-Za-z0-9_.-]*)*$")]
    private static partial Regex SafeRelativePath();
}
