namespace Ovarek.Engine;

/// <summary>WGS-84 conversions between geodetic coordinates (degrees, metres above the ellipsoid), Earth-centred
/// Earth-fixed coordinates and east-north-up offsets about a reference point.</summary>
/// <remarks>The degree factor is a parameter because the localization server's positions were made with the
/// single-precision value of π/180; everything else takes the double-precision one.</remarks>
public static class Geodesy
{
    public const double A = 6378137.0;
    public const double B = 6356752.3142;
    public const double F = 0.0033528106718309896;
    public const double ESq = 0.006694380004260835;
    /// <summary>1 − e², written out so that conversions match the server's to the last bit.</summary>
    public const double OneMinusESq = 0.9933056199957392;
    public const double DegToRad = Math.PI / 180;

    public static (double X, double Y, double Z) GeodeticToEcef(double lat, double lon, double h, double degToRad = DegToRad)
    {
        double phi = lat * degToRad, lambda = lon * degToRad;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        double n = A / Math.Sqrt(1 - ESq * sinPhi * sinPhi);
        return ((n + h) * cosPhi * Math.Cos(lambda), (n + h) * cosPhi * Math.Sin(lambda), (n * OneMinusESq + h) * sinPhi);
    }

    /// <summary>East, north and up of the offset (dx, dy, dz) from a reference point, in ECEF axes, at the
    /// reference's latitude and longitude.</summary>
    public static (double East, double North, double Up) EcefOffsetToEnu(double dx, double dy, double dz,
        double latRef, double lonRef, double degToRad = DegToRad)
    {
        double phi = latRef * degToRad, lambda = lonRef * degToRad;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi), sinLambda = Math.Sin(lambda), cosLambda = Math.Cos(lambda);
        return (-sinLambda * dx + cosLambda * dy,
            -sinPhi * cosLambda * dx - sinPhi * sinLambda * dy + cosPhi * dz,
            cosPhi * cosLambda * dx + cosPhi * sinLambda * dy + sinPhi * dz);
    }

    /// <summary>The ECEF position of a point given east, north and up of a geodetic origin.</summary>
    public static (double X, double Y, double Z) EnuToEcef(double originLat, double originLon, double originH,
        double east, double north, double up, double degToRad = DegToRad)
    {
        var (x, y, z) = GeodeticToEcef(originLat, originLon, originH, degToRad);
        double phi = originLat * degToRad, lambda = originLon * degToRad;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi), sinLambda = Math.Sin(lambda), cosLambda = Math.Cos(lambda);
        return (x - sinLambda * east - sinPhi * cosLambda * north + cosPhi * cosLambda * up,
            y + cosLambda * east - sinPhi * sinLambda * north + cosPhi * sinLambda * up,
            z + cosPhi * north + sinPhi * up);
    }

    /// <summary>Latitude and longitude in degrees and the ellipsoid height of an ECEF position.</summary>
    public static (double Lat, double Lon, double H) EcefToGeodetic(double x, double y, double z)
    {
        double p = Math.Sqrt(x * x + y * y);
        double lambda = Math.Atan2(y, x);
        double phi = Math.Atan2(z, p * OneMinusESq);
        double h = 0;
        // Converges to well under a millimetre in a few rounds anywhere near the surface.
        for (int i = 0; i < 8; i++)
        {
            double sinPhi = Math.Sin(phi);
            double n = A / Math.Sqrt(1 - ESq * sinPhi * sinPhi);
            // Near the poles cos(phi) vanishes, so the height comes from z there.
            h = Math.Abs(Math.Cos(phi)) > 1e-9 ? p / Math.Cos(phi) - n : z / sinPhi - n * OneMinusESq;
            phi = Math.Atan2(z, p * (1 - ESq * n / (n + h)));
        }
        return (phi / DegToRad, lambda / DegToRad, h);
    }

    /// <summary>The geodetic position of a point given east, north and up of a geodetic origin.</summary>
    public static (double Lat, double Lon, double H) EnuToGeodetic(double originLat, double originLon, double originH,
        double east, double north, double up)
    {
        var (x, y, z) = EnuToEcef(originLat, originLon, originH, east, north, up);
        return EcefToGeodetic(x, y, z);
    }
}
