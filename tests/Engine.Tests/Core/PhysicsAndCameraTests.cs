/*
 * Checks ray casts against box and sphere colliders, camera projection and visibility, visibility
 * callbacks and the delivery of taps. Box puts a collider into the scene, where the static Physics
 * queries find it without a frame being stepped; callbacks, in contrast, arrive only through
 * Loop.Step. Screen.Width and Screen.Height are static, so the tests that compute pixel positions
 * set them first.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.Core;

public class PhysicsAndCameraTests : LoopTest
{
    static SceneObject Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Fact]
    public void Ray_casts_take_the_nearest_hit_within_distance_and_mask()
    {
        Box("near", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        Box("far", new Vector3(0, 0, 10), Vector3.One, layer: 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The box is centred at z = 5 and 1 deep, so its front face lies at 5 - 0.5 = 4.5, and the
        // normal points back towards the ray.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The mask has every bit set except that of layer 8, so the near box is passed over and
        // the far one on layer 0 is hit.
        Assert.True(Physics.Raycast(ray, out hit, 100, ~(1 << 8)));
        Assert.Equal("far", hit.SceneObject.Name);
        // A reach of 4 ends before the near face at 4.5.
        Assert.False(Physics.Raycast(ray, out _, 4f));
        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(ray).Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData(0f, 0f, true)]       // straight through the card
    [InlineData(0.49f, 0f, true)]
    [InlineData(0.51f, 0f, false)]   // beside it
    public void A_zero_thickness_box_still_takes_hits(float x, float y, bool expected)
    {
        // The card spans -0.5 to 0.5 in x and y, which puts 0.49 inside and 0.51 outside. Without
        // depth, the ray enters and leaves at the same distance, and that must still count as a
        // hit.
        Box("card", new Vector3(0, 0, 3), new Vector3(1, 1, 0));
        Assert.Equal(expected, Physics.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Rotated_scaled_boxes_and_spheres_are_hit_in_their_own_frame()
    {
        var box = Box("turned", new Vector3(0, 0, 5), new Vector3(1, 1, 0.1f));
        box.Transform.EulerAngles = new Vector3(0, 90, 0); // the thin side now faces the ray
        box.Transform.LocalScale = new Vector3(4, 1, 1);    // but it is 4 m deep along the ray
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // The local x side, 1 x 4 long, lies along z after the quarter turn and reaches from 5 - 2
        // = 3 to 7. With the rotation ignored, the thin side would give 4.95.
        Assert.Equal(3f, hit.Distance, 3);

        var s = new SceneObject("ball");
        s.Transform.Position = new Vector3(0, 10, 0);
        s.AddComponent<SphereCollider>().Radius = 1;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out hit));
        Assert.Equal(9f, hit.Distance, 3);
        // An inactive object drops out of ray casts at once, with no Step in between.
        s.SetActive(false);
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _));
    }

    [Fact]
    public void Camera_projects_points_and_casts_rays_through_the_screen()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The view axis lands in the middle of 540 x 960, and z keeps the distance in scene units
        // instead of a depth from 0 to 1.
        Assert.Equal(new Vector3(270, 480, 10), centre);
        // A height of tan(30°) times the depth must meet the top edge, so the default vertical
        // field of view is 60 degrees and screen y grows upwards.
        var up = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30 * MathUtil.Deg2Rad) * 10, 10));
        Assert.Equal(960f, up.Y, 2);

        var ray = cam.ScreenPointToRay(new Vector2(540, 480));
        // x = 540 is the right edge, where the half width is the half height tan(30°) times the
        // aspect ratio.
        var expected = Vector3.Normalize(new Vector3(MathF.Tan(30 * MathUtil.Deg2Rad) * cam.Aspect, 0, 1));
        Assert.True(Vector3.Distance(expected, ray.Direction) < 1e-4f);

        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(100, 0, 10), Vector3.One)));
        // This box is straight ahead, so only the far limit of the view can exclude it.
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, 2000), Vector3.One)));
    }

    sealed class Watcher : Component, IVisibilityHandler
    {
        public List<bool> Seen = [];
        public void OnBecameVisible() => Seen.Add(true);
        public void OnBecameInvisible() => Seen.Add(false);
    }

    [Fact]
    public void Renderers_hear_when_they_come_into_and_leave_the_view()
    {
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var thing = new SceneObject("thing");
        thing.Transform.Position = new Vector3(0, 0, 5);
        thing.AddComponent<MeshRenderer>();
        var w = thing.AddComponent<Watcher>();
        Loop.Step(0.016);
        // Half a turn puts the thing behind the camera. Two frames follow, and the list must still
        // hold a single false.
        camObj.Transform.EulerAngles = new Vector3(0, 180, 0);
        Loop.Step(0.016);
        Loop.Step(0.016);
        Assert.Equal(new[] { true, false }, w.Seen);
    }

    sealed class Clickable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = [];
        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnPointerClick(PointerEventData d) => Events.Add("click");
    }

    [Fact]
    public void A_tap_reaches_the_object_of_the_hit_collider()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var target = Box("target", new Vector3(0, 0, 5), Vector3.One);
        var c = target.AddComponent<Clickable>();
        var centre = new Vector2(270, 480);
        // Began and Ended come in separate frames at one unmoved point, so press and release meet
        // the same object and also make a click.
        Loop.Input.SetTouches(new Touch(0, centre, Vector2.Zero, TouchPhase.Began));
        Loop.Step(0.016);
        Loop.Input.SetTouches(new Touch(0, centre, Vector2.Zero, TouchPhase.Ended));
        Loop.Step(0.016);
        Assert.Equal(new[] { "down", "up", "click" }, c.Events);
    }
}
