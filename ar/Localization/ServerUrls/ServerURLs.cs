using Ovarek.Engine;

namespace ServerUrlsNs;

/// <summary>The localization servers to choose from: the presets of the build and one entry the user types in,
/// with the 1-based id of the current choice kept in the preferences.</summary>
[Serializable]
public sealed class ServerURLs
{
    public const int defaultUrlId = 1;
    public const int defaultUrlIndex = 0;
    public const string UrlIdKey = "Tnumber";
    public const string CustomUrlKey = "ApiUrl";
    public const string androidPathPart = "/android/bundle";
    public const string osPart = androidPathPart;
    public const string iosPathPart = "/ios/bundle";
    public const string PresetsSetting = "Localization.Presets";
    public const string CustomPlaceholder = "custom url";

    /// <summary>The local stand-in first, then the hosted servers' places; the build's settings name the real hosts.</summary>
    public static readonly IReadOnlyList<string> DefaultPresets =
    [
        "http://127.0.0.1:14348",
        "http://127.0.0.1:25000",
        "https://localhost:14443",
        "http://127.0.0.1:35000",
        "https://localhost:14444",
        "http://127.0.0.1:36000",
        "http://127.0.0.1:37000",
        "https://localhost:14445",
        "http://127.0.0.1:15000",
        "http://127.0.0.1:16000",
        "http://127.0.0.1:17000",
    ];

    public string[] URLsArr;
    public int CurUrlId = defaultUrlId;
    public int CustomUrlIndex;

    /// <summary>The presets of the build's settings and the user-entered entry last.</summary>
    public ServerURLs() : this(BuildSettings.GetStrings(PresetsSetting, DefaultPresets)) { }

    public ServerURLs(IReadOnlyList<string> presets)
    {
        URLsArr = [.. presets.Select(u => u.TrimEnd('/')), CustomPlaceholder];
        CustomUrlIndex = URLsArr.Length - 1;
    }

    public int Count => URLsArr.Length;
    public int CustomUrlId => CustomUrlIndex + 1;
    public int CurUrlIndex => CurUrlId - 1;
    public string CurAPIUrl => URLsArr[CurUrlId - 1];
    public string CurrentUrl => CurAPIUrl;
    public string LocalizerURL => CurAPIUrl + "/api/localizer/localize";

    public string GetMediaURL(string assetId) => CurAPIUrl + "/media/3d/" + assetId + androidPathPart;

    public static int IndexToUrlId(int index) => index + 1;
    public static int UrlIdToIndex(int id) => id - 1;

    public void SetCurUrlId(int id)
    {
        CurUrlId = id;
        Log.Info("Assigned CurUrlId= " + id + " ");
    }

    public void SetCurUrlIndex(int index) => SetCurUrlId(index + 1);

    public void SetCustomUrl(string url) => URLsArr[CustomUrlIndex] = url;

    /// <summary>The server gets the camera image and the location, so only an absolute http or https URL will do.</summary>
    public static bool IsServerUrl(string? url) => DesktopUrlOpener.TryParseWebUrl(url, out _);

    public void Load()
    {
        CurUrlId = Preferences.GetInt(UrlIdKey, defaultUrlId);
        Log.Info(UrlIdKey + " = " + CurUrlId);
        if (CurUrlId < 1 || CurUrlId > Count)
        {
            // An id from an older, 0-based server page or a shorter list has no entry.
            Log.Warning("Stored server id " + CurUrlId + " is outside 1.." + Count + ", using " + defaultUrlId);
            CurUrlId = defaultUrlId;
        }
        if (CurUrlId == CustomUrlId)
        {
            var stored = Preferences.GetString(CustomUrlKey);
            // Older versions stored any text here.
            if (!IsServerUrl(stored) && Preferences.HasKey(CustomUrlKey)) Log.Warning("Stored server address \"" + stored + "\" is not an http or https URL, using " + URLsArr[0]);
            URLsArr[CustomUrlIndex] = IsServerUrl(stored) ? stored : URLsArr[0];
        }
        Log.Info("CurUrlId = " + CurUrlId + ", CurAPIUrl = " + CurAPIUrl);
    }

    public void Save()
    {
        Log.Info(UrlIdKey + " = " + CurUrlId);
        Preferences.SetInt(UrlIdKey, CurUrlId);
        if (CurUrlId == CustomUrlId)
        {
            Log.Info("Saving Custom URL");
            Preferences.SetString(CustomUrlKey, CurAPIUrl);
        }
    }
}
