using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ovarek.Devstack;

static class StandInJson
{
    // A duplicate member would otherwise parse, then throw on first access and end as a 500.
    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The tree of a request body; a malformed text, or one with a duplicate member, is a
    /// <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: Strict);

    public static JsonNode? M(this JsonNode? node, string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;
}
