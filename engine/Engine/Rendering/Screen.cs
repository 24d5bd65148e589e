namespace Ovarek.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>The size of the drawing surface in pixels; the host keeps it current, tests set it.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;
    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
}
