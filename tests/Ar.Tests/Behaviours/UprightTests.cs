/*
 * Checks two components that correct an object's rotation within one loop step: Gravity, which
 * removes pitch and roll, and LookAtCamera, which faces the camera or merely straightens the
 * object, depending on the interface's videoLookAtUser flag.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Behaviours;

public sealed class UprightTests : PlacementTest
{
    [Fact]
    public void Gravity_keeps_only_the_heading()
    {
        var o = new SceneObject("Sign");
        o.AddComponent<Gravity>();
        o.Transform.EulerAngles = new Vector3(20, 70, 15);
        Loop.Step(1.0 / 60);
        Assert.True(MathUtil.Angle(o.Transform.Rotation, MathUtil.Euler(0, 70, 0)) < 1e-2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_looks_at_the_camera_only_while_the_scene_says_so(bool lookAtUser)
    {
        Ui.videoLookAtUser = lookAtUser;
        var screen = new SceneObject("Screen");
        screen.Transform.Position = new Vector3(3, 0.6f, 4);
        screen.Transform.EulerAngles = new Vector3(10, 20, 5);
        screen.AddComponent<LookAtCamera>();
        Loop.Step(1.0 / 60);
        // This is a full 3D direction, so facing the camera includes the tilt towards its height;
        // with the flag off, (10, 20, 5) must become (0, 20, 0).
        var toCamera = Vector3.Normalize(CameraObject.Transform.Position - screen.Transform.Position);
        if (lookAtUser) Assert.True(Vector3.Dot(screen.Transform.Forward, toCamera) > 0.9999f);
        else Assert.True(MathUtil.Angle(screen.Transform.Rotation, MathUtil.Euler(0, 20, 0)) < 1e-2f);
    }
}
