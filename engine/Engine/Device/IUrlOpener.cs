namespace Ovarek.Engine;

/// <summary>Opens web addresses in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https URL; anything else is refused.</summary>
    /// <returns>False when the URL was refused or no browser could be started.</returns>
    bool Open(string url);
}
