/*
 * Checks both outcomes of UnopenedLinkNotice.OpenOrOffer: a link that opens leaves no trace, and
 * one that does not brings up a card with the address to copy. Each test swaps the static
 * Platform.UrlOpener, and Dispose restores it.
 */
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public sealed class UnopenedLinkNoticeTests : UiTest
{
    readonly IUrlOpener oldOpener = Platform.UrlOpener;

    public override void Dispose()
    {
        Platform.UrlOpener = oldOpener;
        base.Dispose();
    }

    /// <summary>
    /// Single throws unless exactly one button has the name, so a missing or doubled button fails
    /// the test here.
    /// </summary>
    static Button ButtonNamed(Canvas canvas, string name) =>
        canvas.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);

    [Fact]
    public void Without_a_browser_the_window_says_so_and_the_address_can_be_copied()
    {
        // No xdg-open anywhere on this search path.
        Platform.UrlOpener = new DesktopUrlOpener("");
        Assert.False(UnopenedLinkNotice.OpenOrOffer("https://example.org/tx/0xabc"));
        Loop.Step(Frame);

        var canvas = SceneObject.FindAllOfType<Canvas>().Single(c => c.SceneObject.Name == UnopenedLinkNotice.CanvasName);
        Assert.Contains(canvas.GetComponentsInChildren<UiText>(), t => t.Text == UnopenedLinkNotice.NoBrowserText);
        var field = canvas.GetComponentInChildren<InputField>()!;
        Assert.Equal("https://example.org/tx/0xabc", field.Text);
        Assert.True(field.ReadOnly);

        // The copy lands in the MemoryClipboard that UiTest installs, so the system clipboard is
        // not touched.
        Tap(ButtonNamed(canvas, "Copy Button"));
        Assert.Equal("https://example.org/tx/0xabc", Clipboard.Text);
        Assert.Contains(canvas.GetComponentsInChildren<UiText>(), t => t.Text == UnopenedLinkNotice.CopiedText);

        // A second link reuses the card.
        UnopenedLinkNotice.OpenOrOffer("https://example.org/other");
        Assert.Single(SceneObject.FindAllOfType<Canvas>(), c => c.SceneObject.Name == UnopenedLinkNotice.CanvasName);
        // The field was found before the second call, so seeing the new address in it proves that
        // the card was updated in place.
        Assert.Equal("https://example.org/other", field.Text);
        Tap(ButtonNamed(canvas, "Close Button"));
        Assert.False(canvas.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_link_the_browser_opens_shows_nothing()
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        Assert.True(UnopenedLinkNotice.OpenOrOffer("https://example.org/"));
        Assert.Equal(["https://example.org/"], opener.Opened);
        // Inactive canvases are searched too, so a card that was built but kept hidden would also
        // fail.
        Assert.DoesNotContain(SceneObject.FindAllOfType<Canvas>(includeInactive: true), c => c.SceneObject.Name == UnopenedLinkNotice.CanvasName);
    }
}
