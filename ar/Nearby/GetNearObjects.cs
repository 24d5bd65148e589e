/*
 * Works as a chain of coroutines: GetGeoObjects starts GetObjects, which ends at once if a
 * reconstruction hint is stored and otherwise waits for checkLocationS. That routine waits briefly
 * for a position, sends one GET request and looks only at whether the body is the text null. Start
 * takes the base URL from the client, so it has to run before the first request.
 */
using System.Collections;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Asks the localization server whether any anchored object lies near the phone and shows the
/// not-in-place panel when none does. Lives on the manager object.</summary>
public sealed class GetNearObjects : Component
{
    public const float radius = 200;
    public const string NearPath = "/rpc/get_near_placeholders";
    public const int InitializingWaits = 4;
    public const float WaitSeconds = 0.5f;
    public const float TestLatitude = 59.929783f;
    public const float TestLongitude = 30.412312f;

    public float lat;
    public float lon;
    public SceneObject? notInPlacePanel;
    public string aPIURL = "";

    public override void Start() => aPIURL = LocalizationClient.On(SceneObject)?.GetApiURL() ?? aPIURL;

    public void GetGeoObjects() => StartRoutine(GetObjects());

    public IEnumerator GetObjects()
    {
        // A stored reconstruction hint means the user already knows where they are.
        if (Preferences.GetString(OvarekAPIDev.HintKey).Length > 0) yield break;
        yield return StartRoutine(checkLocationS());
    }

    public IEnumerator checkLocationS()
    {
        var location = ArPlatform.Location;
        if (!location.IsEnabledByUser) Log.Info("geo not enabled");
        location.Start();
        // Gives up after 4 waits of 0.5 s, about 2 s in all.
        yield return LocationWait.WhileInitializing(location, InitializingWaits, WaitSeconds);
        if (location.Status == LocationServiceStatus.Initializing)
        {
            Log.Info("Timed out");
        }
        else if (location.Status == LocationServiceStatus.Failed)
        {
            Log.Info("Unable to determine device location");
        }
        else
        {
            var fix = location.LastData;
            Log.Info("Location: " + fix.Latitude + " " + fix.Longitude + " " + fix.Altitude + " " + fix.HorizontalAccuracy + " " + fix.Timestamp);
            lat = (float)fix.Latitude;
            lon = (float)fix.Longitude;
        }
        // Test mode overrides the position whatever the outcome above, so it also works without a
        // fix.
        if (LocalizationClient.On(SceneObject) is { editorTestMode: true })
        {
            lat = TestLatitude;
            lon = TestLongitude;
        }

        // Both fields at zero mean no position is known. They outlive a run, so after a timeout or
        // failure an earlier fix is used again.
        if (lat == 0 && lon == 0)
        {
            notInPlacePanel?.SetActive(true);
            yield break;
        }
        var url = NearUrl(aPIURL, lat, lon);
        Log.Info("request GETOBJECTS = " + url);
        var operation = WebRequest.Get(url).Send();
        yield return operation;
        var response = operation.Response;
        // A null response takes its message from the task's exception. The panel stays as it was,
        // since a failed request says nothing about nearby objects.
        if (response is not { IsSuccess: true })
        {
            Log.Warning(response?.Error ?? operation.Task.Exception?.GetBaseException().Message ?? "Request failed");
            yield break;
        }
        Log.Info("GETOBJECTS Answer = " + response.Text);
        notInPlacePanel?.SetActive(IsNone(response.Text));
    }

    /// <summary>
    /// The test position gives "?p_latitude=59.92978&amp;p_longitude=30.41231&amp;p_radius=200"
    /// after the path, as WireNumber keeps 7 significant digits.
    /// </summary>
    public static string NearUrl(string baseUrl, float latitude, float longitude) =>
        baseUrl + NearPath + "?p_latitude=" + WireNumber.Format(latitude) + "&p_longitude=" + WireNumber.Format(longitude) + "&p_radius=" + WireNumber.Format(radius);

    /// <summary>The server's empty answer is the text null, in any letter case.</summary>
    public static bool IsNone(string? body) => string.Equals(body?.Trim(), "null", StringComparison.OrdinalIgnoreCase);
}
