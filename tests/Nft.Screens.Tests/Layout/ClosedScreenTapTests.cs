using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Layout;

/// <summary>Every token screen over a full-screen button standing for the AR view's controls. While a screen's
/// canvas is on but its panels are closed (as they are while the screen fills, and at the end of the close
/// animation), a tap on the panel's place reaches the button, unless a visible backdrop covers it.</summary>
public class ClosedScreenTapTests : ScreensTest
{
    [Theory]
    [InlineData("PropertiesCanvas", "under")]
    [InlineData("BuyCanvas", "under")]
    [InlineData("LoginWarningCanvas", "under")]
    [InlineData("NoTokenLinkCanvas", "under")]
    [InlineData("TokenConfirmCanvas", "under")]
    [InlineData("RemoveLinkConfirmCanvas", "under")]
    [InlineData("LoadingCanvas", "under")]
    [InlineData("ShortPropertiesCanvas", "under")]
    [InlineData("RemoveLocationCanvas", "under")]
    [InlineData("TransactionHistoryCanvas", "under")]
    [InlineData("WalletSelectCanvas", "under")]
    // These keep a backdrop without an animator: it shows with the canvas and takes the taps.
    [InlineData("TokenSelectCanvas", "screen")]
    [InlineData("AccountCanvas", "screen")]
    public void A_closed_panel_lets_a_tap_through_to_what_is_under_it(string canvasName, string closedTapGoesTo)
    {
        Context();
        var main = UiBuilder.Canvas("Main Canvas", sortingOrder: 10);
        var under = UiBuilder.Button(main.Transform, "Under", "Under");
        under.RectTransform.Stretch();
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        NftScreensSceneBuilder.Build(null!);
        AccountSceneBuilder.BuildScreen();
        Loop.Step(Frame);

        // One screen at a time over the button: the others (the account, the sign-in warning that opened) go.
        var canvases = SceneObject.FindAllOfType<Canvas>(includeInactive: true).Where(c => c != main).ToList();
        foreach (var other in canvases) other.SceneObject.SetActive(false);
        var canvas = canvases.Single(c => c.SceneObject.Name == canvasName);
        canvas.SceneObject.SetActive(true);
        var animators = canvas.GetComponentsInChildren<Animator>(includeInactive: true)
            .Where(a => a.Controller?.Name.StartsWith("Panel (", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(animators);
        void SetPanels(bool open)
        {
            foreach (var a in animators) a.SetBool(a.Controller!.Parameters[0].Name, open);
            Loop.StepSeconds(0.5, Frame);
        }

        SetPanels(open: true);
        // The panel's middle: the card or sheet, else the animated column.
        var panel = animators.Select(a => a.SceneObject.GetComponent<RectTransform>()!).OrderBy(r => r.ScreenRect.Width * r.ScreenRect.Height).First();
        var at = panel.ScreenRect.Center;
        // Open, the screen covers the button (not tapped: the panel's own control there would act).
        Assert.True(EventSystem.Current.IsPointerOverObject(at, canvas.SceneObject));

        SetPanels(open: false);
        Assert.True(canvas.SceneObject.ActiveInHierarchy);
        Tap(at);

        Assert.Equal(closedTapGoesTo == "under" ? 1 : 0, underClicks);
    }

    const double Frame = 1.0 / 60;

    void Tap(Vector2 at)
    {
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Began));
        Loop.Step(Frame);
        Loop.Input.SetTouches(new Touch(0, at, default, TouchPhase.Ended));
        Loop.Step(Frame);
    }
}
