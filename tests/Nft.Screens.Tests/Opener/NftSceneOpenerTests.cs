/*
 * Drives the static scene opener through whole rounds of open, load, close and hand-back, with
 * Loop.Step advancing the frames in which scenes load and unload. The opener keeps its state in
 * static members and in the shared NftAppParameters instance, so a test first calls Context, then
 * opens, steps, closes and looks at what the recording handler heard. The outcome travels through
 * OperationStatus: it is set on the shared parameters before the close, and the close turns it
 * into one handler call. The token choice and the account scene follow the same path but raise
 * events of their own.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Opener;

public class NftSceneOpenerTests : ScreensTest
{
    const string Screens = NftSceneOpener.NftScreensScene;

    /// <summary>Closes the token screens with this outcome and lets the unload complete.</summary>
    void Close(OperationStatus status)
    {
        // The status has to be in place before the unload, since the hand-back takes the outcome
        // from the shared parameters and UnloadNftScene receives no argument.
        NftAppParameters.Instance!.OperationStatus = status;
        NftSceneOpener.UnloadNftScene();
        Loop.Step(0.02);
    }

    [Fact]
    public void A_second_open_within_a_second_is_ignored_and_the_first_object_alone_hears_the_outcome()
    {
        Context(withConfiguration: true);
        var first = new RecordingHandler();
        var second = new RecordingHandler();
        new NftSceneOpener().OpenSceneWithEventHandling(11, first, [11, 12]);
        // Half a second is inside the one-second guard started by the first open, so the tap for
        // object 12 is dropped.
        Loop.Step(0.5);
        new NftSceneOpener().OpenSceneWithEventHandling(12, second, [11, 12]);
        Loop.Step(0.02);

        Assert.Equal(1, LoadedCopies(Screens));
        // The dropped tap must not overwrite the shared state either: with 12 here, the outcome
        // would be credited to the wrong object.
        Assert.Equal(11, NftAppParameters.Instance!.CurrentArObject!.ArId);
        Assert.Equal([11, 12], NftAppParameters.Instance.LoadedArObjectIds);

        Close(OperationStatus.Updated);
        Assert.Equal(0, LoadedCopies(Screens));
        Assert.Equal(["Updated"], first.Calls);
        Assert.Empty(second.Calls);
        // The close lifts the guard: the next tap opens at once.
        Assert.Equal(0f, NftSceneOpener.NextInvokeTimestamp);
    }

    [Fact]
    public void An_open_refused_for_a_missing_configuration_leaves_no_hand_back_and_no_state()
    {
        var context = Context();
        // Deleted serves as a marker: an open that reset the status before checking the
        // configuration would show up in the assertion below.
        context.OperationStatus = OperationStatus.Deleted;
        var refused = new RecordingHandler();
        new NftSceneOpener().OpenSceneWithEventHandling(21, refused, [21]);
        Loop.Step(0.02);

        Assert.True(Logs.Contains(LogLevel.Warning, NftSceneOpener.NftConfigurationMissing));
        Assert.Equal(0, LoadedCopies(Screens));
        // A listener left behind by the refused open would hear the outcome of the next successful
        // one, which the end of this test checks as well.
        Assert.Equal(0, context.NftEvent.ListenerCount);
        Assert.Equal(OperationStatus.Deleted, context.OperationStatus);
        // The guard must stay unset after a refusal, because the retry below comes only 0.02
        // seconds later and would otherwise be ignored.
        Assert.Equal(0f, NftSceneOpener.NextInvokeTimestamp);

        // An empty configuration object is enough to get past the check.
        context.BlockchainConfiguration = new();
        var accepted = new RecordingHandler();
        new NftSceneOpener().OpenSceneWithEventHandling(22, accepted, [22]);
        Loop.Step(0.02);
        Close(OperationStatus.Unlinked);
        Assert.Empty(refused.Calls);
        Assert.Equal(["Unlinked"], accepted.Calls);
    }

    [Fact]
    public void Reopening_the_loaded_screens_replaces_them_and_hands_back_only_to_the_newest_object()
    {
        Context(withConfiguration: true);
        var older = new RecordingHandler();
        var newer = new RecordingHandler();
        new NftSceneOpener().OpenSceneWithEventHandling(31, older, [31, 32]);
        Loop.Step(0.02);
        // The first copy is kept by reference, because its replacement has the same name and a
        // lookup alone could not tell them apart.
        var stale = Loop.Scenes.GetSceneByName(Screens);
        // Waiting 1.1 seconds passes the one-second guard, so the second open reaches the
        // replacement of the loaded scene instead of being ignored.
        Loop.Step(1.1);

        new NftSceneOpener().OpenSceneWithEventHandling(32, newer, [31, 32]);
        Loop.Step(0.02);
        Loop.Step(0.02);

        Assert.True(Logs.Contains(LogLevel.Info, NftSceneOpener.NftStaleScene));
        Assert.False(stale!.IsLoaded);
        Assert.Equal(1, LoadedCopies(Screens));
        Assert.NotSame(stale, Loop.Scenes.GetSceneByName(Screens));
        Assert.Equal(32, NftAppParameters.Instance!.CurrentArObject!.ArId);

        // Only one close happens for two opens. The older handler must have been dropped at the
        // replacement, or it would hear Linked too.
        Close(OperationStatus.Linked);
        Assert.Empty(older.Calls);
        Assert.Equal(["Linked"], newer.Calls);
    }

    /// <summary>
    /// The last row casts a number that none of the other rows name. It is expected to end as None,
    /// so an unknown status still produces exactly one call.
    /// </summary>
    [Theory]
    [InlineData(OperationStatus.None, "None")]
    [InlineData(OperationStatus.Linked, "Linked")]
    [InlineData(OperationStatus.Updated, "Updated")]
    [InlineData(OperationStatus.Unlinked, "Unlinked")]
    [InlineData(OperationStatus.Deleted, "Deleted")]
    [InlineData((OperationStatus)7, "None")]
    public void Each_outcome_calls_its_handler_operation_once(OperationStatus status, string operation)
    {
        var context = Context(withConfiguration: true);
        var handler = new RecordingHandler();
        int? raisedId = null;
        new NftSceneOpener().OpenSceneWithEventHandling(41, handler, [41]);
        // The test never removes this listener, so the count of zero at the end shows that the
        // close clears the event completely, not just the handler registered by the open.
        context.NftEvent.AddListener((id, _) => raisedId = id);
        Loop.Step(0.02);

        Close(status);
        Assert.Equal([operation], handler.Calls);
        Assert.Equal(41, raisedId);
        Assert.Equal(0, context.NftEvent.ListenerCount);
    }

    [Fact]
    public void A_second_close_while_the_screens_unload_neither_fails_nor_hands_back_twice()
    {
        Context(withConfiguration: true);
        var handler = new RecordingHandler();
        new NftSceneOpener().OpenSceneWithEventHandling(51, handler, [51]);
        Loop.Step(0.02);

        NftAppParameters.Instance!.OperationStatus = OperationStatus.Deleted;
        // The entry checks' request to the dead cache port fails at its own time; only the closes count here.
        int CloseErrors() => Logs.At(LogLevel.Error).Count(e => !e.ToString()!.Contains("Response code is", StringComparison.Ordinal));
        // The baseline is taken after the open, so errors logged while loading do not count
        // against the closes.
        int errorsBefore = CloseErrors();
        // Two calls without a step between them put the second one in the middle of the unload.
        // The third, after the step, finds the screens already gone.
        NftSceneOpener.UnloadNftScene();
        NftSceneOpener.UnloadNftScene();
        Loop.Step(0.02);
        NftSceneOpener.UnloadNftScene();
        Loop.Step(0.02);

        Assert.Equal(["Deleted"], handler.Calls);
        Assert.True(errorsBefore == CloseErrors(), string.Join("\n", Logs.Entries));
    }

    /// <summary>
    /// An id of -1 counts as nothing chosen, even though the object exists and has an image
    /// address; only the row with id 5 is announced.
    /// </summary>
    public static TheoryData<NftObject?, bool> ChosenTokens => new()
    {
        { null, false },
        { new NftObject { NftId = -1, ResizedImageUrl = "http://x/none.png" }, false },
        { new NftObject { NftId = 5, Ar3DModelId = "cube" }, true },
    };

    [Theory]
    [MemberData(nameof(ChosenTokens))]
    public void Closing_the_token_choice_announces_only_a_chosen_token(NftObject? token, bool announced)
    {
        // No configuration is set here: the token choice opens without one, unlike the token
        // screens.
        var context = Context();
        Assert.True(NftSceneOpener.LoadTokenSelectSceneWithCheck([]));
        Loop.Step(0.02);
        Assert.Equal(1, LoadedCopies(NftSceneOpener.TokenSelectScene));
        context.CurrentArObject!.Nft = token;
        var placements = new List<TokenPrePlacement>();
        context.TokenPrePlacementEvent.AddListener(placements.Add);

        NftSceneOpener.UnloadTokenSelectScene();
        // The repeated close must not announce the token again, so a chosen token gives one
        // placement, not two.
        NftSceneOpener.UnloadTokenSelectScene();
        Loop.Step(0.02);

        Assert.Equal(0, LoadedCopies(NftSceneOpener.TokenSelectScene));
        Assert.Equal(announced ? 1 : 0, placements.Count);
        // A token with a 3D model id is placed as Object3D, with that id as its path.
        if (announced) Assert.Equal((TokenType.Object3D, "cube"), (placements[0].Type, placements[0].Path));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Closing_the_account_announces_only_a_changed_account(bool changed, int announcements)
    {
        var context = Context(withConfiguration: true);
        Assert.True(NftSceneOpener.LoadAccountSceneWithCheck([]));
        Loop.Step(0.02);
        context.IsAccountUpdated = changed;
        int raised = 0;
        context.AccountEvent.AddListener(() => raised++);

        NftSceneOpener.UnloadAccountScene();
        Loop.Step(0.02);

        Assert.Equal(announcements, raised);
        // The flag is down after the close in both rows, so one account change cannot be announced
        // again by a later close.
        Assert.False(context.IsAccountUpdated);
        Assert.Equal(0, LoadedCopies(NftSceneOpener.AccountScene));
    }

    [Fact]
    public void The_close_control_of_each_scene_unloads_it()
    {
        Context(withConfiguration: true);
        // The scenes take turns: each round ends with its scene unloaded, so the next one opens
        // without leftovers.
        foreach (var (scene, open) in new (string, Func<bool>)[]
                 {
                     (NftSceneOpener.NftScreensScene, () => NftSceneOpener.LoadNftSceneWithCheck(3, [])),
                     (NftSceneOpener.AccountScene, () => NftSceneOpener.LoadAccountSceneWithCheck([])),
                     (NftSceneOpener.TokenSelectScene, () => NftSceneOpener.LoadTokenSelectSceneWithCheck([])),
                 })
        {
            Assert.True(open(), scene);
            Loop.Step(0.02);
            // The button is looked up by name and clicked through OnClick, so the test also fails
            // when the button is missing or not wired to the unload.
            var close = Loop.Scenes.GetSceneByName(scene)!.AllObjects()
                .First(o => o.Name == NftScenePanel.CloseButtonName).GetComponent<Ovarek.Engine.Ui.Button>()!;
            close.OnClick.Invoke();
            Loop.Step(0.02);
            Assert.Equal(0, LoadedCopies(scene));
        }
    }
}
