/*
 * Drives ContentManager through a MarkerStage, whose scripted AR session lets a test place planes
 * and markers, report them and step frames. A plane change gives the ground, a marker that has
 * become stable gets a content, and later reports move the contents and decide which one is main.
 * The order of calls matters: a marker needs four reports before it has a content, and a ground
 * must be known before a content can stand on it.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Markers.Tests;

public sealed class ContentManagerTests : MarkersTest
{
    /// <summary>
    /// Videos get a scripted player here. The factory is static, and the Dispose of the base class
    /// puts the earlier one back.
    /// </summary>
    public ContentManagerTests() => VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();

    /// <summary>
    /// The template is inactive, so a placed model that is found active was switched on by the code
    /// under test.
    /// </summary>
    static SceneObject ModelTemplate(string name)
    {
        var model = new SceneObject(name);
        model.SetActive(false);
        model.AddComponent<MeshRenderer>();
        return model;
    }

    [Fact]
    public void Waits_for_the_first_plane_change_and_makes_the_lowest_plane_the_ground()
    {
        // With withGround false no plane is reported, so the five frames give the manager nothing
        // to initialise from.
        var stage = new MarkerStage(Loop, Pictures.Marker("a", "video")).Start(withGround: false);
        stage.Frames(5);
        Assert.False(stage.Contents.Initialised);

        // The planes lie at heights 0.8, 0 and 2.5, with the lowest set second, so a manager that
        // took the first or the last plane would fail the test.
        stage.Session.SetPlane("table", new Pose(new Vector3(0, 0.8f, 2), Quaternion.Identity), Vector2.One);
        stage.Session.SetPlane("floor", new Pose(new Vector3(0, 0, 2), Quaternion.Identity), Vector2.One);
        stage.Session.SetPlane("ceiling", new Pose(new Vector3(0, 2.5f, 2), Quaternion.Identity), Vector2.One);
        stage.Session.RaisePlanesChanged();
        stage.Frames(2);

        Assert.True(stage.Contents.Initialised);
        Assert.Equal("ARPlane floor", stage.Contents.GroundPlane!.Name);
    }

    [Fact]
    public void A_stable_marker_gets_its_content_on_the_marker_and_follows_it()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("a", "video")).Start();
        var pose = MarkerStage.Ahead(0);

        // The first report adds the picture, the second makes its record with counter 0, and the
        // next two raise the counter to 2, which counts as stable. Three reports therefore leave
        // no content, and the fourth creates it.
        for (int i = 0; i < 3; i++) stage.Report("a", pose);
        Assert.Empty(stage.Contents.Contents);
        stage.Report("a", pose);

        var content = stage.ContentOf("a");
        Assert.True(Logs.Contains("Image added: a"));
        Assert.Equal(pose.Position, content.Transform.Position);
        Assert.NotNull(content.Anchor);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), content._boxCollider!.Size);

        // Stable on the marker: the content takes the marker's pose; once unstable it stays at its anchor.
        var moved = MarkerStage.Ahead(0.3f);
        stage.Report("a", moved);
        Assert.Equal(moved.Position, content.Transform.Position);
        // This report carries a third pose, at x = -0.5, that must be ignored because tracking is
        // only limited. The content returns to its anchor at x = 0, not to the last tracked x =
        // 0.3.
        stage.Report("a", MarkerStage.Ahead(-0.5f), ArTrackingState.Limited);
        Assert.Equal(pose.Position, content.Transform.Position);
        Assert.Single(stage.Contents.Contents);
    }

    [Fact]
    public void The_focused_content_becomes_main_and_the_one_before_is_hidden_in_the_same_change()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("left", "video"), Pictures.Marker("right", "video", seed: 1)).Start();
        var left = MarkerStage.Ahead(-0.5f);
        var right = MarkerStage.Ahead(0.5f);
        // The left marker is at x = -0.5 and z = 3, so its yaw is atan2(-0.5, 3), about -9.5
        // degrees. The right one mirrors it, which puts about 19 degrees between the two views.
        float toLeft = MathF.Atan2(-0.5f, 3) * MathUtil.Rad2Deg, toRight = -toLeft;

        stage.Look(toLeft);
        stage.ReportStable("left", left);
        stage.ReportStable("right", right);
        // Both contents exist by now, so this further change lets the manager choose between them
        // while the camera faces the left one.
        stage.Report("left", left);
        Assert.Equal(Content.ContentState.Main, stage.ContentOf("left").State);
        Assert.Equal(Content.ContentState.None, stage.ContentOf("right").State);

        stage.Look(toRight);
        stage.Report("right", right);

        Assert.Equal(Content.ContentState.Main, stage.ContentOf("right").State);
        Assert.Equal(Content.ContentState.Side, stage.ContentOf("left").State);
        // The left content is still in view, so it became Side because the right one took its
        // place, not because it left the picture.
        Assert.True(stage.ContentOf("left").IsInCameraView);
    }

    [Fact]
    public void A_main_content_that_leaves_the_view_is_hidden_when_nothing_is_focused()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("a", "video")).Start();
        var pose = MarkerStage.Ahead(0);
        stage.ReportStable("a", pose);
        stage.Report("a", pose);
        Assert.Equal(Content.ContentState.Main, stage.ContentOf("a").State);

        stage.Look(10);
        stage.Report("a", pose);
        Assert.Equal(Content.ContentState.Main, stage.ContentOf("a").State); // still in view

        // At 120 degrees the marker is far outside the view and its tracking is lost. It is the
        // sole content, so it gives up Main without another one taking over.
        stage.Look(120);
        stage.Report("a", pose, ArTrackingState.None);
        Assert.Equal(Content.ContentState.Side, stage.ContentOf("a").State);
    }

    [Fact]
    public void Another_content_type_creates_nothing_and_later_changes_still_run()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("odd", "audio"), Pictures.Marker("a", "video", seed: 1)).Start();

        stage.ReportStable("odd", MarkerStage.Ahead(-1));
        stage.ReportStable("a", MarkerStage.Ahead(0));

        Assert.Equal(["a"], stage.Contents.Contents.Keys);
        // The log line shows that the report for "odd" was handled, so its missing content is due
        // to its type and not to a lost change.
        Assert.True(Logs.Contains("Image added: odd"));
    }

    [Fact]
    public void A_model_on_the_ground_stands_below_its_marker_and_without_a_ground_on_the_marker()
    {
        var second = Pictures.Marker("n", "3d", onGround: true, contentId: "model", seed: 1);
        second.ContentParams!.Scale = 0.5f;
        var stage = new MarkerStage(Loop, Pictures.Marker("m", "3d", onGround: true, contentId: "model"), second).Start(withGround: false);
        // Stored under "model", the contentId that both markers carry; the object's own name,
        // "obj", plays no part in the lookup.
        ResourceManager.PutModelTemplate("model", ModelTemplate("obj"));

        stage.ReportStable("m", MarkerStage.Ahead(0));
        var onMarker = stage.ContentOf("m");
        // Without a ground the manager logs an error and still creates the content, at the
        // marker's own pose.
        Assert.True(Logs.Contains(LogLevel.Error, "Ground plane is null"));
        Assert.Equal(MarkerStage.Ahead(0).Position, onMarker.Transform.Position);

        stage.ReportGround(height: 0.1f);
        stage.ReportStable("n", MarkerStage.Ahead(1));
        var onGround = stage.ContentOf("n");
        // x is the marker's, y is the ground height of 0.1, and z is the marker's 3 less 0.02,
        // which puts the model slightly in front of the marker as seen from the camera. The
        // comparer allows for float rounding.
        Assert.Equal(new Vector3(1, 0.1f, 3 - 0.02f), onGround.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(Quaternion.Identity, onGround.Transform.Rotation);
        var model = Assert.Single(onGround.Transform.Children).SceneObject;
        Assert.True(model.ActiveSelf);
        // The scale comes from the ContentParams of the marker, set to 0.5 above, and applies to
        // the model, a child of the content.
        Assert.Equal(new Vector3(0.5f), model.Transform.LocalScale);
    }

    [Fact]
    public void A_new_ground_moves_the_anchors_of_the_contents_on_the_ground()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("m", "3d", onGround: true, contentId: "model")).Start();
        ResourceManager.PutModelTemplate("model", ModelTemplate("obj"));
        stage.ReportStable("m", MarkerStage.Ahead(0));
        var content = stage.ContentOf("m");
        Assert.Equal(0, content.Transform.Position.Y, 4);

        // This plane is below the present ground at 0, so it takes over as the ground.
        stage.Session.SetPlane("lower", new Pose(new Vector3(0, -0.5f, 3), Quaternion.Identity), Vector2.One);
        stage.Session.RaisePlanesChanged();
        stage.Report("m", MarkerStage.Ahead(0));

        Assert.Equal("ARPlane lower", stage.Contents.GroundPlane!.Name);
        // The marker itself stays at eye height, 1.6, so a height of -0.5 can come only from the
        // new ground.
        Assert.Equal(-0.5f, content.Anchor!.Transform.Position.Y, 4);
        Assert.Equal(-0.5f, content.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_disabled_manager_releases_its_contents_and_stops_listening()
    {
        var stage = new MarkerStage(Loop, Pictures.Marker("a", "video")).Start();
        stage.ReportStable("a", MarkerStage.Ahead(0));
        stage.Report("a", MarkerStage.Ahead(0));
        var content = stage.ContentOf("a");
        Assert.NotNull(content.ChildContent);

        stage.Contents.Enabled = false;
        stage.Frames(1);
        // Four reports would give the marker a new content if the manager were still listening, so
        // the empty collection below proves both the release and the unsubscribing.
        stage.ReportStable("a", MarkerStage.Ahead(0));

        Assert.Empty(stage.Contents.Contents);
        Assert.False(content.IsInitialised);
        Assert.Null(content.ChildContent);
    }
}

public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance can differ in every component, so no hash of the components
    /// would agree for them. A constant keeps the rule that equal values have equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
