/*
 * Runs Locate once from Start and again on each UpdateLocation call, leaving the outcome in
 * preferences for other code to read. The value under LocLoadedKey tells how it went: 1 for a
 * stored fix, -1 when location is switched off, -2 when the service failed. A timeout leaves the
 * earlier value in place.
 */
using System.Collections;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Takes one location fix and stores it in the preferences.</summary>
public sealed class LocationSet : Component
{
    public const int InitializingWaits = 20;

    public override void Start()
    {
        Preferences.SetString("Latitud", "59.832010");
        Preferences.SetString("Longitud", "30.332837");
        if (!ArPlatform.Permissions.HasPermission(Permissions.FineLocation)) ArPlatform.Permissions.RequestPermission(Permissions.FineLocation);
        StartRoutine(Locate());
    }

    public void UpdateLocation() => StartRoutine(Locate());

    public IEnumerator Locate()
    {
        Log.Info("Started");
        var location = ArPlatform.Location;
        if (!location.IsEnabledByUser)
        {
            Log.Info("geo not enabled");
            Preferences.SetInt(OvarekAPIDev.LocLoadedKey, -1);
            yield break;
        }
        location.Start();
        yield return LocationWait.WhileInitializing(location, InitializingWaits, 1);
        if (location.Status == LocationServiceStatus.Initializing)
        {
            Log.Info("Timed out");
            yield break;
        }
        if (location.Status == LocationServiceStatus.Failed)
        {
            Log.Info("Unable to determine device location");
            Preferences.SetInt(OvarekAPIDev.LocLoadedKey, -2);
            yield break;
        }
        var fix = location.LastData;
        Log.Info("Location: " + fix.Latitude + " " + fix.Longitude + " " + fix.Altitude + " " + fix.HorizontalAccuracy + " " + fix.Timestamp);
        // Narrowing to float costs little: near 59.8 degrees neighbouring floats differ by about
        // 0.0000038 degrees, some 0.4 m of latitude.
        Preferences.SetFloat("Latitude", (float)fix.Latitude);
        Preferences.SetFloat("Longitude", (float)fix.Longitude);
        // Written after both coordinates, so a reader that finds 1 also finds them.
        Preferences.SetInt(OvarekAPIDev.LocLoadedKey, 1);
        location.Stop();
    }
}
