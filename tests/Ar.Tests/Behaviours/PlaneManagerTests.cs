/*
 * Checks how the ground height below the camera is estimated from tracked planes, with a fixed
 * drop of 1.5 m when none qualifies. The tests set planes on the session, run a counted number of
 * loop steps and read yGround or getPlaneY. The counts matter, because an estimate stays in force
 * until the next one is due.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Behaviours;

public sealed class PlaneManagerTests : PlacementTest
{
    const float CameraY = 1.6f;

    [Fact]
    public void Without_planes_the_ground_is_1_5_m_below_the_camera_and_is_estimated_every_101_steps()
    {
        Assert.Equal(CameraY - 1.5f, Planes.getPlaneY(), 5);
        Assert.Contains("NOT READY yGround!!!", Logs.Messages);
        Steps(101);
        Assert.Equal(CameraY - 1.5f, Planes.yGround, 5);

        // The old height survives 100 steps after the camera moves; step 101 gives 3 - 1.5 = 1.5.
        CameraObject.Transform.Position = new Vector3(0, 3, 0);
        Steps(100);
        Assert.Equal(CameraY - 1.5f, Planes.yGround, 5);
        Steps(1);
        Assert.Equal(3 - 1.5f, Planes.yGround, 5);
        Assert.Empty(Ui.PlaneHeights);
    }

    [Theory]
    [InlineData(-0.5f, 1.5f)]  // too close below the camera: ignored
    [InlineData(-1.0f, 1.0f)]  // taken as it is
    [InlineData(-2.0f, 1.6f)]  // never more than 1.6 m below
    public void A_tracked_plane_far_enough_below_becomes_the_ground(float planeBelowCamera, float groundBelowCamera)
    {
        Session.SetPlane("p", new Pose(new Vector3(1, CameraY + planeBelowCamera, 2), Quaternion.Identity), new Vector2(3, 3));
        Steps(101);
        Assert.Equal(CameraY - groundBelowCamera, Planes.getPlaneY(), 4);
        // The interface receives a height only for an accepted plane, so the 1.5 fallback row
        // expects none.
        Assert.Equal(groundBelowCamera != 1.5f, Ui.PlaneHeights.Count == 1);
    }

    [Fact]
    public void The_lowest_qualifying_plane_wins_and_the_next_estimate_waits_151_steps()
    {
        Session.SetPlane("table", new Pose(new Vector3(0, 0.4f, 2), Quaternion.Identity), new Vector2(1, 1));
        Session.SetPlane("floor", new Pose(new Vector3(0, 0.2f, 2), Quaternion.Identity), new Vector2(5, 5));
        Steps(101);
        Assert.Equal(0.2f, Planes.yGround, 4);

        // The table, 1.2 m below the camera, qualifies too, but takes over only at the next
        // estimate.
        Session.RemovePlane("floor");
        Steps(150);
        Assert.Equal(0.2f, Planes.yGround, 4);
        Steps(1);
        Assert.Equal(0.4f, Planes.yGround, 4);
    }
}
