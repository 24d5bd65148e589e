/*
 * Tests how token objects are placed, saved, bound to their token and deleted, against a server
 * that a test can stop and start again with another scale. The scene's parts (Models, Add,
 * Authoring, Placement), the frame loop, the server and the captured log come from AuthoringTest.
 * Saves and deletes end some frames after the call, so a test starts one, uses Await until a
 * status, an outcome or a log line shows its end, and then checks. It looks at the scene object,
 * at the texts told to the user and at StreetAnswer, the server's view of the street, which Find
 * searches by object id.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using NftSdkApi.Scripts;
using Ovarek.Devstack;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar.Tests.Authoring;

public sealed class AuthoringFlowTests : AuthoringTest
{
    /// <summary>
    /// An answer without scrs gives null here, and the LINQ calls on it then throw, so a broken
    /// answer is not taken for an empty street.
    /// </summary>
    static JsonArray StreetObjects(string answer) => (JsonArray)JsonNode.Parse(answer)!["scrs"]!;

    /// <summary>
    /// Ids are compared as text, since callers hold them as strings; null means that the street
    /// does not have the object.
    /// </summary>
    static JsonNode? Find(string answer, string id) => StreetObjects(answer).FirstOrDefault(o => o!["id"]!.ToString() == id);

    /// <summary>
    /// Saves through Add directly, without the edit mode that Models keeps. The token and its kind
    /// have to be set before SaveModelToServer, which takes no token of its own. The save comes
    /// back while the server's answer may still be open, so callers wait on Outcome before they use
    /// ArId.
    /// </summary>
    ObjectSave SaveAt(Vector3 position, int token = 1)
    {
        var model = Card(position);
        var nft = Token(token);
        var (k, name) = AddModel.KindOf((int)nft.Type);
        Add.SetObjectParamsToCreate(k, name, nft, nft.AssetPath);
        var save = Add.SaveModelToServer(model)!;
        Assert.NotNull(save);
        return save;
    }

    [Fact]
    public void A_placed_object_is_saved_bound_to_its_token_made_tappable_and_is_in_the_next_answer_also_after_a_restart()
    {
        Models.InstantiateModel(Chosen(Token(2)));
        var model = Models.activeModel!;
        Assert.True(Models.editModeOn);
        Assert.NotNull(Models.gplaneObj);
        Assert.NotNull(Models.groundObj);
        Assert.NotNull(Models.shadowObj);
        // Taps must not open the token's screens while the object is still being positioned;
        // ClickEvent arrives with the save, as Mover goes.
        Assert.Null(model.GetComponent<ClickEvent>());

        Models.SaveModel();
        Await(() => Models.activeModel is null, "saved");
        Assert.Equal(["Saving the object…", "Object saved"], Authoring.Statuses);
        var enabler = model.GetComponent<NftEnabler>()!;
        // New objects get ids from 5001 up, clear of the sample street's 101 and 102.
        Assert.True(enabler.arId >= 5001);
        Assert.NotNull(model.GetComponent<ClickEvent>());
        Assert.Null(model.GetComponent<Mover>());
        Assert.False(Models.editModeOn);
        Assert.All(new[] { Models.gplaneObj, Models.groundObj, Models.shadowObj }, Assert.Null);
        // As a child of the reconstruction's transform, the object moves along when the place is
        // localized again.
        Assert.Same(Placement.activeReco!.Transform, model.Transform.Parent);

        // The binding is a step of its own after the save, so "Object saved" can show before the
        // token's record is bound.
        Await(() => BoundToken(enabler.arId) is not null, "bound");
        Assert.Equal("2", BoundToken(enabler.arId));

        var id = enabler.arId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotNull(Find(StreetAnswer(), id));
        // The new server holds nothing in memory from the save, so finding the object there shows
        // that it was stored.
        Server.Dispose();
        Server = StartServer(1);
        var stored = Find(StreetAnswer(), id)!;
        Assert.Equal("nft-api", stored["content"]!["custom_data"]!["source"]!.ToString());
    }

    /// <summary>Where the picture's left and right edges (texture u = 0 and 1, the quad's local x = -0.5 and 0.5)
    /// fall across the camera's view, from 0 at the left to 1 at the right.</summary>
    static (float Left, float Right) EdgesSeen(SceneObject model, Camera camera)
    {
        // The quad's local edges are taken through its full world transform, so any turn or
        // negative scale on the way shows. Left below Right means the picture reads the right way
        // round; mirrored, the two swap.
        var quad = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.Mesh == PrimitiveMesh.Quad).Transform;
        return (camera.WorldToViewportPoint(quad.TransformPoint(new Vector3(-0.5f, 0, 0))).X,
            camera.WorldToViewportPoint(quad.TransformPoint(new Vector3(0.5f, 0, 0))).X);
    }

    /// <summary>
    /// Several directions are tried because a wrong turn can look right when the camera faces
    /// straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, -8f)]
    [InlineData(-120f, 5f)]
    public void An_authored_picture_reads_unmirrored_from_the_camera_that_placed_it_and_so_does_its_saved_pose(float yaw, float pitch)
    {
        // The camera is turned before the object is created, since the picture has to face the
        // camera that places it.
        var camera = CameraObject.GetComponent<Camera>()!;
        CameraObject.Transform.SetPositionAndRotation(new Vector3(1, 1.6f, -2), MathUtil.Euler(pitch, yaw, 0));
        Models.InstantiateModel(Chosen(Token(2)));
        var model = Models.activeModel!;
        var (left, right) = EdgesSeen(model, camera);
        Assert.True(left < right, $"mirrored: left edge at {left}, right edge at {right}");

        // The pose that comes back from the server shows it the same way.
        var position = model.Transform.Position;
        Models.SaveModel();
        Await(() => Models.activeModel is null, "saved");
        var stored = Find(StreetAnswer(), model.GetComponent<NftEnabler>()!.ObjectId)!["content"]!["geopose"]!["local"]!["orientation"]!;
        // The wire names the parts, and Quaternion's constructor takes them in the order x, y, z,
        // w.
        var wire = new Quaternion((float)stored["x"]!, (float)stored["y"]!, (float)stored["z"]!, (float)stored["w"]!);
        var loaded = Card(position);
        // ScenePose turns the wire's orientation into the scene's; the reconstruction's rotation
        // on its left then makes it a world rotation, as the card has no parent giving it one.
        loaded.Transform.Rotation = Placement.activeReco!.Transform.Rotation * new ScenePose(Vector3.Zero, wire).ori;
        (left, right) = EdgesSeen(loaded, camera);
        Assert.True(left < right, $"the saved pose is mirrored: left edge at {left}, right edge at {right}");
    }

    [Fact]
    public void Positions_are_sent_in_point_cloud_units_with_the_height_negated()
    {
        Server.Dispose();
        Server = StartServer(2);
        // The restarted server may listen on another address, so the client is pointed to it
        // before anything is saved.
        Client.ApiUrl = Server.BaseUrl;
        var save = SaveAt(new Vector3(1, 2, 3));
        Await(() => save.Outcome != ObjectSaveOutcome.Pending, "answered");
        Assert.Equal(ObjectSaveOutcome.Created, save.Outcome);
        // At scale 2 the scene position is halved and its height turned over: (1, 2, 3) goes out
        // as (0.5, -1, 1.5).
        Assert.Contains(Logs.Messages, m => m.StartsWith("AddObj json=", StringComparison.Ordinal)
            && m.Contains("\"position\":{\"x\":0.5,\"y\":-1,\"z\":1.5}", StringComparison.Ordinal));
        Assert.Contains("GetScale: scale=2", Logs.Messages);
        // The next answer places it where it was put.
        var local = Find(StreetAnswer(), save.ObjectId)!["content"]!["geopose"]!["local"]!["position"]!;
        // The answer is multiplied by the scale again but keeps the negated height: (0.5, -1, 1.5)
        // comes back as (1, -2, 3).
        Assert.Equal((1f, -2f, 3f), ((float)local["x"]!, (float)local["y"]!, (float)local["z"]!));
    }

    [Fact]
    public void A_scale_of_0_sends_nothing_and_keeps_the_object_in_positioning()
    {
        Server.Dispose();
        Server = StartServer(0);
        Client.ApiUrl = Server.BaseUrl;
        Models.InstantiateModel(Chosen(Token(1)));
        Authoring.Positioning = true;
        var model = Models.activeModel!;
        Models.SaveModel();
        // The first status announces the save, the second gives its result, so a count of 2 marks
        // the end.
        Await(() => Authoring.Statuses.Count == 2, "told");
        Assert.Equal("Not saved: The server gave no scale for this place", Authoring.Statuses[1]);
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith("AddObj json=", StringComparison.Ordinal));
        // From here on the checks ask that the failed save left the positioning as it was: same
        // object, Mover unlocked, aids still there, no ClickEvent. The user can move it and save
        // again.
        Assert.Same(model, Models.activeModel);
        Assert.True(Models.editModeOn);
        Assert.False(model.GetComponent<Mover>()!.locked);
        Assert.NotNull(Models.shadowObj);
        Assert.True(Authoring.Positioning);
        Assert.Null(model.GetComponent<ClickEvent>());
        // 5001 is the id the first new object would have got, so its absence shows that nothing
        // was created.
        Assert.DoesNotContain(StreetObjects(StreetAnswer()), o => o!["id"]!.ToString() == "5001");
    }

    [Fact]
    public void Without_a_localization_nothing_is_sent_and_the_user_is_told()
    {
        // A null activeReco is the state before any localization: there is no place to save the
        // object in.
        Placement.activeReco = null;
        Models.InstantiateModel(Chosen(Token(1)));
        Models.SaveModel();
        // No Await is needed, as SaveModel checks for the localization before it starts anything
        // that takes frames.
        Assert.Contains("activeReco null", Logs.Messages);
        Assert.Equal(["Not saved: localize first, then save again"], Authoring.Statuses);
        Assert.True(Models.editModeOn);
        Assert.Null(Models.activeModel!.GetComponent<NftEnabler>());
    }

    [Fact]
    public void Two_overlapping_saves_are_each_bound_to_their_own_object_and_token()
    {
        var first = SaveAt(new Vector3(1, 1, 4), token: 1);
        // The second call replaces the token set on Add while the first save may still be open.
        // Each save therefore has to carry its own token and model; reading them from Add when the
        // answer arrives would bind both objects to token 2.
        var second = SaveAt(new Vector3(-1, 1, 4), token: 2);
        Await(() => first.Outcome != ObjectSaveOutcome.Pending && second.Outcome != ObjectSaveOutcome.Pending, "both answered");
        Assert.NotEqual(first.ArId, second.ArId);
        Assert.Equal(first.ArId, first.Model!.GetComponent<NftEnabler>()!.arId);
        Assert.Equal(second.ArId, second.Model!.GetComponent<NftEnabler>()!.arId);
        Await(() => BoundToken(first.ArId) is not null && BoundToken(second.ArId) is not null, "both bound");
        // Comparing the pair also catches a swap, which a check for two bound objects would let
        // through.
        Assert.Equal(("1", "2"), (BoundToken(first.ArId), BoundToken(second.ArId)));
    }

    [Fact]
    public void A_binding_the_cache_service_refuses_is_told_and_the_record_stays_unbound()
    {
        // The cache service refuses token 99, but only after the object exists: Outcome tells of
        // the object alone and stays Created, while the failed binding is told through the status.
        var save = SaveAt(new Vector3(0, 1, 5), token: 99);
        Await(() => Authoring.Statuses.Contains(AddModel.NotBoundText), "told");
        Assert.Equal(ObjectSaveOutcome.Created, save.Outcome);
        Assert.Null(BoundToken(save.ArId));
        Assert.Contains(Logs.Messages, m => m.StartsWith("Unable to link token to a NFT.", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_removes_the_object_from_the_scene_and_the_server()
    {
        var save = SaveAt(new Vector3(0, 1, 5));
        Await(() => save.Outcome != ObjectSaveOutcome.Pending, "saved");
        bool actionRan = false;
        // DeleteMenu only opens the panel and remembers the object, its id and the action; the
        // DeleteModel without arguments then works on what was remembered.
        Models.DeleteMenu(save.Model!, save.ObjectId, () => actionRan = true);
        Assert.True(Authoring.editDeletePanel!.ActiveSelf);
        Assert.Contains(Logs.Messages, m => m.StartsWith("DeleteMenu: g:", StringComparison.Ordinal) && m.EndsWith(" oId:" + save.ObjectId, StringComparison.Ordinal));

        Models.DeleteModel();
        // The action runs and the panel closes within the call, ahead of the server's answer,
        // which is awaited below.
        Assert.True(actionRan);
        Assert.False(Authoring.editDeletePanel.ActiveSelf);
        Await(() => Logs.Messages.Contains("DelObj: OK"), "deleted");
        Assert.True(save.Model!.IsDestroyed);
        Assert.Null(Find(StreetAnswer(), save.ObjectId));
        Assert.Equal("Object deleted", Authoring.Statuses[^1]);
    }

    [Fact]
    public void A_delete_that_fails_is_logged_and_told_and_a_sample_object_stays_deleted()
    {
        var sample = new SceneObject("Bus stop");
        // The server has no object 999999, so the request is refused.
        Models.DeleteModel(sample, "999999");
        Await(() => Logs.Messages.Any(m => m.StartsWith("DelObj: err=", StringComparison.Ordinal)), "refused");
        Assert.Equal("The server did not delete the object", Authoring.Statuses[^1]);

        Models.DeleteModel(new SceneObject("Poster"), "102");
        Await(() => Logs.Messages.Contains("DelObj: OK"), "sample deleted");
        Assert.Null(Find(StreetAnswer(), "102"));
        // Its neighbour 101 must remain: the delete takes out one sample object, not the sample
        // street.
        Assert.NotNull(Find(StreetAnswer(), "101"));
    }

    [Fact]
    public void The_delete_menu_ignores_a_missing_id_and_cancel_deletes_nothing()
    {
        var model = new SceneObject("Model");
        Models.DeleteMenu(model, "", (Action?)null);
        Assert.False(Authoring.editDeletePanel!.ActiveSelf);
        // The action throws, so the test also fails if CancelDelete leaves it behind for the
        // DeleteModel that follows.
        Models.DeleteMenu(model, "5001", () => throw new InvalidOperationException("must not run"));
        Models.CancelDelete();
        Models.DeleteModel();
        // One frame passes first, so that a destruction put off to a later point in the frame
        // would show.
        Loop.Step(Step);
        Assert.False(model.IsDestroyed);
    }

    [Fact]
    public void A_token_chosen_in_the_token_selection_scene_is_placed_in_positioning_mode()
    {
        // The real builder is registered because the test needs the screen's own manager; the
        // tests that only open and close the choice register an empty scene.
        Loop.Scenes.Register(NftSceneOpener.TokenSelectScene, 4, TokenSelectSceneBuilder.Build);
        Models.CreateNewModel();
        Await(() => SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>() is not null, "token selection open");
        var chosen = Token(2, model: "duck");
        SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>()!.PopulateNftObjectAndExit(chosen);
        Assert.True(Authoring.Positioning);
        Assert.Same(chosen, Add.Nft);
        // The token's model decides the kind: with "duck" it becomes a 3D object whose asset name
        // is the model's.
        Assert.Equal(AddModel.TypeForCreation.NFT_3D, Add.defObjType);
        Assert.Equal("duck", Add.defObjBName);
        Assert.NotNull(Models.activeModel);
        Loop.Step(Step);
        Assert.Null(SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>());

        // Closing the choice without a token places nothing.
        Models.BackToChoice();
        Await(() => SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>() is not null, "token selection open again");
        // Still set from the first choice, it would otherwise make the closing screen look as if a
        // token had been picked.
        NftAppParameters.Instance!.CurrentArObject = null;
        SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>()!.OnCancelClick();
        Loop.Step(Step);
        Assert.Null(Models.activeModel);
        Assert.False(Authoring.Positioning);
    }

    [Fact]
    public void Back_removes_the_object_and_its_aids_and_asks_for_a_token_again()
    {
        Loop.Scenes.Register(NftSceneOpener.TokenSelectScene, 4, _ => { });
        Models.InstantiateModel(Chosen(Token(1, animation: "http://media/clip.mp4")));
        Authoring.Positioning = true;
        var model = Models.activeModel!;
        // The aids are collected before the step back, so that they can still be asked whether
        // they are destroyed once Models has let go of them.
        var aids = new[] { Models.gplaneObj!, Models.groundObj!, Models.shadowObj! };
        Models.BackToChoice();
        Loop.Step(Step);
        Assert.True(model.IsDestroyed);
        Assert.All(aids, a => Assert.True(a.IsDestroyed));
        Assert.False(Models.editModeOn);
        Assert.False(Authoring.Positioning);
        // Hidden while the choice is open, back once it closes.
        Assert.False(Authoring.addButton!.ActiveSelf);
        // One listener waits for the chosen token; with a second one, left from an earlier
        // opening, the same choice would be handled twice.
        Assert.Equal(1, NftAppParameters.Instance?.TokenPrePlacementEvent.ListenerCount);
        NftSceneOpener.UnloadTokenSelectScene();
        Loop.Step(Step);
        Assert.True(Authoring.addButton.ActiveSelf);
    }

    [Fact]
    public void After_a_back_add_comes_back_once_the_next_positioning_ends_in_a_save()
    {
        Loop.Scenes.Register(NftSceneOpener.TokenSelectScene, 4, _ => { });
        Models.InstantiateModel(Chosen(Token(1)));
        Models.BackToChoice();
        Loop.Step(Step);
        Assert.False(Authoring.addButton!.ActiveSelf);

        // The choice hands a token back: the add stays hidden through the positioning and returns with the save.
        NftAppParameters.Instance!.CurrentArObject = new NftSdkApi.Scripts.Models.ArObject();
        // Both values are set before the scene is unloaded, because its closing is the moment they
        // are read: CurrentArObject says that a choice was made, CurrentNftObject which token it
        // was.
        NftAppParameters.Instance.CurrentNftObject = Token(2);
        NftSceneOpener.UnloadTokenSelectScene();
        Loop.Step(Step);
        Assert.NotNull(Models.activeModel);
        Assert.False(Authoring.addButton.ActiveSelf);
        Models.SaveModel();
        Await(() => Models.activeModel is null, "saved");
        Assert.True(Authoring.addButton.ActiveSelf);
    }

    [Fact]
    public void A_picture_stays_where_it_was_put_while_save_is_held_down_and_after_the_next_localization_moves_the_place()
    {
        // As the main scene has them: the ground that drags slide over, and Save low on the screen's canvas.
        var ground = new SceneObject("Drag Ground") { Layer = Mover.GroundLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 0.01f, 400);
        var save = UiBuilder.Button(UiBuilder.Canvas("Screen").Transform, "Save", "Save", Models.SaveModel);
        var rect = save.SceneObject.GetComponent<RectTransform>()!;
        // Equal anchors pin the button to one point, 80 % across and 8 % up the canvas, so
        // SizeDelta is its full size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.8f, 0.08f);
        rect.SizeDelta = new Vector2(160, 60);
        Models.InstantiateModel(Chosen(Token(2)));
        var model = Models.activeModel!;
        Loop.Step(Step);
        // The pose is noted before the press and is what every later check compares with.
        var (placed, turned) = (model.Transform.Position, model.Transform.Rotation);
        var at = rect.ScreenRect.Center;
        // Without ground behind the button a drag would have nothing to slide over, and the test
        // would pass without proving anything.
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(at), out _, 1000, Mover.GroundLayerMask), "the press is over the ground");

        // A press as long as a click in the window: several frames down, then up.
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Began));
        Loop.Step(Step);
        // On each of these frames the resting finger would pull the picture to the ground point
        // behind Save if Mover did not leave presses on the screen's controls alone.
        for (int i = 0; i < 6; i++)
        {
            Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Stationary));
            Loop.Step(Step);
        }
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Ended));
        Loop.Step(Step);
        Loop.Input.SetTouches();
        Await(() => Models.activeModel is null, "saved");
        Assert.Equal(["Saving the object…", "Object saved"], Authoring.Statuses);
        AssertPose(placed, turned, model.Transform);
        var stored = Find(StreetAnswer(), model.GetComponent<NftEnabler>()!.ObjectId)!["content"]!["geopose"]!["local"]!["position"]!;
        // Compared without a tolerance: apart from the sign of the height, the stored position is
        // exactly the one noted before the press.
        Assert.Equal((placed.X, -placed.Y, placed.Z), ((float)stored["x"]!, (float)stored["y"]!, (float)stored["z"]!));

        // The place is found again moved and turned: the picture keeps its pose in it.
        var (origin, rotation) = (new Vector3(0.4f, -0.1f, 0.7f), MathUtil.Euler(0, 25, 0));
        Placement.startLocalization();
        Answer(Ovarek.Devstack.Localization.SampleReconstructions.StreetId, origin, rotation);
        // The frames give the place time to settle at its new pose before it is measured.
        Steps(200);
        // The place stood unturned at the origin when the picture was put down, so the noted pose
        // is also its pose within the place. The new world position is that offset turned by the
        // place's rotation and then shifted by its origin; the rotations multiply with the place's
        // on the left.
        AssertPose(origin + Vector3.Transform(placed, rotation), rotation * turned, model.Transform);
    }

    static void AssertPose(Vector3 position, Quaternion rotation, Transform t)
    {
        Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, $"moved from {position} to {t.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 1 - 1e-6 allows about 0.16
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 1 - 1e-6f, $"turned from {rotation} to {t.Rotation}");
        // LossyScale includes the parents' scale, so a scale picked up from the place would show
        // here.
        Assert.True(Vector3.Distance(Vector3.One, t.LossyScale) < 1e-5f, $"scaled to {t.LossyScale}");
    }

    /// <summary>
    /// The ?. steps let objects without content or custom data pass as not matching instead of
    /// throwing.
    /// </summary>
    static int TokenObjectsOnServer(string answer) =>
        StreetObjects(answer).Count(o => o!["content"]?["custom_data"]?["source"]?.ToString() == "nft-api");

    [Fact]
    public void Back_during_a_running_save_leaves_no_object_on_the_server_and_the_status_tells_the_outcome()
    {
        Loop.Scenes.Register(NftSceneOpener.TokenSelectScene, 4, _ => { });
        int before = TokenObjectsOnServer(StreetAnswer());
        Models.InstantiateModel(Chosen(Token(2)));
        var model = Models.activeModel!;
        Models.SaveModel();
        // The save is taken hold of here, before the step back, because its outcome is read after
        // Models has given the object up.
        var save = Models.pendingSave!;
        // The case only counts if the answer is still open; with a finished save, Back would take
        // another path.
        Assert.Equal(ObjectSaveOutcome.Pending, save.Outcome);
        Models.BackToChoice();

        // Any of the three final texts ends the wait, and the next line asks for the right one, so
        // a wrong ending fails at once with both texts instead of by running out of time.
        Await(() => Authoring.Statuses[^1] is ModelManager.GivenUpRemovedText or ModelManager.NotDeletedText or ModelManager.GivenUpNotSavedText, "the status ends");
        Assert.Equal(ModelManager.GivenUpRemovedText, Authoring.Statuses[^1]);
        // The server did create the object; it is gone from the street because a delete followed
        // once its id was known.
        Assert.Equal(ObjectSaveOutcome.Created, save.Outcome);
        Assert.True(model.IsDestroyed);
        // The late answer must not attach token data to an object that is already destroyed.
        Assert.Null(model.GetComponent<NftEnabler>());
        Assert.Equal(before, TokenObjectsOnServer(StreetAnswer()));
        Assert.Null(Find(StreetAnswer(), save.ObjectId));
        // Its id must not stay among the loaded stickers either; without an instance the list
        // counts as empty.
        Assert.DoesNotContain(save.ObjectId, OvarekAPIDev.Instance?.GetLoadedNFTStickersIds().Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? []);
    }
}
