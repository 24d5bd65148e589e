using System.Numerics;
using Ovarek.Ar.Tests.Localization;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Placement;

/// <summary>The localization client, the stand-in server over loopback HTTP and the placement together: the
/// stand-in answers the camera's true pose, optionally seen through a drift of the AR world against the street.</summary>
public sealed class EndToEndPlacementTests : LocalizationLoopTest
{
    const float Centimetre = 0.01f;
    readonly RunningLocalizationStandIn server;
    /// <summary>Street frame = drift applied to the AR world frame, as the stand-in sees it.</summary>
    RigidPose drift = RigidPose.Identity;

    public EndToEndPlacementTests()
    {
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();
        server = LocalizationStandIn.Start(new LocalizationStandInOptions
        {
            Port = 0,
            CameraPose = () => OvarekAPIDev.LastCapturePose is { } p ? Street(p) : null,
        });
    }

    CameraPoseSample Street(RigidPose arPose)
    {
        var s = drift.Compose(arPose);
        return new CameraPoseSample(s.Position, s.Rotation);
    }

    public override void Dispose()
    {
        server.Dispose();
        VideoPlayerComponent.PlayerFactory = () => new FfmpegVideoPlayer();
        base.Dispose();
    }

    public static TheoryData<string, float, float> Walks => new()
    {
        // format, drift of the AR world before the second localization: metres along x, degrees of yaw
        { "multipart", 0, 0 },
        { "multipart", 0.6f, 7 },
        { "geopose local", 0.6f, 7 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_object_stands_at_its_world_position_after_the_first_and_a_later_localization(string format, float shift, float yaw)
    {
        var camera = AddCamera(new Vector3(0.2f, 1.6f, -0.5f), MathUtil.Euler(-3, 10, 0));
        GetPlaceHoldersDev placement = null!;
        AddClient(server.BaseUrl, c =>
        {
            c.useOSCP = format != "multipart";
            var manager = c.SceneObject;
            var models = manager.AddComponent<ModelManager>();
            models.bundleSource = new FakeBundles { Immediate = key => (new FakeBundle(key, "obj"), null) };
            manager.AddComponent<PlaneManager>();
            placement = manager.AddComponent<GetPlaceHoldersDev>();
            AnchoredObjectTemplates.Build(placement, models);
        });
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        // The ground the grounded models stand on.
        Session.SetPlane("ground", Pose.Identity, new Vector2(50, 50));
        Loop.Step(0.02);
        var street = server.StandIn.Reconstructions[0];

        placement.startLocalization();
        Assert.True(Loop.StepUntil(() => placement.recos.Count == 1, 15, 0.02, realTime: true), "first localization");
        // Past the first ground estimate, which the grounded models follow.
        Loop.StepSeconds(2.2, 0.02);
        AssertInPlace(placement, street, RigidPose.Identity, "first");

        camera.Transform.SetPositionAndRotation(new Vector3(1.5f, 1.55f, 7), MathUtil.Euler(5, 160, 0));
        drift = new RigidPose(new Vector3(shift, 0, 0), MathUtil.Euler(0, yaw, 0));
        int asked = server.StandIn.Received.Count;
        placement.startLocalization();
        Assert.True(Loop.StepUntil(() => server.StandIn.Received.Count > asked && placement.relocationCompleted && !placement.translateAction, 15, 0.02, realTime: true), "relocalization");
        Loop.StepSeconds(0.1, 0.02);
        Assert.Single(placement.recos);
        AssertInPlace(placement, street, drift.Inverse(), "second");
    }

    /// <summary>Each object of the reconstruction (not its markers, outline or demo screen) stands where the street
    /// has it, seen in the AR world through <paramref name="streetInWorld"/>.</summary>
    static void AssertInPlace(GetPlaceHoldersDev placement, SampleReconstruction street, RigidPose streetInWorld, string when)
    {
        var reco = placement.recos[0].Transform;
        var helpers = placement.placeHoldersDotsLines.Concat(placement.videoDemos).ToHashSet();
        var objects = reco.Children.Select(c => c.SceneObject).Where(o => !helpers.Contains(o)).ToList();
        Assert.Equal(street.Objects.Count, objects.Count);
        foreach (var o in street.Objects)
        {
            var expected = streetInWorld.TransformPoint(o.Position);
            float nearest = objects.Min(b => Vector3.Distance(b.Transform.Position, expected));
            Assert.True(nearest <= Centimetre, $"{when}: object {o.Id} is {nearest:F4} m from {expected}");
        }
    }
}
