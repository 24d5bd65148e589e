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
                        file = o;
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
