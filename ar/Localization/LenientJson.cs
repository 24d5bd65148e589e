using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ovarek.Ar;

/// <summary>Lenient reads over a JSON tree: an absent member or index is an empty node, whose text is null
/// and whose number is 0. Numbers given as texts are read as well.</summary>
static class LenientJson
{
    /// <summary>The parsed tree, or null for an empty, "null" or malformed text.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static JsonNode? M(this JsonNode? node, string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;

    public static JsonNode? I(this JsonNode? node, int index) =>
        node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    public static bool Has(this JsonNode? node, string name) => node.M(name) is not null;

    /// <summary>The node's text: a string as is, a number or flag as written; null for anything else.</summary>
    public static string? Text(this JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    public static string Str(this JsonNode? node) => node.Text() ?? "";

    /// <summary>The number; a non-finite one ("NaN", "Infinity", or too large for the type) is a
    /// <see cref="FormatException"/>, since a pose made of it would place everything nowhere.</summary>
    public static double Double(this JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        double d = v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue<double>(out var n) ? n : 0,
            JsonValueKind.String => double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0,
            _ => 0,
        };
        return double.IsFinite(d) ? d : throw new FormatException($"{v.ToJsonString()} is not a finite number");
    }

    public static float Float(this JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        float f = v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue<float>(out var n) ? n : (float)node.Double(),
            JsonValueKind.String => float.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0,
            _ => 0,
        };
        return float.IsFinite(f) ? f : throw new FormatException($"{v.ToJsonString()} is not a finite number");
    }

    public static Vector3 Vec3(this JsonNode? node) => new(node.M("x").Float(), node.M("y").Float(), node.M("z").Float());

    public static Quaternion Quat(this JsonNode? node) =>
        new(node.M("x").Float(), node.M("y").Float(), node.M("z").Float(), node.M("w").Float());
}
