using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar.Tests.Interface;

/// <summary>The main screen's panels, each opened over a button, closed by its own control, and the button tapped
/// where the panel was: the tap reaches the button.</summary>
public class ClosedPanelTapTests : InterfaceTest
{
    [Theory]
    [InlineData("Settings", "Account Button")]
    [InlineData("Place label", "Nearby Button")]
    public void A_closed_panel_lets_the_tap_reach_the_button_it_covered(string panel, string under)
    {
        Start();
        Steps(1);
        var button = Named<Button>(under);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        SceneObject shown;
        if (panel == "Settings")
        {
            Tap(Named<Button>("Settings Button"));
            shown = Ui.SettingsPanel!;
        }
        else
        {
            Ui.SetStickerPanel(new StickerInfo(), _ => { });
            shown = Ui.stickerPanel!;
        }
        Steps(1);
        Assert.True(shown.ActiveInHierarchy);
        Tap(button);
        Assert.Equal(0, clicks); // covered while open

        Tap(shown.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close Button"));
        Steps(1);
        Tap(button);

        Assert.False(shown.ActiveInHierarchy);
        Assert.Equal(1, clicks);
    }
}
