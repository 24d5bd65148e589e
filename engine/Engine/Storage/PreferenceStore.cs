using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Ovarek.Engine;

/// <summary>The per-app key-value store: integer, float and text values by key, kept in one JSON file.
/// <para>Values are typed. A key holds one value of one type; setting it with another type replaces the value
/// and its type. Reading a key through another type than the one it holds gives the caller's default, as an
/// absent key does (an integer is never read as a float, nor a float truncated to an integer), while
/// <see cref="HasKey"/> reports any key. A null text is stored as an empty text.</para>
/// <para>Changes live in memory until <see cref="Save"/>, which replaces the file atomically. A file that cannot
/// be read or parsed is renamed aside ("prefs.json.bak-&lt;timestamp&gt;") and the store starts empty; an entry
/// that is not a typed value is dropped with a warning, the rest kept, and a copy of the file kept aside.
/// All members are safe to call from any thread.</para></summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    const string IntTag = "int";
    const string FloatTag = "float";
    const string StringTag = "string";

    readonly object gate = new();
    readonly object saveGate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly AtomicFileWriter writer;
    long changes;
    long savedChanges;

    public PreferenceStore(string filePath) : this(filePath, AtomicFileWriter.Default) { }

    /// <param name="writer">Replaces the file on save; tests pass one that fails on purpose.</param>
    public PreferenceStore(string filePath, AtomicFileWriter writer)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.writer = writer;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that <see cref="Save"/> has not written.</summary>
    public bool IsDirty
    {
        get { lock (gate) return changes != savedChanges; }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet<string>(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string? value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) changes++;
        }
    }

    public void DeleteAll() => DeleteAllExcept();

    /// <summary>Deletes every key but the ones named, which keep their values and types.</summary>
    public void DeleteAllExcept(params string[] kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        lock (gate)
        {
            var doomed = values.Keys.Where(key => Array.IndexOf(kept, key) < 0).ToList();
            if (doomed.Count == 0) return;
            foreach (var key in doomed) values.Remove(key);
            changes++;
        }
    }

    /// <summary>Writes pending changes to the file. A failure is logged and leaves the old file as it was and
    /// the store dirty, so a later save can try again; it never throws.</summary>
    /// <returns>False when the file could not be written.</returns>
    public bool Save()
    {
        lock (saveGate)
        {
            byte[] content;
            long snapshot;
            lock (gate)
            {
                if (changes == savedChanges) return true;
                content = Serialize();
                snapshot = changes;
            }
            try
            {
                writer.WriteAllBytes(FilePath, content);
            }
            catch (Exception e)
            {
                Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
                return false;
            }
            lock (gate) savedChanges = snapshot;
            return true;
        }
    }

    bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default!;
        return false;
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            changes++;
        }
    }

    // File layout: one object, each key mapped to an object naming its type: {"DemoMode":{"int":1}}.
    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber(IntTag, i);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumber(FloatTag, f);
                        break;
                    case float f:
                        // JSON has no literal for these.
                        json.WriteString(FloatTag, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        json.WriteString(StringTag, s);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The typed entries; an entry that is not one is left out and named in <paramref name="dropped"/>.</summary>
    static Dictionary<string, object> Parse(byte[] content, List<string> dropped)
    {
        using var document = JsonDocument.Parse(content);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            try { parsed[entry.Name] = ParseValue(entry); }
            catch (FormatException) { dropped.Add(entry.Name); }
        }
        return parsed;
    }

    static object ParseValue(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Object)
        {
            using var members = entry.Value.EnumerateObject();
            if (members.MoveNext())
            {
                var typed = members.Current;
                var single = !members.MoveNext();
                if (single)
                {
                    var v = typed.Value;
                    switch (typed.Name)
                    {
                        case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                            return i;
                        case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                            return f;
                        case FloatTag when v.ValueKind == JsonValueKind.String &&
                                           float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                            return special;
                        case StringTag when v.ValueKind == JsonValueKind.String:
                            return v.GetString()!;
                    }
                }
            }
        }
        throw new FormatException($"the entry \"{entry.Name}\" is not a typed value");
    }

    void Load()
    {
        byte[] content;
        try
        {
            if (!File.Exists(FilePath)) return;
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(e.Message);
            return;
        }
        var dropped = new List<string>();
        try
        {
            foreach (var (key, value) in Parse(content, dropped)) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            values.Clear();
            KeepAside(e.Message);
            return;
        }
        // One bad entry must not cost the rest (the stored sign-in among them); a copy keeps the original.
        if (dropped.Count > 0) CopyAside("entries " + string.Join(", ", dropped.Select(d => $"\"{d}\"")) + " are not typed values");
    }

    void CopyAside(string reason)
    {
        var backup = BackupName();
        try
        {
            File.Copy(FilePath, backup);
            Log.Warning($"Preferences file {FilePath}: {reason}; dropped them, kept the rest, and a copy as {backup}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath}: {reason}; dropped them and kept the rest (no copy: {e.Message}).");
        }
    }

    string BackupName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.bak-{stamp}";
        for (var n = 1; File.Exists(backup); n++) backup = $"{FilePath}.bak-{stamp}-{n}";
        return backup;
    }

    // Nothing the user stored is dropped silently: the unreadable file stays beside the new one.
    void KeepAside(string reason)
    {
        var backup = BackupName();
        try
        {
            File.Move(FilePath, backup);
            Log.Warning($"Preferences file {FilePath} is unreadable ({reason}); kept it as {backup} and starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable ({reason}) and could not be kept aside ({e.Message}); starting empty.");
        }
    }
}
