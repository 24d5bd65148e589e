/*
 * Checks where the application's data folder ends up, depending on XDG_DATA_HOME, HOME and an
 * explicit override. The environment variables and the override are state of the whole process, so
 * the old variables are saved when the test object is created, and Dispose restores them and
 * clears the override. All expected paths lie inside a temporary folder.
 */
namespace Ovarek.Engine.Tests;

public sealed class AppPathsTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? savedHome = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        // A saved null removes the variable again, which restores the unset state.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        Environment.SetEnvironmentVariable("HOME", savedHome);
        AppPaths.OverrideDataFolder(null);
        folder.Dispose();
    }

    [Theory]
    [InlineData("xdg", "xdg/ovarek")]
    [InlineData(null, "home/.local/share/ovarek")]
    [InlineData("", "home/.local/share/ovarek")]
    [InlineData("relative/data", "home/.local/share/ovarek")] // a relative XDG_DATA_HOME is invalid and ignored
    public void The_data_folder_follows_the_desktop_conventions_and_is_created(string? xdg, string expected)
    {
        // HOME points into the temporary folder, so even the fallback cases create nothing in the
        // real home folder.
        Environment.SetEnvironmentVariable("HOME", folder.File("home"));
        // The marker "xdg" is turned into a full path here, because an attribute cannot hold the
        // temporary folder's path. Other values are passed on as they are.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg is "xdg" ? folder.File("xdg") : xdg);
        AppPaths.OverrideDataFolder(null);

        var data = AppPaths.DataFolder;

        Assert.Equal(folder.File(expected), data);
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void An_override_wins_until_cleared()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("xdg"));
        AppPaths.OverrideDataFolder(folder.File("mine"));
        // An override is used exactly as given, with no "ovarek" subfolder added.
        Assert.Equal(folder.File("mine"), AppPaths.DataFolder);
        Assert.True(Directory.Exists(folder.File("mine")));

        AppPaths.OverrideDataFolder(null);
        Assert.Equal(folder.File("xdg/ovarek"), AppPaths.DataFolder);
    }
}
