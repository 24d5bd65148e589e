/*
 * Checks Geodesy.EnuToGeodetic, which moves a latitude, longitude and height by metres east, north
 * and up. Expected angles come from the ellipsoid's radii of curvature, worked out here
 * independently of the code under test. The pole and the date line are covered separately.
 */
namespace Ovarek.Engine.Tests.Geodetic;

public class GeodesyTests
{
    const double Lat = 55.7512, Lon = 37.6184;
    const double A = 6378137.0, E2 = 0.00669437999014;

    /// <summary>
    /// Radius that governs east-west movement; times the cosine of the latitude it gives the radius
    /// of the parallel.
    /// </summary>
    static double PrimeVertical(double lat) => A / Math.Sqrt(1 - E2 * Math.Pow(Math.Sin(lat * Math.PI / 180), 2));
    /// <summary>
    /// Radius that governs north-south movement along the meridian.
    /// </summary>
    static double Meridional(double lat) => A * (1 - E2) / Math.Pow(1 - E2 * Math.Pow(Math.Sin(lat * Math.PI / 180), 2), 1.5);

    [Fact]
    public void NoOffsetGivesTheOriginAndUpOnlyRaisesTheHeight()
    {
        var (lat, lon, h) = Geodesy.EnuToGeodetic(Lat, Lon, 120, 0, 0, 0);
        Assert.Equal(Lat, lat, 9);
        Assert.Equal(Lon, lon, 9);
        Assert.Equal(120, h, 4);

        (lat, lon, h) = Geodesy.EnuToGeodetic(Lat, Lon, 120, 0, 0, 35);
        Assert.Equal(Lat, lat, 9);
        Assert.Equal(Lon, lon, 9);
        Assert.Equal(155, h, 4);
    }

    [Fact]
    public void EastMovesTheLongitudeAndNorthTheLatitudeByTheEllipsoidsRadii()
    {
        var (lat, lon, _) = Geodesy.EnuToGeodetic(Lat, Lon, 0, 100, 0, 0);
        double expectedLon = Lon + 100 / (PrimeVertical(Lat) * Math.Cos(Lat * Math.PI / 180)) * 180 / Math.PI;
        // Six digits, not nine: 100 m along the flat east axis lowers the latitude by about
        // 0.00000001 degrees.
        Assert.Equal(Lat, lat, 6);
        Assert.Equal(expectedLon, lon, 7);

        (lat, lon, _) = Geodesy.EnuToGeodetic(Lat, Lon, 0, 0, 100, 0);
        Assert.Equal(Lat + 100 / Meridional(Lat) * 180 / Math.PI, lat, 7);
        Assert.Equal(Lon, lon, 9);

        (lat, lon, _) = Geodesy.EnuToGeodetic(Lat, Lon, 0, -100, -100, 0);
        Assert.True(lat < Lat && lon < Lon);
    }

    [Fact]
    public void WorksAtThePoleAndAcrossTheDateLine()
    {
        // Longitude has no meaning at the pole, so it is ignored.
        var (lat, _, h) = Geodesy.EnuToGeodetic(90, 0, 10, 0, 0, 5);
        Assert.Equal(90, lat, 6);
        Assert.Equal(15, h, 3);

        // 100 m is about 0.0009 degrees at the equator, so 180.0008 must come back as -179.9992.
        var (_, lon, _) = Geodesy.EnuToGeodetic(0, 179.9999, 0, 100, 0, 0);
        Assert.True(lon < -179.99, $"longitude {lon} should wrap past 180");
    }
}
