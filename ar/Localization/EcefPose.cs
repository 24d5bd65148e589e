/*
 * Carries three mutable, unchecked coordinates in an object that assignment shares rather than
 * copies.
 */
namespace Ovarek.Ar;

/// <summary>Earth-centred Earth-fixed position on WGS-84, in metres.</summary>
public sealed class EcefPose
{
    public double x;
    public double y;
    public double z;

    /// <summary>
    /// Leaves the point at (0, 0, 0), the Earth's centre.
    /// </summary>
    public EcefPose() { }

    public EcefPose(double x, double y, double z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public override string ToString() => $"({x}, {y}, {z})";
}
