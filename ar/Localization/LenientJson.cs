using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ovarek.Ar;

/// <summary>Lenient reads over a JSON tree: an absent member or index is an empty node, whose text is null
/// and whose number is 0. Numbers given as texts are read as well.</summary>
internal static class LenientJson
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

    public static double Double(this JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue<double>(out var d) ? d : 0;
            case JsonValueKind.String:
                return double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d : 0;
            default:
                return 0;
        }
    }

    public static float Float(this JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue<float>(out var f) ? f : (float)node.Double();
            case JsonValueKind.String:
                return float.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) ? f : 0;
            default:
                return 0;
        }
    }

    public static Vector3 Vec3(this JsonNode? node) => new(node.M("x").Float(), node.M("y").Float(), node.M("z").Float());

    public static Quaternion Quat(this JsonNode? node) =>
        new(node.M("x").Float(), node.M("y").Float(), node.M("z").Float(), node.M("w").Float());
}
