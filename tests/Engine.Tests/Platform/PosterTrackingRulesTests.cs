using System.Numerics;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public class PosterTrackingRulesTests
{
    // The camera stands at the origin looking north (+z).
    static readonly ViewFrustum View = new(Pose.Identity, 60f, 16f / 9f, 0.1f, 100f);

    static Quaternion Turn(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>A picture at (x, y, z) facing the camera's way back, turned by <paramref name="turn"/> degrees about the vertical.</summary>
    static Pose Picture(float x, float y, float z, float turn = 0) =>
        new(new Vector3(x, y, z), Turn(turn, Vector3.UnitY) * Turn(-90, Vector3.UnitX));

    public static TheoryData<string, Pose, ArTrackingState> Cases => new()
    {
        { "in view, near, facing", Picture(0, 0, 4), ArTrackingState.Tracking },
        { "at the distance limit", Picture(0, 0, PosterTrackingRules.TrackingDistance), ArTrackingState.Tracking },
        { "turned a little", Picture(0, 0, 4, 45), ArTrackingState.Tracking },
        { "off centre but in view", Picture(3, 1, 6), ArTrackingState.Tracking },
        { "far", Picture(0, 0, 12), ArTrackingState.Limited },
        { "grazing", Picture(0, 0, 4, 70), ArTrackingState.Limited },
        { "grazing the other way", Picture(0, 0, 4, -70), ArTrackingState.Limited },
        { "behind the camera", Picture(0, 0, -4), ArTrackingState.None },
        { "beside the view", Picture(10, 0, 4), ArTrackingState.None },
        { "above the view", Picture(0, 5, 4), ArTrackingState.None },
        { "beyond the far clip", Picture(0, 0, 120), ArTrackingState.None },
        { "seen from the back", Picture(0, 0, 4, 180), ArTrackingState.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TrackingStateFollowsViewDistanceAndAngle(string why, Pose picture, ArTrackingState expected)
    {
        Assert.True(expected == PosterTrackingRules.Evaluate(View, picture), why);
    }

    [Fact]
    public void TheRulesTurnWithTheCamera()
    {
        // Camera turned to face east (+x): a picture north of it is out of view, one east of it is tracked.
        var east = View with { Camera = new Pose(Vector3.Zero, Turn(90, Vector3.UnitY)) };
        var facingWest = new Pose(new Vector3(4, 0, 0), Turn(90, Vector3.UnitY) * Turn(-90, Vector3.UnitX));

        Assert.Equal(ArTrackingState.None, PosterTrackingRules.Evaluate(east, Picture(0, 0, 4)));
        Assert.Equal(ArTrackingState.Tracking, PosterTrackingRules.Evaluate(east, facingWest));
    }
}
