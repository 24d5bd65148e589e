namespace Ovarek.Engine;

/// <summary>The platform services the system reaches for: the AR session, the location service and runtime
/// permissions. The app installs the desktop ones; tests install scripted ones and call <see cref="Reset"/> after.</summary>
public static class ArPlatform
{
    static IArSession? session;
    static ILocationService? location;
    static IPermissions? permissions;

    /// <summary>Until one is installed: a session that never starts tracking.</summary>
    public static IArSession Session
    {
        get => session ??= new ScriptedArSession();
        set => session = value;
    }

    /// <summary>Until one is installed: the desktop service at the fix of the settings.</summary>
    public static ILocationService Location
    {
        get => location ??= DesktopLocationService.FromOption(null);
        set => location = value;
    }

    /// <summary>Until one is installed: the desktop, which grants every request.</summary>
    public static IPermissions Permissions
    {
        get => permissions ??= new DesktopPermissions();
        set => permissions = value;
    }

    /// <summary>Back to the defaults above.</summary>
    public static void Reset()
    {
        session = null;
        location = null;
        permissions = null;
    }
}
