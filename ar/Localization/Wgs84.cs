using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>WGS-84 conversions between geodetic, Earth-centred and east-north-up coordinates, with the degree
/// factor and the log lines of the localization answers.</summary>
public static class Wgs84
{
    public const double a = Geodesy.A;
    public const double b = Geodesy.B;
    public const double f = Geodesy.F;
    public const double e_sq = Geodesy.ESq;
    public const double OneMinusESq = Geodesy.OneMinusESq;
    /// <summary>π/180 in single precision widened to double; the server's positions were made with this factor.</summary>
    public const double DegToRad = 0.01745329238474369;

    public static EcefPose GeodeticToEcef(double lat, double lon, double h)
    {
        var (x, y, z) = Geodesy.GeodeticToEcef(lat, lon, h, DegToRad);
        return new EcefPose(x, y, z);
    }

    /// <summary>East, north, up in metres of <paramref name="ep"/> about the reference point.</summary>
    public static Vector3 EcefToEnu(EcefPose ep, double lat_ref, double lon_ref, double h_ref)
    {
        Log.Info("ep.x = " + ep.x + ", ep.y = " + ep.y + ",ep.z = " + ep.z);
        var reference = GeodeticToEcef(lat_ref, lon_ref, h_ref);
        double dx = ep.x - reference.x, dy = ep.y - reference.y, dz = ep.z - reference.z;
        Log.Info("xd= " + dx + ", yd = " + dy + ",zd = " + dz);
        var (east, north, up) = Geodesy.EcefOffsetToEnu(dx, dy, dz, lat_ref, lon_ref, DegToRad);
        return new Vector3((float)east, (float)north, (float)up);
    }
}
