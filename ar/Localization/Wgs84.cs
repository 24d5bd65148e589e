using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>WGS-84 conversions between geodetic, Earth-centred and east-north-up coordinates.</summary>
public static class Wgs84
{
    public const double a = 6378137.0;
    public const double b = 6356752.3142;
    public const double f = 0.0033528106718309896;
    public const double e_sq = 0.006694380004260835;
    /// <summary>1 − e², written out so the conversion matches the server's to the last bit.</summary>
    public const double OneMinusESq = 0.9933056199957392;
    /// <summary>π/180 in single precision widened to double; the server's positions were made with this factor.</summary>
    public const double DegToRad = 0.01745329238474369;

    public static EcefPose GeodeticToEcef(double lat, double lon, double h)
    {
        double phi = lat * DegToRad, lambda = lon * DegToRad;
        double sinPhi = Math.Sin(phi);
        double n = a / Math.Sqrt(1 - e_sq * sinPhi * sinPhi);
        return new EcefPose(
            (n + h) * Math.Cos(phi) * Math.Cos(lambda),
            (n + h) * Math.Cos(phi) * Math.Sin(lambda),
            (n * OneMinusESq + h) * sinPhi);
    }

    /// <summary>East, north, up in metres of <paramref name="ep"/> about the reference point.</summary>
    public static Vector3 EcefToEnu(EcefPose ep, double lat_ref, double lon_ref, double h_ref)
    {
        double phi = lat_ref * DegToRad, lambda = lon_ref * DegToRad;
        Log.Info("ep.x = " + ep.x + ", ep.y = " + ep.y + ",ep.z = " + ep.z);
        var reference = GeodeticToEcef(lat_ref, lon_ref, h_ref);
        double dx = ep.x - reference.x, dy = ep.y - reference.y, dz = ep.z - reference.z;
        Log.Info("xd= " + dx + ", yd = " + dy + ",zd = " + dz);
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        double sinLambda = Math.Sin(lambda), cosLambda = Math.Cos(lambda);
        double east = -sinLambda * dx + cosLambda * dy;
        double north = -sinPhi * cosLambda * dx - sinPhi * sinLambda * dy + cosPhi * dz;
        double up = cosPhi * cosLambda * dx + cosPhi * sinLambda * dy + sinPhi * dz;
        return new Vector3((float)east, (float)north, (float)up);
    }
}
