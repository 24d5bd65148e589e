namespace Ovarek.Engine;

/// <summary>The current loop's clock.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame, or the fixed step length inside a fixed step.</summary>
    public static float DeltaTime => FrameLoop.Current.DeltaTime;
    public static float FixedDeltaTime => FrameLoop.FixedDeltaTime;
    public static float TimeSinceSceneLoad => (float)FrameLoop.Current.TimeSinceSceneLoad;
    public static float TimeSinceStart => (float)FrameLoop.Current.TimeSinceStart;
    public static double TimeSinceStartPrecise => FrameLoop.Current.TimeSinceStart;
    public static long FrameCount => FrameLoop.Current.FrameCount;
}
