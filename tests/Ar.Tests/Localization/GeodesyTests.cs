using System.Numerics;

namespace Ovarek.Ar.Tests.Localization;

public class GeodesyTests
{
    public static TheoryData<double, double, double, double, double, double, double> EcefPoints => new()
    {
        // lat, lon, h -> x, y, z, tolerance (m)
        { 0, 0, 0, 6378137, 0, 0, 1e-6 },
        // The single-precision degree factor leaves the pole 0.08 m off the axis.
        { 90, 0, 0, 0.0778700, 0, 6356752.3142, 1e-4 },
        // Published test point (geographic to geocentric, WGS 84): 53°48'33.82"N 2°07'46.38"E 73 m. The
        // single-precision degree factor moves it by a few centimetres.
        { 53 + 48 / 60.0 + 33.82 / 3600, 2 + 7 / 60.0 + 46.38 / 3600, 73, 3771793.968, 140253.342, 5124304.349, 0.05 },
    };

    [Theory]
    [MemberData(nameof(EcefPoints))]
    public void GeodeticToEcef_matches_known_points(double lat, double lon, double h, double x, double y, double z, double tolerance)
    {
        var p = Wgs84.GeodeticToEcef(lat, lon, h);
        Assert.Equal(x, p.x, tolerance);
        Assert.Equal(y, p.y, tolerance);
        Assert.Equal(z, p.z, tolerance);
    }

    [Theory]
    [InlineData(55.7512436, 37.6184, 150.0)]
    [InlineData(-33.8688, 151.2093, 12.0)]
    [InlineData(0.0, 0.0, 0.0)]
    public void EcefToEnu_is_zero_at_the_reference_and_up_along_its_normal(double lat, double lon, double h)
    {
        var self = Wgs84.EcefToEnu(Wgs84.GeodeticToEcef(lat, lon, h), lat, lon, h);
        Assert.Equal(Vector3.Zero, self);

        var up = Wgs84.EcefToEnu(Wgs84.GeodeticToEcef(lat, lon, h + 10), lat, lon, h);
        Assert.Equal(0f, up.X, 1e-4f);
        Assert.Equal(0f, up.Y, 1e-4f);
        Assert.Equal(10f, up.Z, 1e-4f);
    }

    [Fact]
    public void EcefToEnu_points_east_and_north_at_the_equator()
    {
        // At (0, 0) east is +y and north is +z of the Earth-centred frame.
        var reference = Wgs84.GeodeticToEcef(0, 0, 0);
        var enu = Wgs84.EcefToEnu(new EcefPose(reference.x, reference.y + 3, reference.z + 4), 0, 0, 0);
        Assert.Equal(3f, enu.X, 1e-4f);
        Assert.Equal(4f, enu.Y, 1e-4f);
        Assert.Equal(0f, enu.Z, 1e-4f);
    }

    static Quaternion Axis(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>Same rotation: q and −q turn alike.</summary>
    internal static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < tolerance,
            $"expected {expected}, got {actual}");
    }

    public static TheoryData<Quaternion, Quaternion> ScenePoseRotations => new()
    {
        { Quaternion.Identity, Quaternion.Identity },
        { Axis(Vector3.UnitY, 30), Axis(Vector3.UnitY, 30) },
        { Axis(Vector3.UnitX, 30), Axis(Vector3.UnitX, -30) },
        { Axis(Vector3.UnitZ, 45), Axis(Vector3.UnitZ, -45) },
        // Pitch at 90° is where an Euler round trip would lose the yaw.
        { Axis(Vector3.UnitY, 20) * Axis(Vector3.UnitX, 90), Axis(Vector3.UnitY, 20) * Axis(Vector3.UnitX, -90) },
        // Unnormalised input still gives a unit rotation; an absent one is no turn.
        { new Quaternion(0, 0, 0, 2), Quaternion.Identity },
        { default, Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(ScenePoseRotations))]
    public void ScenePose_mirrors_server_rotations_across_xz(Quaternion server, Quaternion scene)
    {
        var pose = new ScenePose(new Vector3(1, 2, 3), server);
        Assert.Equal(new Vector3(1, -2, 3), pose.pos);
        SameRotation(scene, pose.ori);
        Assert.Equal(1f, pose.ori.Length(), 1e-5f);
    }

    [Fact]
    public void Orientation_fixes_turn_about_the_own_axes()
    {
        // Identity camera: Rx(90)·Ry(90), i.e. (0.5, 0.5, 0.5, 0.5), turned in place.
        var camera = new Ovarek.Engine.SceneObject("tempCam");
        camera.Transform.Position = new Vector3(1, 2, 3);
        ScenePose.SetCameraOriFromGeoPose(camera.Transform);
        SameRotation(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), camera.Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
        Ovarek.Engine.SceneObject.DestroyImmediate(camera);

        // The turn is about the object's own right axis: after a yaw of 90° its forward points along world +x,
        // and a pitch of 90° about its own right axis sends it straight down.
        var yawed = new ScenePose(Vector3.Zero, Axis(Vector3.UnitY, 90));
        var turned = yawed.SetObjectOriFromGeoPose();
        var forward = Vector3.Transform(Vector3.UnitZ, turned);
        Assert.Equal(0f, forward.X, 1e-5f);
        Assert.Equal(-1f, forward.Y, 1e-5f);
        Assert.Equal(0f, forward.Z, 1e-5f);
        SameRotation(Axis(Vector3.UnitY, 90) * Axis(Vector3.UnitX, 90), turned);
    }
}
