/*
 * Checks the dialogs that bind, unbind and delete an AR object, and the sign-in warning, by what
 * reaches the service and what is handed back to the host. A success shows as the expected writes,
 * one pair of id and status in HandBacks and a closed scene. A refusal shows as a popup, a scene
 * that is still loaded and no hand-back. Handlers that return a task go through Run, and the loop
 * is then stepped so that closing and hand-back can happen. Writes follows CacheRequests, so
 * clearing the latter just before the action under test leaves only that action's requests.
 */
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Dialogs;

/// <summary>Binding an object without a token, unbinding a bound one, and the ways back, against the cache
/// stand-in seeded with the chain's demo tokens (9001 carries Alice's token 1).</summary>
[Collection("chain")]
public sealed class BindingDialogTests(ChainStage stage) : TokenScreensTest(stage)
{
    const int Unbound = 9200;

    TokenScreensLayout.Screens OpenUnbound()
    {
        SignIn(Alice);
        // The record is created without a token, and before Open, which loads the screens for this
        // id.
        Run(() => Ars.CreateArAsync(new() { Id = Unbound, Published = true }));
        var screens = Open(Unbound);
        // Swaps the properties screen for the no-token dialog by hand, so the tests start from
        // that dialog.
        screens.Properties.Hide();
        Run(screens.NoTokenLink.Show);
        return screens;
    }

    /// <summary>
    /// Inactive children of the list are left out, so index 0 is the first row on show.
    /// </summary>
    List<SceneObject> Rows(TokenScreensLayout.Screens screens) =>
        screens.TokenSelect._tokensParent!.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();

    [Fact]
    public void Binding_as_the_only_object_sends_the_unique_flag_and_hands_back_linked()
    {
        var screens = OpenUnbound();
        Run(screens.NoTokenLink.OnSelectTokenClickAsync);
        Assert.False(screens.NoTokenLink._noTokenLinkCanvas!.SceneObject.ActiveSelf);
        Rows(screens)[0].GetComponent<Button>()!.OnClick.Invoke();
        var confirm = screens.TokenConfirm;
        // The row's click returns nothing to wait on, so the loop is stepped until the
        // confirmation shows. SelectedObject is read only after that.
        StepUntil(() => confirm._tokenConfirmationCanvas!.SceneObject.ActiveSelf, "The confirmation did not open.");
        var token = confirm.SelectedObject!;

        confirm._uniqueToggle!.IsOn = true;
        Assert.True(confirm._uniqueToggleAnimator!.GetBool("Toggle"));
        CacheRequests.Clear();
        Run(confirm.OnConfirmClickAsync);
        StepUntilClosed();

        // The flag travels as the text of a C# bool, hence the capital letter in "unique=True".
        Assert.Equal([("POST", $"/ars/{Unbound}/contracts/{token.Contract!.Address}/nfts/{token.NftId}/bind?unique=True")],
            Writes.Select(w => (w.Method, w.Target)));
        Assert.Equal([(Unbound, OperationStatus.Linked)], HandBacks);
        Assert.True(Logs.Contains(LogLevel.Info, $"ArId={Unbound} is bound to nft id = {token.NftId}."));
    }

    [Fact]
    public void Reopening_the_confirmation_resets_the_drawn_switch_and_keeps_its_value()
    {
        var screens = OpenUnbound();
        var confirm = screens.TokenConfirm;
        Run(() => confirm.OpenConfirmationAsync(new() { NftId = 4, Name = "Sketch" }));
        confirm._uniqueToggle!.IsOn = true;

        // Returning and reopening acts on the same toggle: its IsOn value survives, while the
        // animator's "Toggle" parameter goes back to false. The two therefore have to be checked
        // separately.
        confirm.OnReturnClick();
        Run(() => confirm.OpenConfirmationAsync(new() { NftId = 4, Name = "Sketch" }));

        Assert.True(confirm._uniqueToggle.IsOn);
        Assert.False(confirm._uniqueToggleAnimator!.GetBool("Toggle"));
    }

