namespace Ovarek.Engine;

/// <summary>The process-wide preference store. It defaults to "prefs.json" in <see cref="AppPaths.DataFolder"/>,
/// opened on first use; pending changes are also saved when the process exits.</summary>
public static class Preferences
{
    static readonly object Gate = new();
    static PreferenceStore? store;
    static bool exitHooked;

    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                store ??= new PreferenceStore(Path.Combine(AppPaths.DataFolder, PreferenceStore.FileName));
                HookExit();
                return store;
            }
        }
    }

    /// <summary>Replaces the store (tests); null goes back to the default one on next use.</summary>
    public static void Use(PreferenceStore? replacement)
    {
        lock (Gate) store = replacement;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void DeleteAllExcept(params string[] kept) => Store.DeleteAllExcept(kept);
    public static bool Save() => Store.Save();

    static void HookExit()
    {
        if (exitHooked) return;
        exitHooked = true;
        // The host saves on quit too; this covers an exit that skips the quit path.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            PreferenceStore? current;
            lock (Gate) current = store;
            if (current is { IsDirty: true }) current.Save();
        };
    }
}
