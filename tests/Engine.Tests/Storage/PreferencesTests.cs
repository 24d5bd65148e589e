/*
 * Checks the static Preferences facade against PreferenceStore files in a temporary folder. The
 * store in use and the data folder override are static, so the tests set what they need and
 * Dispose puts both back.
 */
namespace Ovarek.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // Undone before the folder is deleted, as static state would outlive this instance and
        // still point into it.
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        folder.Dispose();
    }

    [Fact]
    public void The_default_store_is_prefs_json_in_the_data_folder()
    {
        AppPaths.OverrideDataFolder(folder.Path);
        // Drops any store chosen earlier, so the default path has to follow the folder set above.
        Preferences.Use(null);

        Preferences.SetString("bver", "1.0");
        Preferences.SetFloat("TimeForRelocation", 20f);
        Assert.True(Preferences.Save());

        Assert.Equal(folder.File("prefs.json"), Preferences.Store.FilePath);
        // A second store reads the file itself, proving that Save wrote the values.
        var reopened = new PreferenceStore(folder.File("prefs.json"));
        Assert.Equal("1.0", reopened.GetString("bver"));
        Assert.Equal(20f, reopened.GetFloat("TimeForRelocation"));
    }

    [Fact]
    public void The_facade_works_on_the_store_in_use()
    {
        var store = new PreferenceStore(folder.File("other.json"));
        Preferences.Use(store);

        Preferences.SetInt("intro", 0);
        Preferences.SetString("config", "x");
        Preferences.DeleteKey("config");

        Assert.Same(store, Preferences.Store);
        Assert.True(store.HasKey("intro"));
        Assert.False(Preferences.HasKey("config"));
        Preferences.DeleteAll();
        Assert.False(store.HasKey("intro"));
    }
}