    [Fact]
    public void A_bind_the_service_refuses_is_not_reported_as_linked()
    {
        var screens = OpenUnbound();
        var confirm = screens.TokenConfirm;
        // No such token on the service: the bind answers nothing.
        Run(() => confirm.OpenConfirmationAsync(new() { NftId = 999, Name = "Gone", Contract = new() { Address = Simple } }));

        Run(confirm.OnConfirmClickAsync);
        // A few frames give a wrong hand-back or scene unload the chance to happen before the
        // checks below look for their absence.
        Loop.StepFrames(3, 0.02);

        Assert.Equal(OperationStatus.None, App.OperationStatus);
        Assert.True(SceneLoaded);
        Assert.True(confirm._tokenConfirmationCanvas!.SceneObject.ActiveSelf);
        Assert.Contains(TokenConfirmUIManager.BindFailedMessage, Popups);
        Assert.Empty(HandBacks);
        // The object itself still exists on the service, and its missing token shows that nothing
        // was bound.
        Assert.Null(Run(() => Ars.GetArAsync(Unbound))!.Nft);
    }

    [Fact]
    public void Unbinding_sends_the_unbind_and_then_the_delete_and_hands_back_unlinked()
    {
        SignIn(Alice);
        var screens = Open(9001);
        Run(screens.Properties.OnUnbindClickAsync);
        var dialog = screens.RemoveTokenLinkConfirm;
        Assert.True(dialog._removeLinkConfirmCanvas!.SceneObject.ActiveSelf);
        Assert.Equal(App.CurrentNftObject!.Name, dialog._nameText!.Text);
        CacheRequests.Clear();

        Run(dialog.OnUnbindClickAsync);
        StepUntilClosed();

        // The comparison is ordered: the unbind has to reach the service before the delete.
        Assert.Equal([("POST", "/ars/9001/unbind"), ("DELETE", "/ars/9001")], Writes.Select(w => (w.Method, w.Target)));
        Assert.Equal([(9001, OperationStatus.Unlinked)], HandBacks);
        // The whole record is gone here, unlike after a bare unbind, which leaves a record without
        // a token.
        Assert.Null(Run(() => Ars.GetArAsync(9001)));
    }

    [Fact]
    public void An_unbind_the_service_refuses_deletes_nothing_and_is_not_reported()
    {
        SignIn(Alice);
        var screens = Open(9001);
        Run(screens.Properties.OnUnbindClickAsync);
        // Deletes the record behind the open dialog's back, so the service has nothing to unbind
        // and refuses. The clear that follows drops this DELETE from the log, so a single POST
        // there proves that the dialog sent no delete of its own.
        Run(() => Ars.DeleteArAsync(9001));
        CacheRequests.Clear();

        Run(screens.RemoveTokenLinkConfirm.OnUnbindClickAsync);
        Loop.StepFrames(3, 0.02);

        Assert.Equal([("POST", "/ars/9001/unbind")], Writes.Select(w => (w.Method, w.Target)));
        Assert.Equal(OperationStatus.None, App.OperationStatus);
        Assert.Contains(RemoveTokenLinkConfirmUIManager.UnbindFailedMessage, Popups);
        Assert.True(SceneLoaded);
        Assert.Empty(HandBacks);
    }

    [Fact]
    public void Back_and_return_only_hide_their_dialog()
    {
        SignIn(Alice);
        var screens = Open(9001);
        Run(screens.Properties.OnUnbindClickAsync);
        screens.RemoveTokenLinkConfirm.OnBackClick();
        Run(() => screens.TokenConfirm.OpenConfirmationAsync(App.CurrentNftObject));
        screens.TokenConfirm.OnReturnClick();
        // Leaves time for a late close or hand-back to show up before the checks that none came.
        Loop.StepFrames(3, 0.02);

        Assert.False(screens.RemoveTokenLinkConfirm._removeLinkConfirmCanvas!.SceneObject.ActiveSelf);
        Assert.False(screens.TokenConfirm._tokenConfirmationCanvas!.SceneObject.ActiveSelf);
        Assert.True(screens.Properties._propertiesCanvas!.SceneObject.ActiveSelf);
        Assert.True(SceneLoaded);
        // CacheRequests was not cleared in this test, so this also shows that opening the screens
        // and both dialogs writes nothing.
        Assert.Empty(Writes);
        Assert.Empty(HandBacks);
    }

