namespace Ovarek.Ar;

/// <summary>Geodetic position on WGS-84: degrees and metres above the ellipsoid.</summary>
public sealed class GeoPose
{
    public double lat;
    public double lon;
    public double h;

    public GeoPose() { }

    public GeoPose(double lat, double lon, double h)
    {
        this.lat = lat;
        this.lon = lon;
        this.h = h;
    }

    public override string ToString() => $"({lat}, {lon}, {h})";
}
