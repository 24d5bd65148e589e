namespace Ovarek.Markers;

/// <summary>Fixed texts of the marker scene.</summary>
public static class Constants
{
    /// <summary>Content kinds of a tracking entry.</summary>
    public const string ContentTypeVideo = "video";
    public const string ContentType3d = "3d";

    /// <summary>The platform whose model bundles the scene loads.</summary>
    public const string CurrentPlatform = "android";
}