    [Fact]
    public void Deleting_an_object_without_a_token_hands_back_deleted()
    {
        var screens = OpenUnbound();

        screens.NoTokenLink.OnDestroyARObjectClick();
        StepUntilClosed();

        Assert.Equal([(Unbound, OperationStatus.Deleted)], HandBacks);
    }

    /// <summary>The token screens opened for 9002 with nobody signed in: the entry checks end on the sign-in warning.
    /// Loop time hardly moves while they run, so the opener's one second is still on.</summary>
    LoginWarningUIManager OpenAtTheWarning()
    {
        SignIn(null);
        // This path goes through the opener directly instead of Open, so it collects the
        // hand-backs with its own listener.
        App.NftEvent.AddListener((id, status) => HandBacks.Add((id, status)));
        Assert.True(NftSceneOpener.LoadNftSceneWithCheck(9002, [9002]));
        LoginWarningUIManager? warning = null;
        // Each step moves the loop by only 0.0001 s while real time passes for the requests: a
        // thousand steps add just 0.1 s. The pattern fails both when no warning exists yet and
        // when its canvas is still off, so either case keeps stepping.
        Assert.True(Loop.StepUntil(() => (warning = SceneObject.FindFirstOfType<LoginWarningUIManager>()) is { _loginWarningCanvas.SceneObject.ActiveSelf: true },
            10, 0.0001, realTime: true), "The sign-in warning did not show.");
        return warning!;
    }

    /// <summary>
    /// 0.2 s falls inside the opener's one-second interval and 1.1 s after it. The tap must work in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.1)]
    public void The_sign_in_warning_opens_the_account_scene_and_closes_itself_however_soon_it_is_tapped(double after)
    {
        var warning = OpenAtTheWarning();
        // Confirms that the interval is still running. Without this the 0.2 s case could pass
        // without testing anything.
        Assert.True(Loop.TimeSinceStart < NftSceneOpener.NextInvokeTimestamp);
        Loop.StepSeconds(after);

        // Two taps in a row must still lead to a single account scene.
        warning.OnEnterKeyClick();
        warning.OnEnterKeyClick();
        StepUntilClosed();
        StepUntil(() => LoadedCopies(NftSceneOpener.AccountScene) == 1, "The account scene did not open.");

        // Waits a little longer, so that a second copy opened late by the second tap would be
        // counted.
        Loop.StepSeconds(0.5);
        Assert.Equal(1, LoadedCopies(NftSceneOpener.AccountScene));
        // Opening the account scene started a new visit, so the hand-back names no object.
        Assert.Equal([OperationStatus.None], HandBacks.Select(h => h.Status));
    }

    [Fact]
    public void The_sign_in_warning_stays_when_the_account_scene_cannot_open()
    {
        var warning = OpenAtTheWarning();
        // Lets the opener's interval run out first, so that the missing configuration is the only
        // reason left for the refusal.
        Loop.StepSeconds(1.1);
        App.BlockchainConfiguration = null;

        warning.OnEnterKeyClick();
        Loop.StepSeconds(1);

        Assert.True(SceneLoaded);
        Assert.True(warning._loginWarningCanvas!.SceneObject.ActiveSelf);
        Assert.Equal(0, LoadedCopies(NftSceneOpener.AccountScene));
        // Compares the whole list, so a second popup would fail the test as well.
        Assert.Equal([NftSceneOpener.ConfigurationMissingMessage], Popups);
        Assert.Empty(HandBacks);
    }
}
