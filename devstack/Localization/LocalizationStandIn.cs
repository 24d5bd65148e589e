/*
 * Answers localization requests over HTTP without examining the picture: a reconstruction id
 * hinted by the client or the GPS fix picks a sample reconstruction, and the camera pose comes
 * from a callback or a fixed value. StartAsync starts a host and has Map build one instance and
 * bind the routes to it. Both localize handlers read their own format, then go the same way:
 * Choose, Record, Current, CurrentPose and a formatter in StandInAnswers. Handlers can run at the
 * same time and share the request queue, the object store and the options.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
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

namespace Ovarek.Devstack.Localization;

/// <summary>Local stand-in of the localization server: localizes a camera image with a GPS fix against the
/// sample reconstructions in both request formats, answers the prepare and timestamp requests and serves
/// model bundles.</summary>
public sealed partial class LocalizationStandIn
{
    public const string AnswerMediaType = "application/json";
    /// <summary>
    /// Sent with status 200: finding no reconstruction is a regular outcome, while 400 is kept for
    /// requests that cannot be read.
    /// </summary>
    const string NotLocalized = "{\"status\":\"not localized\"}";

    readonly LocalizationStandInOptions options;
    readonly IReadOnlyList<SampleReconstruction> reconstructions;
    /// <summary>
    /// A concurrent queue, since requests add to it on server threads while other code reads
    /// Received.
    /// </summary>
    readonly ConcurrentQueue<ReceivedLocalization> received = new();
    readonly PlacedObjectStore objects;

    LocalizationStandIn(LocalizationStandInOptions options)
    {
        this.options = options;
        reconstructions = options.Reconstructions ?? SampleReconstructions.Create(options.ContentBaseUrl);
        objects = new PlacedObjectStore(options.DatabasePath);
    }

    /// <summary>How many requests <see cref="Received"/> keeps, and the largest body it keeps the text of: a
    /// demo that runs for hours, or a stream of large posts, must not fill the memory.</summary>
    public const int MaxReceived = 32;
    /// <summary>
    /// Counted in characters of the text, not in bytes.
    /// </summary>
    public const int MaxKeptBodyLength = 64 * 1024;

    void Record(ReceivedLocalization r)
    {
        // A body over the limit loses only its text; the rest of the record stays. With 32 records
        // kept, the next one pushes out the oldest.
        received.Enqueue(r.Body is { Length: > MaxKeptBodyLength } ? r with { Body = null } : r);
        while (received.Count > MaxReceived) received.TryDequeue(out _);
    }

    /// <summary>The newest localization requests read (at most <see cref="MaxReceived"/>), oldest first.</summary>
    public IReadOnlyList<ReceivedLocalization> Received => received.ToArray();

    /// <summary>
    /// The samples as configured, without created objects and with deleted ones still among them;
    /// Current gives the merged view.
    /// </summary>
    public IReadOnlyList<SampleReconstruction> Reconstructions => reconstructions;

    /// <summary>Which geodetic form GeoPose answers use; may be switched while running.</summary>
    public bool GeoPoseVersion10
    {
        // Reads and writes the options object passed to Map, so a change there shows here too, and
        // the next GeoPose answer uses it.
        get => options.GeoPoseVersion10;
        set => options.GeoPoseVersion10 = value;
    }

    /// <summary>Starts the stand-in on its own server on 127.0.0.1 (port 0: a free one).</summary>
    public static RunningLocalizationStandIn Start(LocalizationStandInOptions? options = null) =>
        StartAsync(options).GetAwaiter().GetResult();

    public static async Task<RunningLocalizationStandIn> StartAsync(LocalizationStandInOptions? options = null)
    {
        options ??= new LocalizationStandInOptions();
        LocalizationStandIn? standIn = null;
        // Map runs inside the callback and sets standIn; the null-forgiving use below relies on
        // the callback having run by the time the start completes.
        var (app, url) = await StandInHost.StartAppAsync(options.Port, a => standIn = Map(a, options)).ConfigureAwait(false);
        return new RunningLocalizationStandIn(app, standIn!, url);
    }

    /// <summary>Adds the stand-in's routes to a host.</summary>
    public static LocalizationStandIn Map(IEndpointRouteBuilder endpoints, LocalizationStandInOptions options)
    {
        var standIn = new LocalizationStandIn(options);
        // An in-memory object store lives as long as the server.
        endpoints.ServiceProvider.GetService<Microsoft.Extensions.Hosting.IHostApplicationLifetime>()?.ApplicationStopped.Register(standIn.objects.Dispose);
        endpoints.MapPost("/api/localizer/localize", standIn.LocalizeMultipart);
        endpoints.MapPost("/scrs/geopose_objs_local", standIn.LocalizeGeoPose);
        endpoints.MapGet("/api/localizer/prepare", standIn.Prepare);
        // The clock is read for each request. At most three decimals are written, with a dot
        // whatever the culture: 12.3456 becomes 12.346.
        endpoints.MapGet("/api/v2/server_timestamp", () => Results.Text(
            options.Clock().ToString("0.###", CultureInfo.InvariantCulture), "text/plain"));
        endpoints.MapGet("/media/3d/{id}/android/bundle", standIn.Bundle);
        endpoints.MapGet("/rpc/get_near_placeholders", standIn.NearPlaceholders);
        endpoints.MapGet(ReconstructionsPath, standIn.ReconstructionScale);
        endpoints.MapPost(CreatePath, standIn.CreateObject);
        endpoints.MapDelete(DeletePath, standIn.DeleteObject);
        return standIn;
    }

    /// <summary>The objects of every reconstruction within the radius of the point, or the text null when none
    /// lies there. Numbers may carry blanks, as older clients send them.</summary>
    IResult NearPlaceholders(HttpRequest request)
    {
        static string Value(HttpRequest r, string key) => r.Query[key].ToString().Trim();
        // A missing parameter reads as empty text, which is no number, so it ends in the 400
        // below.
        if (!TryNumber(Value(request, "p_latitude"), out var lat) || !TryNumber(Value(request, "p_longitude"), out var lon)
            || !TryNumber(Value(request, "p_radius"), out var radius))
        {
            return Results.BadRequest("p_latitude, p_longitude and p_radius are expected");
        }

        // The radius is in metres, as Distance is, and the edge counts as inside.
        var near = reconstructions.Where(r => Distance(r, lat, lon) <= radius).ToList();
        // Only the lack of a reconstruction gives null; one in range without objects gives [].
        if (near.Count == 0) return Results.Text("null", AnswerMediaType);
        var list = new JsonArray();
        foreach (var reco in near)
        {
            foreach (var o in reco.Objects)
            {
                list.Add(new JsonObject
                {
                    ["id"] = o.Id,
                    ["reconstruction_id"] = reco.Id,
                    ["type"] = o.Sticker.TryGetValue("type", out var type) ? type : "",
                    ["sticker_text"] = o.Sticker.TryGetValue("sticker_text", out var text) ? text : "",
                });
            }
        }

        return Results.Text(list.ToJsonString(), AnswerMediaType);
    }

    async Task<IResult> LocalizeMultipart(HttpRequest request)
    {
        if (!request.HasFormContentType) return Results.BadRequest("a multipart form is expected");
        IFormCollection form;
        try
        {
            // Reading the form is where a broken or cut-off body shows, so those exceptions become
            // a 400 instead of a server error.
            form = await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Results.BadRequest("the multipart form is malformed: " + e.Message);
        }
        var image = form.Files.GetFile("image");
        if (image is null || image.Length == 0) return Results.BadRequest("the image is missing");

        var description = form["description"].ToString();
        // A description that is absent or not JSON parses to null and ends as a missing GPS fix.
        var gps = Parse(description).M("gps");
        if (!TryNumber(gps.M("latitude"), out var lat) || !TryNumber(gps.M("longitude"), out var lon))
            return Results.BadRequest("the GPS fix is missing");
        // Optional, and only recorded: it has no influence on which reconstruction is chosen.
        double? accuracy = TryNumber(gps.M("hdop"), out var hdop) ? hdop : null;

        // Null records that no hint was sent, as distinct from an empty one.
        var hint = form.ContainsKey("hint") ? form["hint"].ToString() : null;
        var reco = Choose(lat, lon, HintedIds(hint));
        // Recorded before the answer is built, also when nothing was found, in which case the
        // reconstruction id is null. Requests refused above with 400 do not get here.
        Record(new ReceivedLocalization(request.Path, request.Headers.Accept.ToString(),
            request.Headers.UserAgent.ToString(), request.ContentType, lat, lon, accuracy, (int)image.Length,
            image.FileName, image.ContentType, description, hint, null, reco?.Id));
        return reco is null
            ? Results.Text(NotLocalized, AnswerMediaType)
            : Results.Text(StandInAnswers.Legacy(Current(reco), CurrentPose()), AnswerMediaType);
    }

    async Task<IResult> LocalizeGeoPose(HttpRequest request)
    {
        string body;
        using (var reader = new StreamReader(request.Body))
            body = await reader.ReadToEndAsync().ConfigureAwait(false);
        var readings = Parse(body).M("sensorReadings") as JsonArray;
        JsonNode? camera = null, location = null;
        // A missing or wrongly typed list counts as empty and leads to the 400 for the image. Ids
        // are compared as text, so 0 and "0" both match; if a sensor appears twice, the last
        // reading wins.
        foreach (var item in readings ?? [])
        {
            var sensor = item.M("sensorId")?.ToString();
            if (sensor == "0") camera = item.M("reading");
            if (sensor == "1") location = item.M("reading");
        }
        int imageLength = ImageLength(camera.M("imageBytes")?.ToString());
        // Zero stands for an absent image as well as for one that is not valid base64.
        if (imageLength == 0) return Results.BadRequest("the image is missing");
        if (!TryNumber(location.M("latitude"), out var lat) || !TryNumber(location.M("longitude"), out var lon))
            return Results.BadRequest("the GPS fix is missing");
        double? accuracy = TryNumber(location.M("accuracy"), out var acc) ? acc : null;

        // No hints are taken from this format, so distance alone decides.
        var reco = Choose(lat, lon, []);
        Record(new ReceivedLocalization(request.Path, request.Headers.Accept.ToString(),
            request.Headers.UserAgent.ToString(), request.ContentType, lat, lon, accuracy, imageLength,
            null, null, null, null, body, reco?.Id));
        return reco is null
            ? Results.Text(NotLocalized, AnswerMediaType)
            : Results.Text(StandInAnswers.GeoPose(Current(reco), CurrentPose(), options.GeoPoseVersion10), AnswerMediaType);
    }

    IResult Prepare(HttpRequest request)
    {
        // The client writes each number with a trailing "f".
        if (!TryNumber(request.Query["lat"].ToString().TrimEnd('f'), out var lat) ||
            !TryNumber(request.Query["lon"].ToString().TrimEnd('f'), out var lon))
        {
            return Results.BadRequest("lat and lon are required");
        }

        // May stay empty: the status is "prepared" even with no reconstruction in range.
        var near = new JsonArray();
        foreach (var r in reconstructions.Where(r => Distance(r, lat, lon) <= options.MaxDistanceMetres)) near.Add(r.Id);
        return Results.Text(new JsonObject { ["status"] = "prepared", ["reconstructions"] = near }.ToJsonString(), AnswerMediaType);
    }

    IResult Bundle(string id)
    {
        // The id becomes part of a file name, so it is checked before the path is built: letters,
        // digits, "_" and "-" pass, while ".." or "a.b" get a 404.
        if (!BundleId().IsMatch(id)) return Results.NotFound();
        // Results.File takes only a rooted path as a file on disk and looks up others under the
        // web root, so a relative bundle folder has to be made absolute.
        var path = Path.GetFullPath(Path.Combine(options.BundleFolder, id + ".glb"));
        return File.Exists(path) ? Results.File(path, "model/gltf-binary") : Results.NotFound();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex BundleId();

    /// <summary>
    /// The fixed pose steps in when there is no callback, when it has no sample yet and when it
    /// throws, so a failing camera source does not fail the localization request.
    /// </summary>
    CameraPoseSample CurrentPose()
    {
        try
        {
            return options.CameraPose?.Invoke() ?? options.FixedPose;
        }
        catch (Exception)
        {
            return options.FixedPose;
        }
    }

    SampleReconstruction? Choose(double lat, double lon, IReadOnlyList<string> hinted)
    {
        // The first hinted id that is known wins, however far away the GPS fix lies; unknown ids
        // are passed over.
        foreach (var id in hinted)
        {
            var match = reconstructions.FirstOrDefault(r => r.Id == id);
            if (match is not null) return match;
        }
        // Null when there are no reconstructions. Otherwise the nearest still has to lie within
        // the limit, the limit itself included.
        var nearest = reconstructions.MinBy(r => Distance(r, lat, lon));
        return nearest is not null && Distance(nearest, lat, lon) <= options.MaxDistanceMetres ? nearest : null;
    }

    /// <summary>
    /// Distance in metres on a flat approximation, good for short ranges. Degrees of longitude
    /// shrink with the cosine of the latitude: 0.001 degrees is 111.32 m northward, but 55.66 m
    /// eastward at latitude 60.
    /// </summary>
    static double Distance(SampleReconstruction r, double lat, double lon)
    {
        const double metresPerDegree = 111320;
        double north = (lat - r.Latitude) * metresPerDegree;
        double east = (lon - r.Longitude) * metresPerDegree * Math.Cos(r.Latitude * Math.PI / 180);
        return Math.Sqrt(north * north + east * east);
    }

    static IReadOnlyList<string> HintedIds(string? hint)
    {
        if (Parse(hint).M("reconstructions") is not JsonArray list) return [];
        // Ids may be numbers or strings: [12, "7", null] yields "12" and "7".
        return list.Select(n => n?.ToString() ?? "").Where(s => s.Length > 0).ToArray();
    }

    static int ImageLength(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return 0;
        // Four base64 characters hold at most three bytes, so a buffer as long as the text is
        // large enough. The decoded bytes are dropped; only their count is used.
        var buffer = new byte[base64.Length];
        return Convert.TryFromBase64String(base64, buffer, out int written) ? written : 0;
    }

    /// <summary>
    /// Turns blank or invalid JSON into null, so that callers report a missing member and need no
    /// exception handling of their own.
    /// </summary>
    static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return StandInJson.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Accepts a JSON number or a string holding one, so 52.5 and "52.5" read alike; true, objects
    /// and arrays fail.
    /// </summary>
    static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out value),
            JsonValueKind.String => TryNumber(v.GetValue<string>(), out value),
            _ => false,
        };
    }

    /// <summary>
    /// The finite check is needed because parsing accepts "NaN" and "Infinity", and a NaN
    /// coordinate would make each distance comparison false.
    /// </summary>
    static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

