namespace Ovarek.Engine;

/// <summary>Whether the screen may dim and sleep while the app runs.</summary>
public interface IScreenSleep
{
    bool NeverSleep { get; set; }
}
