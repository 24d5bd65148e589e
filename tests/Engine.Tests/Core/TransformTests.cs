/*
 * Checks rotation conventions, world and local poses, LookAt, point conversion and the order of
 * children and roots. The pose tests set values through Transform and read back what follows from
 * them, with Near allowing for floating-point error. The last test instead applies one
 * pseudo-random series of operations to real transforms and to plain lists side by side, and
 * compares the two at intervals.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.Core;

public class TransformTests : LoopTest
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector. A NaN in either
    /// vector fails too, since any comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    // Euler angles (degrees) and where they send forward (+z) and up (+y) in the left-handed, y-up scene.
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]     // yaw right: forward becomes +x
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1)]    // pitch down: forward becomes -y
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]    // roll: up becomes -x
    [InlineData(0, 180, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(30, 90, 0, 0.8660254f, -0.5f, 0, 0.5f, 0.8660254f, 0)] // pitch is applied before yaw
    public void Euler_angles_turn_about_z_then_x_then_y(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // For 30, 90, 0 the pitch first tips forward to (0, -0.5, 0.866), then the yaw swings the
        // z part to +x, giving (0.866, -0.5, 0). In the other order, forward would end at (1, 0,
        // 0).
        var q = MathUtil.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(ux, uy, uz), Vector3.Transform(Vector3.UnitY, q));
        // The same as composing the three single-axis turns: q = Ry * Rx * Rz.
        var composed = MathUtil.Euler(0, y, 0) * MathUtil.Euler(x, 0, 0) * MathUtil.Euler(0, 0, z);
        // The rightmost factor of a quaternion product acts first, so this one rolls, then
        // pitches, then yaws.
        Assert.True(MathUtil.Angle(q, composed) < 1e-3f);
    }

    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    [InlineData(45, 400, 0, 45, 40, 0)]
    [InlineData(300, 200, 100, 300, 200, 100)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var back = o.Transform.EulerAngles;
        // An angle must stay below 360, so an input of 360 has to come back as 0 and -10 as 350.
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 359.9999f);
        // Compare as rotations: several angle triples name one rotation.
        Assert.True(MathUtil.Angle(MathUtil.Euler(ex, ey, ez), MathUtil.Euler(back)) < 0.01f, $"read back {back}");
        // The triple itself must match as well. A pitch of 300 equals -60, within a quarter turn
        // of level, so it must return as 300 and not as an equivalent triple with other yaw and
        // roll.
        Near(new Vector3(ex, ey, ez), back, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_under_a_scaled_rotated_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(5, 0, 0);
        child.Transform.EulerAngles = new Vector3(10, 20, 30);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var before = (child.Transform.Position, child.Transform.Rotation, child.Transform.LossyScale);

        // By default the world pose stays, so the local values have to be worked out anew against
        // the parent.
        child.Transform.SetParent(parent.Transform);

        Near(before.Position, child.Transform.Position);
        Assert.True(MathUtil.Angle(before.Rotation, child.Transform.Rotation) < 1e-2f);
        Near(before.LossyScale, child.Transform.LossyScale);
        // The world scale (1, 3, 1) divided by the parent's 2 gives (0.5, 1.5, 0.5). The parent's
        // scale is uniform, which lets the pose be kept exactly; an uneven one would shear a
        // turned child.
        Near(new Vector3(0.5f, 1.5f, 0.5f), child.Transform.LocalScale);

        // Moving the parent carries the child; going back to the root keeps the world pose again.
        parent.Transform.Position += new Vector3(0, 1, 0);
        Near(before.Position + new Vector3(0, 1, 0), child.Transform.Position);
        child.Transform.SetParent(null);
        Near(before.Position + new Vector3(0, 1, 0), child.Transform.Position);
        // At the root there is no parent scale to divide by, so local and world scale are the same
        // again.
        Near(before.LossyScale, child.Transform.LocalScale);
    }

    [Fact]
    public void Setting_the_parent_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The local (1, 0, 0) now counts from the parent at x = 10, so the child jumps to x = 11.
        Near(new Vector3(11, 0, 0), child.Transform.Position);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
    }

    [Fact]
    public void LookAt_faces_the_target_and_ignores_a_zero_direction()
    {
        var o = new SceneObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        var before = o.Transform.Rotation;
        // Target and position are equal here, so the direction has zero length and normalising it
        // would yield NaN. The rotation must stay exactly as it was, hence a comparison without
        // tolerance.
        o.Transform.LookAt(o.Transform.Position);
        Assert.Equal(before, o.Transform.Rotation);
        o.Transform.LookAt(new Vector3(0, 10, 0)); // straight up: up and forward are parallel
        Near(Vector3.UnitY, o.Transform.Forward);
        // The cross product of parallel vectors is zero, and a rotation built from it without a
        // special case could hold NaN.
        Assert.False(float.IsNaN(o.Transform.Rotation.W));
    }

    [Fact]
    public void Rotate_about_an_own_axis_turns_in_the_object_frame()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.Rotate(Vector3.UnitX, 90); // own x is world -z after the yaw
        // About its own x axis, the turn tips forward down to -y. About the world's x axis,
        // forward would not move at all, because the yaw has already laid it along +x.
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
    }

    [Fact]
    public void Transform_points_round_trip_through_the_hierarchy()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 1, 1);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var p = new Vector3(0.3f, -2, 7);
        Near(p, a.Transform.InverseTransformPoint(a.Transform.TransformPoint(p)));
        // Scale comes first, then rotation, then position: unit x becomes (2, 0, 0), is turned by
        // 45 degrees and then moved by (1, 1, 1).
        Near(new Vector3(1, 1, 1) + Vector3.Transform(new Vector3(2, 0, 0), a.Transform.Rotation), a.Transform.TransformPoint(Vector3.UnitX));
    }

    /// <summary>Children and roots drop out in constant time through holes that close later; whatever mix of moves,
    /// reorders and destruction happens, the order read back must be the one a plain list would keep.</summary>
    [Fact]
    public void Child_and_root_order_survives_any_mix_of_moves_reorders_and_destruction()
    {
        // The fixed seed gives the same series on each run, so a failure can be repeated.
        var random = new Random(5);
        var parents = new[] { new SceneObject("p0"), new SceneObject("p1") };
        var model = new Dictionary<Transform, List<Transform>> { [parents[0].Transform] = [], [parents[1].Transform] = [] };
        // Fetched once and compared again after later changes, so it must be a live view and not a
        // snapshot.
        var roots = Loop.Scenes.ActiveScene.RootObjects;
        var rootModel = roots.Select(r => r.Transform).ToList();
        for (int step = 0; step < 2000; step++)
        {
            var all = model.Values.SelectMany(l => l).ToList();
            int op = random.Next(5);
            // With no child left under either parent, creating one is the only possible operation.
            if (op == 0 || all.Count == 0)
            {
                var to = parents[random.Next(2)].Transform;
                var o = new SceneObject("c" + step, to);
                model[to].Add(o.Transform);
            }
            else
            {
                var child = all[random.Next(all.Count)];
                // Only children listed in the model are picked, so Parent is not null here and is
                // one of the two keys.
                var from = model[child.Parent!];
                switch (op)
                {
                    case 1:
                        var to = parents[random.Next(2)].Transform;
                        // Skipped, so the model need not settle whether a move to the present
                        // parent changes the order.
                        if (to == child.Parent) break;
                        child.SetParent(to);
                        from.Remove(child);
                        model[to].Add(child);
                        break;
                    case 2:
                        int index = random.Next(from.Count);
                        child.SetSiblingIndex(index);
                        // The index counts positions after the removal: moving a to 2 in [a, b, c]
                        // leaves [b, c] and then gives [b, c, a].
                        from.Remove(child);
                        from.Insert(Math.Min(index, from.Count), child);
                        break;
                    case 3:
                        // No frame is stepped in this loop, so a deferred Destroy would leave the
                        // child in place while the model drops it.
                        SceneObject.DestroyImmediate(child.SceneObject);
                        from.Remove(child);
                        break;
                    default:
                        child.SetParent(null);
                        from.Remove(child);
                        // A child that becomes a root goes to the end of the root list and is not
                        // picked again, since picks come from the two parents only.
                        rootModel.Add(child);
                        break;
                }
            }
            // Checks only every fiftieth step, so that many changes pile up between two reads of
            // the order.
            if (step % 50 != 0) continue;
            foreach (var (parent, expected) in model)
            {
                Assert.Equal(expected, parent.Children);
                Assert.Equal(expected.Count, parent.ChildCount);
                for (int i = 0; i < expected.Count; i++) Assert.Equal(i, expected[i].GetSiblingIndex());
            }
            Assert.Equal(rootModel, roots.Select(r => r.Transform));
        }
    }
}
