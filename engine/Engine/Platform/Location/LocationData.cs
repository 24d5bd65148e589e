namespace Ovarek.Engine;

/// <summary>One fix: degrees, metres above the WGS-84 ellipsoid, metres of horizontal accuracy and the time
/// of the fix in seconds since the Unix epoch.</summary>
public readonly record struct LocationData(double Latitude, double Longitude, double Altitude, double HorizontalAccuracy, double Timestamp);
