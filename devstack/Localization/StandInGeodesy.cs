namespace Ovarek.Devstack.Localization;

/// <summary>WGS-84 conversions the stand-in needs to write Earth-centred and geodetic poses. Degrees go to radians
/// with π/180 in single precision, as the client reads them, so that a written pose reads back to the millimetre.</summary>
static class StandInGeodesy
{
    const double A = 6378137.0;
    const double ESq = 0.006694380004260835;
    const double Factor = 0.01745329238474369;

    public readonly record struct Ecef(double X, double Y, double Z);

    public readonly record struct Geodetic(double Lat, double Lon, double H);

    public static Ecef ToEcef(Geodetic g)
    {
        double phi = g.Lat * Factor, lambda = g.Lon * Factor, s = Math.Sin(phi);
        double n = A / Math.Sqrt(1 - ESq * s * s);
        return new Ecef((n + g.H) * Math.Cos(phi) * Math.Cos(lambda), (n + g.H) * Math.Cos(phi) * Math.Sin(lambda),
            (n * (1 - ESq) + g.H) * s);
    }

    public static Geodetic ToGeodetic(Ecef e)
    {
        double p = Math.Sqrt(e.X * e.X + e.Y * e.Y);
        double lambda = Math.Atan2(e.Y, e.X);
        double phi = Math.Atan2(e.Z, p * (1 - ESq)), h = 0;
        for (int i = 0; i < 12; i++)
        {
            double s = Math.Sin(phi);
            double n = A / Math.Sqrt(1 - ESq * s * s);
            h = p / Math.Cos(phi) - n;
            phi = Math.Atan2(e.Z, p * (1 - ESq * n / (n + h)));
        }
        return new Geodetic(phi / Factor, lambda / Factor, h);
    }

    /// <summary>The point at east, north, up metres from <paramref name="reference"/>.</summary>
    public static Geodetic FromEnu(double east, double north, double up, Geodetic reference)
    {
        double phi = reference.Lat * Factor, lambda = reference.Lon * Factor;
        double sp = Math.Sin(phi), cp = Math.Cos(phi), sl = Math.Sin(lambda), cl = Math.Cos(lambda);
        var r = ToEcef(reference);
        return ToGeodetic(new Ecef(
            r.X - sl * east - sp * cl * north + cp * cl * up,
            r.Y + cl * east - sp * sl * north + cp * sl * up,
            r.Z + cp * north + sp * up));
    }
}
