/*
 * Converts a local offset in metres to latitude, longitude and height by way of Earth-centred
 * Cartesian axes. Convert places the origin in that frame, adds the offset turned to the same
 * axes, and hands the sum to FromEcef, which iterates back to degrees. Both keep angles in radians
 * internally and hold no state.
 */
namespace Ovarek.Engine;

/// <summary>Offsets east, north and up of a WGS-84 origin turned into latitude, longitude and ellipsoid height.</summary>
public static class EnuToWgs84
{
    const double A = 6378137.0;
    const double F = 1 / 298.257223563;
    const double E2 = F * (2 - F);

    public static (double Latitude, double Longitude, double Height) Convert(
        double originLatitude, double originLongitude, double originHeight, double east, double north, double up)
    {
        double phi = originLatitude * Math.PI / 180, lambda = originLongitude * Math.PI / 180;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi), sinLambda = Math.Sin(lambda), cosLambda = Math.Cos(lambda);

        double n = A / Math.Sqrt(1 - E2 * sinPhi * sinPhi);
        double x = (n + originHeight) * cosPhi * cosLambda;
        double y = (n + originHeight) * cosPhi * sinLambda;
        double z = (n * (1 - E2) + originHeight) * sinPhi;

        // Rotates the offset by the origin's latitude and longitude; at 0, 0 up adds to x, east to
        // y and north to z.
        x += -sinLambda * east - sinPhi * cosLambda * north + cosPhi * cosLambda * up;
        y += cosLambda * east - sinPhi * sinLambda * north + cosPhi * sinLambda * up;
        z += cosPhi * north + sinPhi * up;

        return FromEcef(x, y, z);
    }

    static (double, double, double) FromEcef(double x, double y, double z)
    {
        double p = Math.Sqrt(x * x + y * y);
        double lambda = Math.Atan2(y, x);
        double phi = Math.Atan2(z, p * (1 - E2));
        double h = 0;
        // Height and latitude depend on each other, so each pass derives h from phi, then refines
        // phi with that h.
        for (int i = 0; i < 8; i++)
        {
            double sinPhi = Math.Sin(phi);
            double n = A / Math.Sqrt(1 - E2 * sinPhi * sinPhi);
            // Near the poles cos(phi) vanishes, so the height comes from z there.
            h = Math.Abs(Math.Cos(phi)) > 1e-9 ? p / Math.Cos(phi) - n : z / sinPhi - n * (1 - E2);
            phi = Math.Atan2(z, p * (1 - E2 * n / (n + h)));
        }
        return (phi * 180 / Math.PI, lambda * 180 / Math.PI, h);
    }
}
