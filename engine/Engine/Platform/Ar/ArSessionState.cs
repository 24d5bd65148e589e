namespace Ovarek.Engine;

/// <summary>
/// Orders a session's life from None, the default, through Initializing to Tracking.
/// </summary>
public enum ArSessionState
{
    None,
    Initializing,
    Tracking,
}
