using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>What the desktop wallet shows for approval is drawn whole at every window size: in a landscape window
/// the texts are drawn larger than their size (at the smallest readable size), so a value that would be cut in the
/// portrait card must get the room, or the lines, it needs.</summary>
public class DesktopWalletLayoutTests : WalletTest
{
    readonly ITextMeasurer oldMeasurer = TextMeasurer.Current;

    public DesktopWalletLayoutTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        TextMeasurer.Current = new ApproximateTextMeasurer();
    }

    public override void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        TextMeasurer.Current = oldMeasurer;
        base.Dispose();
    }

    /// <summary>The request on show, and the texts the user checks before approving it.</summary>
    DesktopWalletPanel ShowRequest(string kind, out string[] values)
    {
        var wallet = NewWallet();
        if (kind == "transaction")
        {
            wallet.AddSession(Topic, 1337);
            _ = wallet.SendTransaction(GalleryPurchase(Topic, BigInteger.Parse("1500000000000000000")));
            values = [DefaultAddress, "0xcfeb869f69431e42cdb54a4f4f105c19c080a601", "tokenId 2, amount 1", "chain 1337"];
        }
        else
        {
            _ = new WalletClient(wallet).Connect(1337);
            wallet.BringForward();
            values = [DefaultAddress, "Ovarek", "chain 1337"];
        }
        return wallet.Panel!;
    }

    static string Unspaced(string s) => s.Replace(" ", "");

    // The address's lines where the font decides nothing: the wide card takes it on one line at 1280×720, and at
    // 500×720 (the same scale, a narrower window) no card is wide enough, so it wraps. 0: either.
    [Theory]
    [InlineData("transaction", 1280, 720, 1)]
    [InlineData("connection", 1280, 720, 1)]
    [InlineData("transaction", 540, 960, 0)]
    [InlineData("connection", 540, 960, 0)]
    [InlineData("transaction", 500, 720, 2)]
    [InlineData("connection", 500, 720, 2)]
    public void Every_value_to_approve_is_drawn_whole_and_nothing_overlaps_it(string kind, int width, int height, int addressLines)
    {
        // Opened in a portrait window, then the window changes to the size under test.
        var panel = ShowRequest(kind, out var values);
        Loop.Step(1.0 / 60);
        Screen.Width = width;
        Screen.Height = height;
        Loop.Step(1.0 / 60);

        var texts = panel.GetComponentsInChildren<UiText>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        var card = panel.GetComponentsInChildren<Image>().Single(i => i.Name == "Card").RectTransform;
        var shown = card.Canvas!.RectTransform.CanvasRect;
        Assert.True(shown.Contains(card.CanvasRect.Min) && shown.Contains(card.CanvasRect.Max), $"card {card.CanvasRect} in {shown}");

        foreach (var value in values)
        {
            foreach (var text in texts.Where(t => t.Text == value).DefaultIfEmpty())
            {
                Assert.NotNull(text);
                var layout = text.GetLayout();
                Assert.False(layout.Truncated, $"\"{value}\" is cut at {width}x{height}");
                Assert.Equal(Unspaced(value), Unspaced(string.Concat(layout.Lines.Select(l => l.Text))));
                var box = text.RectTransform.Rect;
                Assert.True(layout.Height <= box.Height + 0.01f, $"\"{value}\" is {layout.Height} high in {box.Height}");
                Assert.All(layout.Lines, l => Assert.True(l.Width <= box.Width + 0.01f, $"\"{l.Text}\" is {l.Width} wide in {box.Width}"));
                if (value.StartsWith("0x") && addressLines > 0) Assert.Equal(addressLines, layout.Lines.Count);
            }
        }

        // Top to bottom, each text and the buttons below the one before, all inside the card.
        var boxes = texts.Where(t => t.Name is "Address" or "Heading" || t.Name.StartsWith("Label") || t.Name.StartsWith("Value"))
            .Select(t => (Name: t.Name, Box: t.RectTransform.CanvasRect))
            .Append((Name: "Buttons", Box: panel.GetComponentsInChildren<Button>().Single(b => b.Name == "Approve").RectTransform.CanvasRect))
            .OrderByDescending(b => b.Box.YMax).ToList();
        for (int i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i].Box.YMax <= boxes[i - 1].Box.YMin + 0.01f, $"{boxes[i].Name} overlaps {boxes[i - 1].Name}");
        Assert.True(boxes[^1].Box.YMin >= card.CanvasRect.YMin, "the buttons stand below the card");
    }

    [Fact]
    public void The_portrait_card_keeps_its_size()
    {
        var panel = ShowRequest("transaction", out _);
        Loop.Step(1.0 / 60);
        var card = panel.GetComponentsInChildren<Image>().Single(i => i.Name == "Card").RectTransform;
        Assert.Equal(new Vector2(960, 1400), card.Rect.Size);
    }
}
