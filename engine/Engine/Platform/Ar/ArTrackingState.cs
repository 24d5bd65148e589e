namespace Ovarek.Engine;

/// <summary>How well a trackable is known: Limited means its pose is an estimate that may drift.</summary>
public enum ArTrackingState
{
    None,
    Limited,
    Tracking,
}
