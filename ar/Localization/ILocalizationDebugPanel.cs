namespace Ovarek.Ar;

/// <summary>What the localization client shows in the main scene's debug panel and status line. The main scene
/// interface on the manager object implements it; without one the client shows nothing.</summary>
public interface ILocalizationDebugPanel
{
    void statusDebug(string text);
    void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId);
    void gpsDebug(float lat, float lon, float hdop);
    void localizationMethodDebug(bool oscp, bool ecef, bool geo);
    /// <summary>Free text in one element of the debug panel (18: distance between GeoPose camera poses).</summary>
    void SetDebugText(int index, string text);
}
