/*
 * Tests when the placement code asks for a localization and what it does with each answer, counted
 * in fixed steps of which 50 make a second. The tests start localization, feed a scripted answer
 * or failure through the inherited helpers, and step the loop until the next request goes out. The
 * number of steps in between is the timing under test. Each request must be answered or failed
 * before the next count begins, because the relocation and retry delays run from that moment. The
 * ranges leave a step or two of slack around the nominal time.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Placement;

public sealed class PlacementTimelineTests : PlacementTest
{
    /// <summary>
    /// Differs from the identity used in the first answers, so a move that shifted the tree without
    /// turning it would fail the angle checks.
    /// </summary>
    static readonly Quaternion Turn = MathUtil.Euler(0, 30, 0);

    [Fact]
    public void First_localization_then_relocation_retry_and_a_100_step_move_to_the_new_pose()
    {
        Placement.startLocalization();
        Assert.Single(Client.Calls);
        Answer("R1", new Vector3(1, 0, 5), Quaternion.Identity, Sticker(new Vector3(0, 1, 0), text: "Cafe"));

        var reco = Assert.Single(Placement.recos);
        Assert.Equal("R1", reco.Name);
        Assert.Equal("CamParent-R1", reco.Transform.Root.Name);
        Assert.Equal(1, Ui.LocatedCalls);
        Assert.False(Placement.firstStart);

        // Relocation 20 s after the answer.
        Assert.InRange(StepsUntilCall(2), 1000, 1001);
        AnswerFailure();
        Assert.Contains("Can't localize client or no stickers", Logs.Messages);
        Assert.Single(Placement.recos);

        // Retry 1.1 s after the failed answer.
        Assert.InRange(StepsUntilCall(3), 55, 56);

        // The same reconstruction seen from elsewhere: the tree moves in 100 fixed steps and nothing is created.
        var target = new Vector3(2, 0.5f, 7);
        // Taken before the second answer, so that a rebuilt sticker would show up as a higher
        // count after the move.
        int objects = CountObjects(reco);
        Answer("R1", target, Turn, Sticker(new Vector3(0, 1, 0), text: "Cafe"));
        Assert.True(Placement.translateAction);
        Steps(99);
        Assert.True(Vector3.Distance(reco.Transform.Position, target) > 1e-3f);
        Assert.False(Placement.relocationCompleted);
        // The hundredth step ends the move. It has used 100 of the 1000 steps to the next
        // relocation, which leaves the 900 checked at the end.
        Steps(1);
        Assert.False(Placement.translateAction);
        Assert.True(Placement.relocationCompleted);
        Assert.True(Vector3.Distance(reco.Transform.Position, target) < 1e-5f);
        Assert.True(MathUtil.Angle(reco.Transform.Rotation, Turn) < 1e-2f);
        Assert.Equal(objects, CountObjects(reco));
        Assert.Single(Placement.recos);

        // The next relocation counts from the answer, not from the end of the move.
        Assert.InRange(StepsUntilCall(4), 900, 901);
    }

    [Fact]
    public void Without_a_first_success_it_gives_up_after_30_s_with_the_panel_and_stops()
    {
        Placement.startLocalization();
        var gaps = new List<int>();
        // Each round fails the open request, then steps until either a new request goes out or the
        // placement gives up.
        while (Placement.ARStarted)
        {
            long before = Loop.FixedStepCount;
            int calls = Client.Calls.Count;
            AnswerFailure();
            while (Placement.ARStarted && Client.Calls.Count == calls) Steps(1);
            // The last round ends by giving up and not by a new request, so its shorter wait must
            // not be counted as a retry gap.
            if (Client.Calls.Count > calls) gaps.Add((int)(Loop.FixedStepCount - before));
        }
        // 30 s at 50 steps a second from the first localization.
        Assert.InRange(Loop.FixedStepCount, 1500, 1502);
        Assert.All(gaps, g => Assert.InRange(g, 55, 56));
        Assert.True(Ui.notLocalizedForSomeTime!.ActiveSelf);
        Assert.False(Ui.localizeProgress!.ActiveSelf);
        Assert.True(Placement.firstStart);

        int asked = Client.Calls.Count;
        // 2000 steps are 40 s, longer than both the 1.1 s retry and the 20 s relocation, so a
        // timer left running would send a request here.
        Steps(2000);
        Assert.Equal(asked, Client.Calls.Count);

        // The locate control arms everything again.
        Placement.startLocalization();
        Assert.Equal(asked + 1, Client.Calls.Count);
        Assert.True(Placement.ARStarted);
    }

    /// <summary>
    /// The two numbers bound the steps until a silent localization in that status counts as failed:
    /// 1 step without GPS data, 1100 (22 s) while getting it, 3750 (75 s) while waiting for the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(LocalizationStatus.NoGPSData, 1, 2)]
    [InlineData(LocalizationStatus.GetGPSData, 1100, 1102)]
    [InlineData(LocalizationStatus.WaitForAPIAnswer, 3750, 3752)]
    public void A_localization_that_never_answers_counts_as_failed_and_is_retried(LocalizationStatus status, int minSteps, int maxSteps)
    {
        Placement.startLocalization();
        Answer("R1", Vector3.Zero, Quaternion.Identity);
        StepsUntilCall(2);
        // Set once the second request is out; that request is never answered, so only the time
        // limit of this status can end it.
        Client.Status = status;
        long stuck = Loop.FixedStepCount;
        StepsUntilCall(3, limit: 10000);
        // The third request comes one retry delay after the failure, so 55 steps are taken off.
        // That delay may last 55 or 56 steps. For GetGPSData the whole wait must therefore be 1154
        // to 1157 steps.
        int failedAfter = (int)(Loop.FixedStepCount - stuck) - 55;
        Assert.InRange(failedAfter, minSteps - 1, maxSteps);
        Assert.Contains(Logs.Messages, m => m.StartsWith("Localization ended without an answer", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(5f)]
    public void The_relocation_interval_comes_from_the_stored_setting_with_20_s_for_missing_or_unusable_values(float? stored)
    {
        if (stored is { } v) Preferences.SetFloat(GetPlaceHoldersDev.TimeForRelocationKey, v);
        Placement.startLocalization();
        Answer("R1", Vector3.Zero, Quaternion.Identity);
        // The pattern is false for null, zero, negative numbers and NaN, so those rows expect 20
        // s, or 1000 steps; the stored 5 expects 250.
        float expected = stored is > 0 ? stored.Value : 20f;
        Assert.Equal(expected, Placement.timeForRelocation);
        int steps = StepsUntilCall(2);
        Assert.InRange(steps, (int)(expected * 50), (int)(expected * 50) + 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_unusable_animation_time_jumps_to_the_new_pose_in_one_step(float time)
    {
        Placement.setTimeForAnimation(time);
        Placement.startLocalization();
        Answer("R1", Vector3.Zero, Quaternion.Identity);
        StepsUntilCall(2);
        var target = new Vector3(3, 0, 4);
        Answer("R1", target, Turn);
        // The first answer only sets the starting pose. This single step must complete the whole
        // move that the second answer began, where the default time needs 100.
        Steps(1);
        var reco = Placement.recos[0].Transform;
        Assert.False(Placement.translateAction);
        Assert.True(Vector3.Distance(reco.Position, target) < 1e-5f);
        Assert.True(MathUtil.Angle(reco.Rotation, Turn) < 1e-2f);
    }

    [Fact]
    public void Objects_of_a_later_answer_are_built_into_a_reconstruction_first_seen_without_any()
    {
        Placement.startLocalization();
        Answer("R1", new Vector3(0, 0, 4), Quaternion.Identity);
        Assert.Empty(Placement.stickerObjects);
        StepsUntilCall(2);

        var origin = new Vector3(1, 0, 6);
        var label = Sticker(new Vector3(0.5f, 1, 0), text: "Bakery", worldOrigin: origin);
        Answer("R1", origin, Turn, label);
        // The checks below compare final world positions, so the move to the second pose has to
        // finish first.
        Steps(100);

        var built = Assert.Single(Placement.stickerObjects);
        var reco = Placement.recos[0].Transform;
        Assert.True(built.Transform.IsChildOf(reco));
        Assert.True(Vector3.Distance(built.Transform.Position, origin + Vector3.Transform(label.mainPositions, Turn)) < 1e-4f);
        // The corners are given in world coordinates, so the built one is compared directly,
        // without applying the turn again.
        var firstCorner = Placement.placeHoldersDotsLines[0].Transform.Position;
        Assert.True(Vector3.Distance(firstCorner, label.positions[0]) < 1e-4f);

        // A third answer moves the tree again and builds nothing more.
        StepsUntilCall(3);
        Answer("R1", origin, Turn, label);
        Steps(100);
        Assert.Single(Placement.stickerObjects);
    }

    /// <summary>
    /// The ids are chosen so that one is the beginning of the other: matching by prefix or
    /// substring would take "1" for "12" and never add a second reconstruction. The third answer
    /// must find the existing "12", show it again and hide "1".
    /// </summary>
    [Fact]
    public void Reconstructions_are_told_apart_by_their_whole_id_and_the_others_are_hidden()
    {
        Placement.startLocalization();
        Answer("12", Vector3.Zero, Quaternion.Identity);
        StepsUntilCall(2);
        Answer("1", new Vector3(0, 0, 3), Quaternion.Identity);
        Assert.Equal(["12", "1"], Placement.recos.Select(r => r.Name));
        Assert.False(Placement.recos[0].ActiveSelf);
        Assert.True(Placement.recos[1].ActiveSelf);

        StepsUntilCall(3);
        Answer("12", new Vector3(0, 0, 1), Quaternion.Identity);
        Assert.True(Placement.recos[0].ActiveSelf);
        Assert.False(Placement.recos[1].ActiveSelf);
        Assert.Equal(2, Placement.recos.Count);
    }

    [Fact]
    public void A_second_placement_logs_the_single_instance_error_and_does_not_register()
    {
        var other = new SceneObject("Second Manager");
        other.AddComponent<GetPlaceHoldersDev>();
        Assert.Same(Placement, GetPlaceHoldersDev.Instance);
        Assert.True(Logs.Contains(LogLevel.Error, " Second Manager: Pseudo-singletone is already assigned at Manager "));
        // Destroying the rejected instance must not clear the registration held by the first one.
        SceneObject.DestroyImmediate(other);
        Assert.Same(Placement, GetPlaceHoldersDev.Instance);
    }

    /// <summary>
    /// Counts the object itself and all its descendants; an object without children gives 1.
    /// </summary>
    static int CountObjects(SceneObject o) => 1 + o.Transform.Children.Sum(c => CountObjects(c.SceneObject));
}
