namespace Ovarek.Markers;

/// <summary>The content server's four list URLs. The server's base URL is a setting of the build.</summary>
public sealed class ResourcesServerManager
{
    public const string BaseUrlSetting = "Markers.ContentBaseUrl";
    public const string DefaultBaseUrl = "http://127.0.0.1:14349";

    public const string ImagesPath = "/api/v2/image/all";
    public const string ModelsPath = "/api/v2/3d/all";
    public const string VideosPath = "/media/resources/MarkersBased/videos.json";
    public const string TrackingPath = "/media/resources/MarkersBased/resources_v1.json";

    static readonly object Gate = new();
    static ResourcesServerManager? instance;

    ResourcesServerManager() { }

    public static ResourcesServerManager Instance
    {
        get
        {
            if (instance is null)
            {
                lock (Gate) instance ??= new ResourcesServerManager();
            }
            return instance;
        }
    }

    /// <summary>Read on every call, so that a changed setting takes effect without a restart.</summary>
    public static string BaseUrl => BuildSettings.GetString(BaseUrlSetting, DefaultBaseUrl).TrimEnd('/');

    public string GetProjectImagesUrl() => BaseUrl + ImagesPath;
    public string GetProjectModelsUrl() => BaseUrl + ModelsPath;
    public string GetProjectVideosUrl() => BaseUrl + VideosPath;
    public string GetImageTrackingProjectResources() => BaseUrl + TrackingPath;
}
