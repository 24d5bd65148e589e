/*
 * Runs the whole marker scene from loading to tracking and checks the workflow's states, its
 * texts, the buttons and the stored settings. Each test has its own ContentServer and
 * WorkflowStage; Open loads the scene, and the workflow starts on the next frame. RunToTracking
 * then steps through the downloads and reports the ground that the last wait needs. Several tests
 * load the scene again, because the downloaded lists and the settings outlive a scene while the
 * stage's objects do not.
 */
using Ovarek.Engine;
using State = Ovarek.Markers.WorkflowManager.InitializationState;

namespace Ovarek.Markers.Tests;

public sealed class WorkflowTests : MarkersTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with a fresh server and
    /// request count.
    /// </summary>
    readonly ContentServer server = new();
    readonly WorkflowStage stage;

    public WorkflowTests()
    {
        // Replaces the static factory before any scene is built, so that video contents get
        // scripted players.
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();
        stage = new WorkflowStage(Loop);
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    void Open() => Loop.Scenes.LoadNow(WorkflowStage.SceneName);

    void RunToTracking()
    {
        // Waits for this state first, because the ground is the one thing the workflow cannot get
        // by itself here.
        RunUntil(() => stage.Workflow.State == State.InitialisingContentManager);
        stage.ReportGround();
        RunUntil(() => stage.Workflow.State == State.Tracking);
    }

    [Fact]
    public void Steps_through_its_states_behind_the_indicator_and_then_frees_the_buttons()
    {
        Open();
        // Loading builds the scene but runs no frame, so the workflow has not started yet.
        Assert.Equal(State.None, stage.Workflow.State);
        Loop.Step(1.0 / 60);
        Assert.Equal(State.InitialisingResources, stage.Workflow.State);
        Assert.True(stage.Indicator.ActiveSelf);
        Assert.False(stage.SettingsPanel.ActiveSelf);
        Assert.False(stage.Back.Interactable);
        Assert.False(stage.Settings.Interactable);

        RunUntil(() => stage.Workflow.State == State.InitialisingContentManager);
        Assert.Equal(WorkflowManager.GroundHint, stage.IndicatorText.Text);
        // One reference picture for each of the three sample markers.
        Assert.Equal(3, stage.Session.ReferenceLibrary.Count);
        Assert.True(stage.Indicator.ActiveSelf);

        stage.ReportGround();
        RunUntil(() => stage.Workflow.State == State.Tracking);

        Assert.False(stage.Indicator.ActiveSelf);
        Assert.True(stage.Back.Interactable);
        Assert.True(stage.Settings.Interactable);
        string[] steps = ["Start initialisation", "Initialising resources", "Initialising image tracking", "Initialising content manager", "Start tracking"];
        // The 18 is the length of "[WorkflowManager] ", which leaves the bare message. The lists
        // must match exactly, so an extra or repeated line from the workflow also fails the test.
        var said = Logs.Messages.Where(m => m.Contains("[WorkflowManager]", StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf("[WorkflowManager] ", StringComparison.Ordinal) + 18)..]).ToArray();
        Assert.Equal(steps, said);
    }

    [Fact]
    public void An_immutable_library_shows_the_error_and_frees_the_way_back()
    {
        // Must be set before the scene loads, as image tracking starts from the library it finds
        // in the session.
        stage.Session.SetReferenceLibrary(new ArReferenceImageLibrary(isMutable: false));
        // Enters the marker scene from another one through a SceneLoader, which gives the back
        // button a scene to return to.
        Loop.Scenes.LoadNow(WorkflowStage.OtherScene);
        new SceneObject("Entry").AddComponent<SceneLoader>().LoadScene(WorkflowStage.SceneName);
        Loop.Step(1.0 / 60);
        RunUntil(() => stage.Workflow.State == State.InitialisingImageTracking);
        // Extra frames show that the workflow stays in this state, and that the error, checked
        // with Single below, is logged once and not on each frame.
        Loop.StepFrames(10, 1.0 / 60);

        Assert.Equal(State.InitialisingImageTracking, stage.Workflow.State);
        Assert.Equal(ARImageTracker.ImmutableLibraryError, stage.IndicatorText.Text);
        Assert.True(stage.Back.Interactable);
        Assert.False(stage.Settings.Interactable);
        Assert.Single(Errors, e => e.Contains("Image tracking could not start", StringComparison.Ordinal));

        stage.Back.OnClick.Invoke();
        // A scene change asked of SceneLoader is complete only after a frame.
        Loop.Step(1.0 / 60);
        Assert.Equal(WorkflowStage.OtherScene, Loop.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_failed_download_says_so_frees_the_way_back_and_a_second_visit_tries_again()
    {
        server.Options.FailingPaths.Add(ResourcesServerManager.TrackingPath);
        Loop.Scenes.LoadNow(WorkflowStage.OtherScene);
        new SceneObject("Entry").AddComponent<SceneLoader>().LoadScene(WorkflowStage.SceneName);
        Loop.Step(1.0 / 60);
        // The state alone would be met during a normal download; the freed back button is what
        // marks the failure.
        RunUntil(() => stage.Workflow.State == State.InitialisingResources && stage.Back.Interactable);

        Assert.Equal(WorkflowManager.ResourcesFailedText, stage.IndicatorText.Text);
        Assert.False(ResourceManager.Initialised);
        stage.Back.OnClick.Invoke();
        Loop.Step(1.0 / 60);
        Assert.Equal(WorkflowStage.OtherScene, Loop.Scenes.ActiveScene.Name);

        // The server answers again, and the second visit builds a new manager that may start a new
        // run because the first one failed.
        server.Options.FailingPaths.Clear();
        new SceneObject("Entry").AddComponent<SceneLoader>().LoadScene(WorkflowStage.SceneName);
        Loop.Step(1.0 / 60);
        RunToTracking();
        Assert.Equal(3, ResourceManager.AllTrackingInfos.Count);
    }

    [Theory]
    [InlineData("tracking")]
    [InlineData("ground")]
    public void A_wait_that_does_not_end_is_bounded_says_so_and_frees_the_way_back(string waitingFor)
    {
        Open();
        if (waitingFor == "tracking")
        {
            // Takes the session out of tracking before the workflow gets that far, so its wait for
            // tracking cannot end.
            stage.Session.SetState(ArSessionState.Initializing);
            RunUntil(() => stage.Workflow.State == State.InitialisingImageTracking);
        }
        else
        {
            RunUntil(() => stage.Workflow.State == State.InitialisingContentManager);
        }

        Assert.False(stage.Back.Interactable);

        float bound = waitingFor == "tracking" ? WorkflowManager.TrackingWaitSeconds : WorkflowManager.GroundWaitSeconds;
        // Stops one second short of the limit, where the way back must still be locked. The 1.5 s
        // that follow end half a second past it.
        Loop.StepSeconds(bound - 1, 0.1);
        Assert.False(stage.Back.Interactable);
        Loop.StepSeconds(1.5, 0.1);

        Assert.True(stage.Back.Interactable);
        Assert.Equal(waitingFor == "tracking" ? WorkflowManager.TrackingSlowText : WorkflowManager.GroundSlowText, stage.IndicatorText.Text);
        // Passing the limit changes the text and frees the back button, but does not end the wait
        // or hide the indicator.
        Assert.True(stage.Indicator.ActiveSelf);

        // It still waits: when the ground does come, tracking starts.
        if (waitingFor == "ground")
        {
            stage.ReportGround();
            RunUntil(() => stage.Workflow.State == State.Tracking);
            Assert.False(stage.Indicator.ActiveSelf);
        }
    }

    /// <summary>
    /// Rounding is to three decimals. 0.1235 goes up and 0.1245 goes down, each to the even 0.124.
    /// </summary>
    [Theory]
    [InlineData("0,1234", 0.123f)]
    [InlineData("0.1235", 0.124f)]
    [InlineData("0.1245", 0.124f)]
    [InlineData("2", 2f)]
    public void A_typed_width_is_read_with_either_separator_and_rounded_to_millimetres(string typed, float expected)
    {
        Open();
        Loop.Step(1.0 / 60);
        // Set after the first frame, because the workflow fills this field itself when it starts.
        stage.WidthInput.Text = typed;

        Assert.Equal(expected, stage.Workflow.GetMarkerWidthFromUI());
    }

    /// <summary>
    /// Empty input is only a warning, while text that does not parse is logged with its exception;
    /// both give null.
    /// </summary>
    [Theory]
    [InlineData("", LogLevel.Warning, "Incorrect format for manual width = ")]
    [InlineData("abc", LogLevel.Error, "FormatException")]
    [InlineData("0.1.2", LogLevel.Error, "FormatException")]
    public void A_width_that_is_not_a_number_gives_none_and_leaves_the_stored_width(string typed, LogLevel level, string logged)
    {
        Preferences.SetFloat(ARMarkersSettings.DebugMarkerWidthSettingName, 0.3f);
        Open();
        Loop.Step(1.0 / 60);
        stage.WidthInput.Text = typed;

        Assert.Null(stage.Workflow.GetMarkerWidthFromUI());
        Assert.True(Logs.Contains(level, logged));
        // A null width must not be written, so the 0.3 stored beforehand survives the reload.
        stage.Workflow.ApplySettingsAndReload();
        Assert.Equal(0.3f, Preferences.GetFloat(ARMarkersSettings.DebugMarkerWidthSettingName));
    }

    [Fact]
    public void A_new_width_is_stored_and_applied_only_after_a_restart()
    {
        Open();
        RunToTracking();
        // No width has been stored yet, and the field shows that as zero.
        Assert.Equal("0.000", stage.WidthInput.Text);
        stage.WidthInput.Text = "0,25";
        stage.ShowAll.IsOn = true;

        stage.Workflow.ApplySettingsAndReload();
        // The reload takes effect on this frame, which brings the load count to two.
        Loop.Step(1.0 / 60);

        Assert.Equal(2, stage.Loads);
        Assert.Equal(0.25f, Preferences.GetFloat(ARMarkersSettings.DebugMarkerWidthSettingName));
        Assert.Equal(1, Preferences.GetInt(ARMarkersSettings.ShowAllActivatedVideosSettingName));
        Assert.True(ARMarkersSettings.Instance.AppRestartRequired);
        RunToTracking();
        // The new panel shows the stored values, yet the markers keep their listed sizes until a
        // restart; the missing log line below proves it.
        Assert.Equal("0.250", stage.WidthInput.Text);
        Assert.True(stage.ShowAll.IsOn);
        Assert.False(Logs.Contains("Using manual marker width"));

        // A new process reads the stored width and applies it.
        ResetProcessState();
        // The session is static state too, so it is set again after the reset. The preferences are
        // kept, which is how the new width gets through.
        ArPlatform.Session = stage.Session;
        Open();
        RunToTracking();
        Assert.True(Logs.Contains("Using manual marker width = 0.25"));
        Assert.All(stage.Resources.ImageTrackingInfos, i => Assert.Equal(0.25f, i.Width));
    }

    /// <summary>
    /// Only a width above zero counts as a manual one, so the sample's 0.6 stays. Zero is also what
    /// the field shows when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_stored_width_of_zero_or_below_never_overrides_the_lists(float stored)
    {
        Preferences.SetFloat(ARMarkersSettings.DebugMarkerWidthSettingName, stored);
        Open();
        RunToTracking();

        Assert.False(Logs.Contains("Using manual marker width"));
        Assert.All(stage.Resources.ImageTrackingInfos, i => Assert.Equal(0.6f, i.Width));
    }

    [Fact]
    public void A_pause_unloads_the_bundles_and_reloads_the_scene_and_the_downloads_carry_on()
    {
        int unloads = 0;
        void Count(bool _) => unloads++;
        // The cache is static and outlives the test, so the handler is taken off again in the
        // finally block.
        ModelBundleCache.Default.BundlesUnloaded += Count;
        try
        {
            Open();
            Loop.Step(1.0 / 60);
            // Makes sure that the pause really falls in the middle of the downloads.
            Assert.True(ResourceManager.Initialising);

            Loop.SetPaused(true);
            Loop.Step(1.0 / 60);
            Loop.SetPaused(false);
            Loop.Step(1.0 / 60);

            // Pausing and resuming together unload once and load the scene once more.
            Assert.Equal(1, unloads);
            Assert.Equal(2, stage.Loads);
            RunToTracking();
            // One request for each list shows that the new scene's manager picked up the running
            // downloads instead of starting its own.
            foreach (var list in new[] { ResourcesServerManager.ImagesPath, ResourcesServerManager.ModelsPath, ResourcesServerManager.VideosPath, ResourcesServerManager.TrackingPath })
                Assert.Equal(1, server.Requests(list));
            Assert.Equal(3, ResourceManager.AllTrackingInfos.Count);
            Assert.Equal(3, ResourceManager.ImageResources.Count);
            // The model templates outlive the unloading of the bundles.
            Assert.True(SceneObject.IsAlive(stage.Resources.GetModelTemplate("model-duck")));
        }
        finally
        {
            ModelBundleCache.Default.BundlesUnloaded -= Count;
        }
    }

    [Fact]
    public void The_settings_button_opens_and_closes_the_panel()
    {
        Open();
        Loop.Step(1.0 / 60);
        // Invoke calls the listeners directly, so the test need not reach tracking, where the
        // button becomes usable.
        stage.Settings.OnClick.Invoke();
        Assert.True(stage.SettingsPanel.ActiveSelf);
        stage.Settings.OnClick.Invoke();
        Assert.False(stage.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void Without_a_scene_to_return_to_the_back_button_only_logs()
    {
        // The scene is loaded directly and not through a SceneLoader, so no previous scene is
        // known. The load count of one shows that nothing was loaded in its place.
        Open();
        Loop.Step(1.0 / 60);

        stage.Back.OnClick.Invoke();
        Loop.Step(1.0 / 60);

        Assert.True(Logs.Contains(LogLevel.Error, "Previous scene name not found"));
        Assert.Equal(1, stage.Loads);
    }

    [Fact]
    public void Log_lines_name_the_object_its_instance_and_its_type()
    {
        Open();
        Loop.Step(1.0 / 60);

        // The prefix has the object's name, the instance id and the component type in brackets.
        // The id is read from the component because it is not a fixed number.
        Assert.Equal($"[Manager][IID={stage.Workflow.InstanceId}][WorkflowManager] hello", stage.Workflow.EnhancedMessage("hello"));
        Assert.Contains($"[Manager][IID={stage.Workflow.InstanceId}][WorkflowManager] Start initialisation", Logs.Messages);
    }
}
