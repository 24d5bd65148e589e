/*
 * Checks that a text override is read according to the kind of value its key already holds, and
 * that a rejected one leaves the old value in place. The constructor writes a settings file to a
 * temporary folder, points the static BuildSettings at it and resets it; Dispose puts the old path
 * back. As that state is static, each test depends on this pair running around it.
 */
namespace Ovarek.Engine.Tests.Config;

/// <summary>Command-line values against a settings file that holds a list, a text, a number and a flag.</summary>
public sealed class BuildSettingsTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// redirect.
    /// </summary>
    readonly string oldPath = BuildSettings.FilePath;

    public BuildSettingsTests()
    {
        File.WriteAllText(folder.File("settings.json"), """
            { "Localization.Presets": ["http://127.0.0.1:14348", "http://127.0.0.1:25000"],
              "NftCache.BaseUrl": "http://127.0.0.1:14347", "ModelBundles.MaxBytes": 1000, "Devstack.StartChain": true }
            """);
        BuildSettings.FilePath = folder.File("settings.json");
        BuildSettings.Reset();
    }

    public void Dispose()
    {
        // The path goes back before the reset, and the folder is deleted last, once the settings
        // no longer point into it.
        BuildSettings.FilePath = oldPath;
        BuildSettings.Reset();
        folder.Dispose();
    }

    [Fact]
    public void A_json_value_replaces_a_setting_that_is_not_a_text()
    {
        // The key is written in another case than in the file, so finding it must ignore case. A
        // null result means that the override was accepted.
        Assert.Null(BuildSettings.OverrideFromText("localization.presets", """["http://127.0.0.1:1"]"""));
        Assert.Equal(["http://127.0.0.1:1"], BuildSettings.GetStrings("Localization.Presets", []));
        Assert.Null(BuildSettings.OverrideFromText("ModelBundles.MaxBytes", "5"));
        Assert.Equal(5, BuildSettings.GetNumber("ModelBundles.MaxBytes", 0));
        Assert.Null(BuildSettings.OverrideFromText("Devstack.StartChain", "false"));
        Assert.False(BuildSettings.GetBool("Devstack.StartChain", true));
        // A text stays as typed, even when it would read as JSON; an unknown key takes a list as a list.
        Assert.Null(BuildSettings.OverrideFromText("NftCache.BaseUrl", "42"));
        Assert.Equal("42", BuildSettings.GetString("NftCache.BaseUrl", ""));
        Assert.Null(BuildSettings.OverrideFromText("Other.List", """["a"]"""));
        Assert.Equal(["a"], BuildSettings.GetStrings("Other.List", []));
    }

    [Theory]
    [InlineData("Localization.Presets", "http://127.0.0.1:1")]
    [InlineData("Localization.Presets", "[1, 2]")]
    [InlineData("Localization.Presets", "{\"a\": 1}")]
    [InlineData("ModelBundles.MaxBytes", "many")]
    [InlineData("Devstack.StartChain", "\"yes\"")]
    public void A_value_of_the_wrong_shape_is_an_error_and_changes_nothing(string key, string text)
    {
        var before = BuildSettings.GetString(key, "");
        var error = BuildSettings.OverrideFromText(key, text);
        Assert.NotNull(error);
        Assert.Contains(key, error);
        Assert.Equal(before, BuildSettings.GetString(key, ""));
    }
}
