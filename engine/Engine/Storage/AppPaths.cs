namespace Ovarek.Engine;

/// <summary>Where the program keeps the user's data: $XDG_DATA_HOME/ovarek, else ~/.local/share/ovarek.</summary>
public static class AppPaths
{
    public const string AppFolderName = "ovarek";

    static readonly object Gate = new();
    static string? overridden;
    static string? resolved;

    /// <summary>The data folder, created on first use.</summary>
    public static string DataFolder
    {
        get
        {
            lock (Gate)
            {
                if (resolved is null)
                {
                    var folder = overridden ?? DefaultDataFolder();
                    Directory.CreateDirectory(folder);
                    resolved = folder;
                }
                return resolved;
            }
        }
    }

    /// <summary>Points the data folder elsewhere (tests, a portable run); null goes back to the default.</summary>
    public static void OverrideDataFolder(string? folder)
    {
        lock (Gate)
        {
            overridden = folder is null ? null : Path.GetFullPath(folder);
            resolved = null;
        }
    }

    static string DefaultDataFolder()
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored, or the folder would follow the working directory.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
