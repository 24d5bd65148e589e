/*
 * Runs one localization from an image file on disk. Start finds the two sibling components and
 * takes the placement's answer callback; StartDevLocation returns at once while either component
 * is null. It arms the placement timers, checks that the file decodes, then hands its path and
 * fixed coordinates to the client.
 */
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The client's test mode: localizes with a stored photo at a fixed place instead of the camera.</summary>
public sealed class DevLocations : Component, IDevLocations
{
    public const float TestRelocationSeconds = 200;

    public string devImagePath = "";
    public OvarekAPIDev? kvapi;
    public GetPlaceHoldersDev? gph;
    public LocalizationCallback? showPlaceHolders;

    public override void Start()
    {
        kvapi = GetComponent<OvarekAPIDev>();
        gph = GetComponent<GetPlaceHoldersDev>();
        showPlaceHolders = gph?.GetShowPlaceHolders();
    }

    public void StartDevLocation()
    {
        if (kvapi is null || gph is null) return;
        if (kvapi.editorTestMode)
        {
            // Set in both places because showPlaceHolders reloads the interval from the preference
            // after a successful answer, and before UpdateArCamCoordinates, which copies the field
            // into the running timer.
            gph.timeForRelocation = TestRelocationSeconds;
            Preferences.SetFloat(GetPlaceHoldersDev.TimeForRelocationKey, TestRelocationSeconds);
        }
        gph.UpdateArCamCoordinates();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(devImagePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Test image " + devImagePath + " is unreadable: " + e.Message);
            return;
        }
        Log.Info("bytes = " + bytes.Length);
        if (!ImageCodec.TryDecode(bytes, out _))
        {
            Log.Warning("Test image " + devImagePath + " is not a picture");
            return;
        }
        kvapi.firstLocalization(59.914555f, 30.30411f, 30, devImagePath, showPlaceHolders);
    }
}
