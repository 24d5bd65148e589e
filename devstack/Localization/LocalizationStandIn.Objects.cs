/*
 * Lets a client create an object at a pose in a reconstruction, delete objects and ask for a
 * reconstruction's scale. CreateObject checks the whole request before it stores anything and
 * keeps the pose in the server frame. The localization handlers call Current for each answer; it
 * leaves out deleted objects, adds the stored ones and converts those through ToScene. The sample
 * list itself is not changed by any of this: deletions and additions live in the object store.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Ovarek.Devstack.Localization;

/// <summary>The object interface: the reconstruction scale query, creating an object with its pose in a
/// reconstruction, and deleting one. Created objects come back in the reconstruction's localization answers.</summary>
public sealed partial class LocalizationStandIn
{
    public const string CreatePath = "/api/v2/object/pose";
    public const string DeletePath = "/api/object";
    public const string ReconstructionsPath = "/rpc/get_reconstructions_json";

    /// <summary>
    /// Members a 3D sticker must carry besides the four that Check asks of each type.
    /// </summary>
    static readonly string[] KindMembers3D = ["model_id", "model_scale", "subtype", "vertically_aligned", "grounded"];

    /// <summary>The reconstruction with its created objects and without the deleted ones.</summary>
    SampleReconstruction Current(SampleReconstruction reco)
    {
        // The result is a copy, so the shared sample stays as it was and a creation or deletion
        // shows in the next localization answer.
        var kept = reco.Objects.Where(o => !objects.IsDeleted(o.Id));
        var placed = objects.In(reco.Id).Select(p => ToScene(p, (float)options.PointCloudScale));
        return reco with { Objects = kept.Concat(placed).ToList() };
    }

    /// <summary>The server frame is the scene frame mirrored across XZ, in point-cloud units.</summary>
    static SampleObject ToScene(PlacedObjectStore.Placed p, float scale)
    {
        // The width sets both sides of the object. A sticker without one, as a 3D model may be, or
        // with one that is not above zero gets 1. The scale is not applied to it.
        float size = p.Sticker.TryGetValue("width", out var w) && float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 1f;
        // Mirroring flips y, then the scale is applied: (1, 2, 3) at scale 2 gives (2, -4, 6).
        var position = new Vector3(p.Position.X, -p.Position.Y, p.Position.Z) * scale;
        // Mirroring y reverses turns about x and z but keeps turns about y, hence the two signs.
        // It must change together with the position, or objects would stand in the right place and
        // face the wrong way.
        var rotation = new Quaternion(-p.Orientation.X, p.Orientation.Y, -p.Orientation.Z, p.Orientation.W);
        return new SampleObject(p.Id, position, rotation, size, size, p.Sticker);
    }

    IResult ReconstructionScale(HttpRequest request)
    {
        // The list may come in braces: {12,15} yields 12 and 15. An empty list gives the answer
        // [].
        var ids = request.Query["p_reconstruction_ids"].ToString().Trim('{', '}', ' ');
        var list = new JsonArray();
        foreach (var id in ids.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var reco = reconstructions.FirstOrDefault(r => r.Id == id);
            // An unknown id is left out, so the answer can hold fewer entries than were asked for.
            if (reco is null) continue;
            list.Add(new JsonObject
            {
                ["reconstruction"] = new JsonObject
                {
                    ["id"] = long.TryParse(reco.Id, out var n) ? n : reco.Id,
                    ["ecef"] = new JsonObject { ["human_readable_info"] = new JsonObject { ["scale"] = options.PointCloudScale } },
                },
            });
        }
        return Results.Text(list.ToJsonString(), AnswerMediaType);
    }

    async Task<IResult> CreateObject(HttpRequest request)
    {
        // Comparing the start only lets a suffix such as "; charset=utf-8" through.
        if (request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
            return Results.BadRequest("the body must be application/json");
        string body;
        using (var reader = new StreamReader(request.Body))
            body = await reader.ReadToEndAsync().ConfigureAwait(false);
        // Blank text, broken JSON and a top-level array or number all end as null here.
        var root = Parse(body) as JsonObject;
        if (root is null) return Results.BadRequest("the body is not a JSON object");

        // Only a JSON number that fits a long passes; "12" in quotes and 1.5 are refused.
        if (root.M("reconstruction_id") is not JsonValue rv || rv.GetValueKind() != JsonValueKind.Number || !rv.TryGetValue(out long recoNumber))
            return Results.BadRequest("reconstruction_id must be an integer number");
        var recoId = recoNumber.ToString(CultureInfo.InvariantCulture);
        if (reconstructions.All(r => r.Id != recoId)) return Results.BadRequest("unknown reconstruction " + recoId);

        var pose = root.M("pose");
        if (!TryVector(pose.M("position"), ["x", "y", "z"], out var p)) return Results.BadRequest("pose.position needs numbers x, y, z");
        if (!TryVector(pose.M("orientation"), ["x", "y", "z", "w"], out var q)) return Results.BadRequest("pose.orientation needs numbers x, y, z, w");
        var orientation = new Quaternion(q[0], q[1], q[2], q[3]);
        // A length under 0.001 gives no usable direction, and normalizing it would divide by
        // almost nothing. Other lengths are accepted: (0, 0, 0, 2) is stored as (0, 0, 0, 1).
        if (orientation.LengthSquared() < 1e-6f) return Results.BadRequest("pose.orientation is not a rotation");

        if (root.M("description").M("sticker") is not JsonObject sticker) return Results.BadRequest("description.sticker is missing");
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in sticker)
        {
            // Members are kept as text, so a width of 0.5 must arrive as "0.5"; Check parses the
            // numeric ones.
            if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                return Results.BadRequest("sticker member " + name + " must be a string");
            members[name] = v.GetValue<string>();
        }
        if (Check(members) is { } reason) return Results.BadRequest(reason);

        // Reached only after the checks have passed, so a refused request leaves nothing in the
        // store. The position goes in unscaled; ToScene converts it on the way out.
        long id = objects.Add(recoId, new Vector3(p[0], p[1], p[2]), Quaternion.Normalize(orientation), members);
        // One number serves as placeholder id and sticker id, and DeleteObject takes the same one.
        var idText = id.ToString(CultureInfo.InvariantCulture);
        var answer = new JsonObject
        {
            ["objects_info"] = new JsonArray(new JsonObject
            {
                ["placeholder"] = new JsonObject { ["placeholder_id"] = idText },
                ["sticker"] = new JsonObject { ["sticker_id"] = idText },
            }),
        };
        return Results.Text(answer.ToJsonString(), AnswerMediaType);
    }

    /// <summary>Why a sticker is not one the client creates, or null.</summary>
    static string? Check(Dictionary<string, string> s)
    {
        // Must come before the switch, which indexes "type" directly and would throw if it were
        // absent.
        foreach (var name in new[] { "sticker_text", "type", "path", "source" })
            if (!s.ContainsKey(name)) return "sticker member " + name + " is missing";
        switch (s["type"])
        {
            case "IMAGE":
            case "VIDEO":
                foreach (var name in new[] { "width", "height" })
                    if (!s.TryGetValue(name, out var t) || !PositiveNumber(t)) return "sticker member " + name + " must be a positive number";
                return null;
            case "3D":
                foreach (var name in KindMembers3D)
                    if (!s.ContainsKey(name)) return "sticker member " + name + " is missing";
                return PositiveNumber(s["model_scale"]) ? null : "sticker member model_scale must be a positive number";
            default:
                return "sticker type must be IMAGE, VIDEO or 3D";
        }
    }

    static bool PositiveNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0;

    /// <summary>
    /// Reads the members in the order of the names, so values[0] belongs to names[0]. On false the
    /// array may be partly filled and must not be used.
    /// </summary>
    static bool TryVector(JsonNode? node, string[] names, out float[] values)
    {
        values = new float[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (node.M(names[i]) is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out values[i]) || !float.IsFinite(values[i]))
                return false;
        }
        return true;
    }

    IResult DeleteObject(HttpRequest request)
    {
        var id = request.Query["id"].ToString();
        // NumberStyles.None admits digits alone: "-5", "+5" and " 5" are refused.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return Results.BadRequest("id must be an integer");
        // Samples live in the reconstruction list, so the handler looks there and tells the store
        // whether the id is one of them.
        bool isSample = reconstructions.Any(r => r.Objects.Any(o => o.Id == id));
        return objects.Delete(id, isSample)
            ? Results.Text("{\"status\":\"deleted\"}", AnswerMediaType)
            : Results.NotFound("no object " + id);
    }
}
