/*
 * Checks the placement and saving of new objects through ModelManager and AddModel. The
 * constructor sets up one AddModel that the tests share with Models, with bundles answered at
 * once. The first tests call ResetPoint directly with a posed camera, and the next sends a chosen
 * token through InstantiateModel and inspects the active model. The last three localize first and
 * then call SaveModelToServer, because the save takes its reconstruction id from that answer.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Devstack;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Authoring;

/// <summary>Where a new object appears and what it is made of; no server involved.</summary>
public sealed class AuthoringPlacementTests : PlacementTest
{
    readonly AddModel add;

    public AuthoringPlacementTests()
    {
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        // A bundle and a null error come back at once, so a model is present without waiting for a
        // download.
        Bundles.Immediate = key => (new FakeBundle(key, "obj"), null);
        add = new SceneObject(AddModel.ObjectName).AddComponent<AddModel>();
        Loop.Step(Step);
        Models.addModel = add;
    }

    /// <summary>
    /// Pitch is in degrees and positive looks down, so 350 is ten degrees upward. The switch to the
    /// longer distance lies somewhere between 30 and 40.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(40f, true)]
    [InlineData(350f, false)]
    public void A_reset_goes_further_ahead_only_for_a_steep_downward_look(float pitch, bool further)
    {
        CameraObject.Transform.SetPositionAndRotation(new Vector3(0, 1.6f, 0), MathUtil.Euler(pitch, 0, 0));
        var cam = CameraObject.Transform;
        var point = ModelManager.ResetPoint(cam, AddModel.TypeForCreation.NFT_2D, 0.1f, null);
        var ahead = cam.Position + cam.Forward * 2;
        // Rotation.X is the sine of half the pitch. At 40 degrees it is about 0.342, so the point
        // moves 2 * 0.342 = 0.684 beyond the usual 2, which is 2.684 along the view.
        var expected = further ? ahead + cam.Forward * (2 * cam.Rotation.X) : ahead;
        Assert.Equal(expected.X, point.X, 4);
        Assert.Equal(expected.Z, point.Z, 4);
        // Height ignores the pitch: it is the ground, 0.1, plus 1.5 for a flat picture, even when
        // the camera looks down.
        Assert.Equal(0.1f + 1.5f, point.Y, 4);
    }

    /// <summary>
    /// A 3D object stands 0.52 above its base (0.1 + 0.52 = 0.62, or 0.7 + 0.52 = 1.22 with an aid)
    /// and a picture 1.5 above it. The last two rows differ only in camera height: at 3 the aid
    /// counts, -0.2 + 1.5 = 1.3, while at 1.6 the result stays 1.6.
    /// </summary>
    [Theory]
    [InlineData(AddModel.TypeForCreation.NFT_2D, 0.1f, null, 1.6f, 1.6f)]
    [InlineData(AddModel.TypeForCreation.NFT_3D, 0.1f, null, 1.6f, 0.62f)]
    [InlineData(AddModel.TypeForCreation.NFT_3D, 0.1f, 0.7f, 1.6f, 1.22f)]
    [InlineData(AddModel.TypeForCreation.NFT_2D, 0.1f, -0.2f, 3f, 1.3f)]
    [InlineData(AddModel.TypeForCreation.NFT_2D, 0.1f, -0.2f, 1.6f, 1.6f)]
    public void A_reset_stands_the_object_above_the_ground_or_the_ground_aid(AddModel.TypeForCreation kind, float ground, float? aid, float cameraY, float height)
    {
        CameraObject.Transform.SetPositionAndRotation(new Vector3(0, cameraY, 0), Quaternion.Identity);
        Assert.Equal(height, ModelManager.ResetPoint(CameraObject.Transform, kind, ground, aid).Y, 4);
    }

    /// <summary>
    /// The last column picks the branch of checks in the test, and "card" takes the default one.
    /// Kind 5 has no case of its own and ends as a KV image.
    /// </summary>
    public static TheoryData<int, string, string, string> Kinds => new()
    {
        // token kind (as given), asset path, expected name, what the object is made from
        { 2, "http://media/clip.mp4", "NFT Video", "video" },
        { 1, "", "NFT 3D Object", "default model" },
        { 1, "duck", "NFT 3D Object", "model" },
        { 0, "http://media/a.png", "NFT Image", "card" },
        { 5, "http://media/b.png", "KV Image", "card" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_chosen_token_becomes_an_object_of_its_kind_two_metres_ahead_facing_the_camera(int tokenType, string path, string name, string made)
    {
        var token = new NftSdkApi.Scripts.Models.NftObject { Name = "T" };
        Models.InstantiateModel(new NftSdkApi.Scripts.TokenPrePlacement((NftSdkApi.Scripts.TokenType)tokenType, token, path));
        var model = Models.activeModel!;
        Assert.Equal(name, add.defObjName);
        Assert.Same(token, add.Nft);
        switch (made)
        {
            case "video":
                Assert.Equal(path, model.GetComponent<VideoLoader>()!.url);
                Assert.Equal(path, add.defObjVideo);
                Assert.NotNull(Models.videoFrame);
                break;
            case "default model":
                // An empty path falls back to the default model id, and the list comparison also
                // proves that it was requested just once.
                Assert.Equal([AnchoredObjectBuilder.DefaultModelId], Bundles.Requests.Select(r => r.Key));
                Assert.Null(Models.cubeFrame);
                break;
            case "model":
                Assert.Equal(["duck"], Bundles.Requests.Select(r => r.Key));
                Assert.Equal("duck", add.defObjBName);
                // The frame exists at once but stays hidden, and shows only after some frames have
                // run.
                Assert.False(Models.cubeFrame!.ActiveSelf);
                Loop.StepSeconds(0.2, Step);
                Assert.True(Models.cubeFrame.ActiveSelf);
                Assert.Same(model.Transform, Models.cubeFrame.Transform.Parent);
                break;
            default:
                Assert.Equal(path, add.defObjPath);
                Assert.Equal(path, model.GetComponent<ButtonImageLoader>()!.url);
                Assert.NotNull(Models.stickerFrame);
                break;
        }
        var cam = CameraObject.Transform;
        // Only X and Z are compared with this point, since height follows the ground rule and not
        // the view direction.
        var ahead = cam.Position + cam.Forward * 2;
        Assert.Equal(ahead.X, model.Transform.Position.X, 3);
        Assert.Equal(ahead.Z, model.Transform.Position.Z, 3);
        static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
        // A model looks at the camera; a picture or screen turns its front (its -z side) to it.
        float facing = made is "card" or "video" ? -1 : 1;
        // Heights are flattened out, so only the turn about the vertical counts. A dot product
        // above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(Flat(model.Transform.Forward) * facing, Flat(cam.Position - model.Transform.Position)) > 0.99f);
        Assert.True(Models.editModeOn);
        Assert.False(model.GetComponent<Mover>()!.locked);
        Assert.Contains(Logs.Messages, m => m.StartsWith("NewObj: yGround=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_create_answer_without_objects_info_binds_nothing()
    {
        using var server = ServerWithoutObjectsInfo();
        {
            Client.ApiUrl = server.BaseUrl;
            Placement.startLocalization();
            Answer("1001", Vector3.Zero, Quaternion.Identity);
            var card = SceneObject.Instantiate(Models.button3d!);
            card.SetActive(true);
            var save = add.SaveModelToServer(card)!;
            // The answer comes over loopback outside the simulated clock, so the loop has to run
            // in real time here.
            Assert.True(Loop.StepUntil(() => save.Outcome != ObjectSaveOutcome.Pending, 15, Step, realTime: true));
            Assert.Equal(ObjectSaveOutcome.Failed, save.Outcome);
            // This matches a whole log entry, so nothing may follow the equals sign: the id was
            // read as empty.
            Assert.Contains("AddObj: objId=", Logs.Messages);
            Assert.Null(card.GetComponent<NftEnabler>());
            Assert.Equal("The server gave the object no id", save.Failure);
        }
    }

    /// <summary>An object interface that answers a create without "objects_info".</summary>
    static RunningStandIn ServerWithoutObjectsInfo()
    {
        // Port 0 lets the system pick a free port, and the returned url carries the one chosen.
        // The first route supplies the scale a save asks for before it posts the pose.
        var (app, url) = StandInHost.StartAppAsync(0, app =>
        {
            Microsoft.AspNetCore.Builder.EndpointRouteBuilderExtensions.MapGet(app, "/rpc/get_reconstructions_json",
                () => "[{\"reconstruction\":{\"ecef\":{\"human_readable_info\":{\"scale\":1}}}}]");
            Microsoft.AspNetCore.Builder.EndpointRouteBuilderExtensions.MapPost(app, "/api/v2/object/pose", () => "{\"status\":\"ok\"}");
        }).GetAwaiter().GetResult();
        return new RunningStandIn(app, url);
    }

    [Fact]
    public void Requests_go_to_the_placements_server_even_when_it_was_unknown_as_the_object_started()
    {
        // Clearing the interface mimics an object that started before the server address was
        // known; the save must then take the address from Client.
        add.kvApi = null;
        Client.ApiUrl = "http://127.0.0.1:9/base";
        Placement.startLocalization();
        Answer("1001", Vector3.Zero, Quaternion.Identity);
        add.SaveModelToServer(new SceneObject("Card"));
        // The braces around 1001 are literal text in the query. The request is logged as the save
        // begins, so no loop step is needed before this check.
        Assert.Contains(Logs.Messages, m => m.StartsWith("http://127.0.0.1:9/base/rpc/get_reconstructions_json?p_reconstruction_ids={1001}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reconstruction_id_that_is_not_an_integer_is_never_sent()
    {
        Placement.startLocalization();
        // Put into the query unchecked, this id would add a parameter of its own. The save fails
        // at once, before any request is logged.
        Answer("1001&x=1", Vector3.Zero, Quaternion.Identity);
        var save = add.SaveModelToServer(new SceneObject("Card"))!;
        Assert.Equal(ObjectSaveOutcome.Failed, save.Outcome);
        Assert.DoesNotContain(Logs.Messages, m => m.Contains("get_reconstructions_json", StringComparison.Ordinal));
    }
}
