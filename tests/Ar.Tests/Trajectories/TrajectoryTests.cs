/*
 * Tests how a trajectory reads its waypoints, picks a starting segment and walks a model along a
 * closed path. Run hands the path, period and clock to the component and makes a zero-length loop
 * step; after that the tests advance one fixed step at a time and compare world positions. The
 * reconstruction object is shifted and turned, so a path followed in world axes instead of the
 * model's initial frame would miss the expected points.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Trajectories;

/// <summary>A model under a turned, shifted reconstruction object, walking its path on the loop's fixed step.</summary>
public sealed class TrajectoryTests : IDisposable
{
    /// <summary>
    /// One loop step of this length counts as one fixed step, so 50 of them make a second.
    /// </summary>
    const double Step = 0.02;
    /// <summary>
    /// The third number of a point is its height, so this square lies flat: (0, 0, 0), (2, 0, 0),
    /// (2, 0, 2), (0, 0, 2), with sides of 2.
    /// </summary>
    const string Square = "\"points\": [[0, 0, 0], [2, 0, 0], [2, 2, 0], [0, 2, 0]]";
    readonly FrameLoop loop = new();
    readonly LogCapture logs = Log.Capture();
    readonly FakeLocalizationClient client = new();
    readonly SceneObject reco = new("Reco");
    readonly SceneObject model;
    readonly Trajectory trajectory;

    public TrajectoryTests()
    {
        Log.SetConsoleEnabled(false);
        reco.Transform.SetPositionAndRotation(new Vector3(10, 0, 5), MathUtil.Euler(0, 90, 0));
        model = new SceneObject("Model", reco.Transform);
        model.Transform.LocalPosition = new Vector3(1, 0, 3);
        trajectory = model.AddComponent<Trajectory>();
    }

    /// <summary>
    /// The console switch is static and outlives the test, so it is turned back on here.
    /// </summary>
    public void Dispose()
    {
        logs.Dispose();
        Log.SetConsoleEnabled(true);
    }

    void Run(string path, string period = "", float clock = 0)
    {
        // Must be set before SetTrajectory, since the clock decides at which waypoint the model
        // starts.
        client.globalTimer = clock;
        trajectory.SetTrajectory(path, "0", period, client);
        loop.Step(0);
    }

    /// <summary>Where waypoint i lies in the world: in the model's initial frame (the reconstruction's turn).</summary>
    Vector3 World(Vector3 waypoint) => reco.Transform.TransformPoint(new Vector3(1, 0, 3)) + Vector3.Transform(waypoint, reco.Transform.Rotation);

    /// <summary>Fixed steps from the start of the next segment until the model has reached its end.</summary>
    int StepsToNextWaypoint()
    {
        // Steps at least once before testing the flag, because it is still set from the segment
        // just finished and would otherwise give a count of 0. The cap turns a stuck model into a
        // failed assertion instead of an endless loop.
        int steps = 0;
        do
        {
            loop.Step(Step);
            steps++;
        } while (!trajectory.nextTrajectory && steps < 10_000);
        return steps;
    }

    /// <summary>
    /// Shows the reordering: [1, 2, 3] becomes (1, 3, 2), and a missing third number gives height
    /// 0. A bad entry also drops the good ones after it, while those before it are kept.
    /// </summary>
    public static TheoryData<string, Vector3[]> Paths => new()
    {
        { "\"p\": [[1, 2, 3], [4, 5, 6]]", [new(1, 3, 2), new(4, 6, 5)] },
        { "\"p\": [[1, 2], [-4.5, 5]]", [new(1, 0, 2), new(-4.5f, 0, 5)] },
        { "\"p\": [[1, 2, 3], [\"x\", 1, 1], [7, 8, 9]]", [new(1, 3, 2)] },
        { "\"p\": [[1, 2, 3], [], [7, 8, 9]]", [new(1, 3, 2)] },
        { "\"p\": []", [] },
        { "not json", [] },
        { "\"p\": 5", [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Waypoints_read_x_z_then_height_and_stop_at_the_first_bad_entry(string text, Vector3[] expected) =>
        Assert.Equal(expected, Trajectory.ParseWaypoints(text));

    /// <summary>
    /// The rounded clock wraps at the number of waypoints: 6.5 rounds to 6, and 6 modulo 4 is 2,
    /// where rounding halves up would give 3. 3.6 rounds to 4 and wraps to 0. A negative clock
    /// starts at 0.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 4, 2)]
    [InlineData(3.6f, 4, 0)]
    [InlineData(5.2f, 4, 1)]
    [InlineData(0f, 4, 0)]
    [InlineData(-3f, 4, 0)]
    public void The_start_segment_follows_the_clock_rounded_half_to_even(float clock, int waypoints, int start) =>
        Assert.Equal(start, Trajectory.StartSegment(clock, waypoints));

    [Fact]
    public void Four_points_without_a_period_take_52_fixed_steps_a_segment_and_the_path_closes()
    {
        Run(Square);
        Assert.Equal(50, trajectory.moveFrames);
        Assert.Contains("moveFrames = 50, obhodTime First = 4", logs.Messages);
        Assert.Contains("counter = 4, obhodTime CEL = 4", logs.Messages);
        Assert.True(Vector3.Distance(model.Transform.Position, World(new(0, 0, 0))) < 1e-4f);

        var steps = new List<int>();
        var corners = new List<Vector3>();
        for (int segment = 0; segment < 4; segment++)
        {
            steps.Add(StepsToNextWaypoint());
            corners.Add(model.Transform.Position);
        }
        // Each segment takes two steps more than its 50 move frames. The path starts at waypoint
        // 0, so the corners reached are 1, 2, 3 and then 0 again.
        Assert.Equal([52, 52, 52, 52], steps);
        Vector3[] expected = [new(2, 0, 0), new(2, 0, 2), new(0, 0, 2), new(0, 0, 0)];
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(corners[i], World(expected[i])) < 1e-3f, $"corner {i}: {corners[i]}");
    }

    [Fact]
    public void The_model_faces_along_its_segment_midway()
    {
        Run(Square);
        // 27 steps is about the middle of a 52-step segment. Moving 2 units in 50 frames makes
        // about 0.04 a step, so the 0.05 tolerance below allows for roughly one step of offset.
        for (int i = 0; i < 27; i++) loop.Step(Step);
        var along = Vector3.Normalize(World(new(2, 0, 0)) - World(new(0, 0, 0)));
        Assert.True(Vector3.Dot(model.Transform.Forward, along) > 0.999f);
        Assert.True(Vector3.Distance(model.Transform.Position, World(new(1, 0, 0))) < 0.05f);
    }

    [Fact]
    public void A_start_at_the_last_waypoint_first_walks_to_waypoint_0()
    {
        // 3.2 rounds to 3, the last of the four waypoints, so the next target has to wrap around
        // to 0 instead of running past the end.
        Run(Square, clock: 3.2f);
        Assert.Equal(3, Trajectory.StartSegment(3.2f, 4));
        Assert.True(Vector3.Distance(model.Transform.Position, World(new(0, 0, 2))) < 1e-4f);
        StepsToNextWaypoint();
        Assert.True(Vector3.Distance(model.Transform.Position, World(new(0, 0, 0))) < 1e-3f);
    }

    /// <summary>
    /// A period of 8 s over 4 waypoints gives 2 s, or 100 steps, a segment. "8.5" is refused
    /// although it is a number. "1" spreads 50 steps over 60 waypoints, less than one step each, so
    /// it falls back as well.
    /// </summary>
    public static TheoryData<string, int, int> Periods => new()
    {
        // period, waypoints, steps a segment
        { "8", 4, 100 },
        { "8.5", 4, 50 },
        { "eight", 4, 50 },
        { "0", 4, 50 },
        { "-8", 4, 50 },
        { "1", 60, 50 },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void Bad_or_too_short_periods_fall_back_to_a_second_a_waypoint(string period, int waypoints, int frames)
    {
        var points = string.Join(", ", Enumerable.Range(0, waypoints).Select(i => $"[{i}, {i % 2}]"));
        Run("\"p\": [" + points + "]", period);
        Assert.Equal(frames, trajectory.moveFrames);
        // A valid period equal to the number of waypoints also gives 50 frames, so the frame count
        // alone does not prove a fallback.
        bool fellBack = frames == 50 && period != waypoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(fellBack, logs.Messages.Any(m => m.StartsWith("Bad trajectory period", StringComparison.Ordinal)));
        // The model moves: no segment is frozen.
        var before = model.Transform.Position;
        for (int i = 0; i < 5; i++) loop.Step(Step);
        Assert.NotEqual(before, model.Transform.Position);
    }

    [Fact]
    public void Without_waypoints_the_trajectory_stays_off_and_the_model_in_place()
    {
        var before = model.Transform.Position;
        // The only entry is bad, so no waypoint is left and the trajectory must not switch itself
        // on.
        Run("\"p\": [[\"a\", 1]]");
        for (int i = 0; i < 10; i++) loop.Step(Step);
        Assert.False(trajectory.go);
        Assert.Equal(before, model.Transform.Position);
        Assert.Same(reco.Transform, model.Transform.Parent);
    }
}
