using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ovarek.Engine;

/// <summary>Settings of the build: "ovarek.settings.json" beside the program (server addresses and the like).
/// Keys are flat, dotted names ("Localization.Presets", "NftCache.BaseUrl"). Command-line options and tests
/// override single keys.</summary>
public static class BuildSettings
{
    public const string FileName = "ovarek.settings.json";

    static readonly ConcurrentDictionary<string, JsonNode?> Overrides = new(StringComparer.OrdinalIgnoreCase);
    static JsonObject? file;
    static readonly object Gate = new();

    /// <summary>Where the file is read from; tests may point it elsewhere.</summary>
    public static string FilePath { get; set; } = Path.Combine(AppContext.BaseDirectory, FileName);

    static JsonObject File
    {
        get
        {
            lock (Gate)
            {
                if (file is not null) return file;
                file = new JsonObject();
                try
                {
                    if (System.IO.File.Exists(FilePath) &&
                        JsonNode.Parse(System.IO.File.ReadAllText(FilePath),
                            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject o)
                    {
                        file = o;
                    }
                }
                catch (Exception e)
                {
                    Log.Warning($"Settings file {FilePath} is unreadable, using defaults: {e.Message}");
                }
                return file;
            }
        }
    }

    /// <summary>Forgets the loaded file and every override.</summary>
    public static void Reset()
    {
        lock (Gate) file = null;
        Overrides.Clear();
    }

    public static void Override(string key, string? value) => Overrides[key] = value is null ? null : JsonValue.Create(value);
    public static void Override(string key, JsonNode? value) => Overrides[key] = value;
    public static void ClearOverride(string key) => Overrides.TryRemove(key, out _);

    /// <summary>Sets a key from command-line text. A key whose value in the file is a text (or that the file
    /// lacks) takes the text as it stands, or a JSON array or object when the text is one; any other key takes
    /// a JSON value of the same kind as its value in the file.</summary>
    /// <returns>Null, or why the text does not fit the setting.</returns>
    public static string? OverrideFromText(string key, string text)
    {
        JsonNode? known;
        var f = File;
        lock (Gate) known = f.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Value;
        JsonNode? parsed = null;
        try { parsed = JsonNode.Parse(text); }
        catch (JsonException) { }

        var kind = known?.GetValueKind();
        if (kind is null or JsonValueKind.String or JsonValueKind.Null)
        {
            Overrides[key] = parsed is JsonArray or JsonObject ? parsed : JsonValue.Create(text);
            return null;
        }
        bool fits = kind switch
        {
            JsonValueKind.Array => parsed is JsonArray a && ItemsFit(a, (JsonArray)known!),
            JsonValueKind.Object => parsed is JsonObject,
            JsonValueKind.Number => parsed?.GetValueKind() == JsonValueKind.Number,
            JsonValueKind.True or JsonValueKind.False => parsed?.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
            _ => false,
        };
        if (!fits) return $"--set {key} takes {Describe(known!)}, not {text}";
        Overrides[key] = parsed;
        return null;
    }

    static bool ItemsFit(JsonArray given, JsonArray known)
    {
        var itemKind = known.Count > 0 ? known[0]?.GetValueKind() : null;
        return itemKind is null || given.All(i => i?.GetValueKind() == itemKind);
    }

    static string Describe(JsonNode known) => known.GetValueKind() switch
    {
        JsonValueKind.Array when known is JsonArray { Count: > 0 } a && a[0]?.GetValueKind() == JsonValueKind.String =>
            "a JSON array of texts, e.g. [\"http://127.0.0.1:14348\"]",
        JsonValueKind.Array => "a JSON array",
        JsonValueKind.Object => "a JSON object",
        JsonValueKind.Number => "a number",
        _ => "true or false",
    };

    static JsonNode? Lookup(string key)
    {
        if (Overrides.TryGetValue(key, out var o)) return o;
        var f = File;
        lock (Gate)
        {
            foreach (var pair in f)
                if (string.Equals(pair.Key, key, StringComparison.OrdinalIgnoreCase)) return pair.Value;
        }
        return null;
    }

    public static string GetString(string key, string defaultValue)
    {
        var node = Lookup(key);
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString() ?? defaultValue;
    }

    public static double GetNumber(string key, double defaultValue)
    {
        var node = Lookup(key);
        if (node is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d)) return d;
            if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        }
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var node = Lookup(key);
        if (node is JsonValue v)
        {
            if (v.TryGetValue<bool>(out var b)) return b;
            if (v.TryGetValue<string>(out var s) && bool.TryParse(s, out b)) return b;
        }
        return defaultValue;
    }

    public static IReadOnlyList<string> GetStrings(string key, IReadOnlyList<string> defaultValue)
    {
        if (Lookup(key) is not JsonArray a) return defaultValue;
        var list = new List<string>(a.Count);
        foreach (var item in a)
            if (item is JsonValue v && v.TryGetValue<string>(out var s)) list.Add(s);
        return list;
    }
}
