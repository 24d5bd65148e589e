using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Wallet;

/// <summary>The desktop wallet's window, drawn over the program: a request with its details and the approve and
/// reject buttons, or, with nothing pending, the wallet's address and a field for a connection URI.</summary>
public sealed class DesktopWalletPanel : Component
{
    public const int SortingOrder = 950;
    const int MaxRows = 6;

    Canvas canvas = null!;
    UiText title = null!, heading = null!, address = null!;
    readonly List<(UiText Label, UiText Value)> rows = [];
    Button approve = null!, reject = null!, connect = null!, close = null!;
    InputField uriField = null!;
    SceneObject requestButtons = null!, idleControls = null!;

    public Action<bool>? Answered { get; set; }
    public Action<string>? UriEntered { get; set; }

    public bool IsOpen => canvas.SceneObject.ActiveSelf;
    public string Heading => heading.Text;
    public IReadOnlyList<(string Label, string Value)> Rows =>
        rows.Where(r => r.Label.SceneObject.ActiveSelf).Select(r => (r.Label.Text, r.Value.Text)).ToList();

    public static DesktopWalletPanel Create(string walletName)
    {
        var root = new SceneObject("DesktopWallet");
        SceneObject.DontDestroyOnLoad(root);
        var panel = root.AddComponent<DesktopWalletPanel>();
        panel.Build(walletName);
        return panel;
    }

    void Build(string walletName)
    {
        canvas = UiBuilder.Canvas("DesktopWalletCanvas", SortingOrder, Transform);
        var dim = UiBuilder.Panel(canvas.Transform, "Dim", new Color(0, 0, 0, 0.6f));
        var card = UiBuilder.Image(dim.Transform, "Card", UiTheme.Surface, 32);
        card.RectTransform.SizeDelta = new Vector2(960, 1300);

        var band = UiBuilder.Image(card.Transform, "Band", new Color(0.16f, 0.2f, 0.3f), 32);
        band.RectTransform.TopBand(0, 150);
        // Square lower corners where the band meets the card.
        UiBuilder.Image(band.Transform, "BandEdge", new Color(0.16f, 0.2f, 0.3f)).RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(960, 40));
        title = UiBuilder.Text(band.Transform, "Title", walletName, 50, TextAnchor.MiddleLeft, Color.White);
        title.Bold = true;
        title.RectTransform.Stretch(48, 0, 48, 0);

        address = UiBuilder.Text(card.Transform, "Address", "", 34, TextAnchor.MiddleLeft, UiTheme.Muted);
        address.RectTransform.TopBand(170, 60, 48, 48);
        address.Overflow = TextOverflow.Ellipsis;
        heading = UiBuilder.Text(card.Transform, "Heading", "", 48, TextAnchor.MiddleLeft);
        heading.Bold = true;
        heading.RectTransform.TopBand(250, 90, 48, 48);

        for (int i = 0; i < MaxRows; i++)
        {
            var top = 370 + i * 120;
            var label = UiBuilder.Text(card.Transform, "Label" + i, "", 32, TextAnchor.MiddleLeft, UiTheme.Muted);
            label.RectTransform.TopBand(top, 44, 48, 48);
            var value = UiBuilder.Text(card.Transform, "Value" + i, "", 38, TextAnchor.MiddleLeft);
            value.RectTransform.TopBand(top + 44, 60, 48, 48);
            value.Overflow = TextOverflow.Ellipsis;
            rows.Add((label, value));
        }

        requestButtons = UiBuilder.Rect(card.Transform, "RequestButtons").TopBand(1140, 120, 48, 48).SceneObject;
        reject = UiBuilder.Button(requestButtons.Transform, "Reject", "Reject", () => Answered?.Invoke(false),
            color: UiTheme.Field, labelColor: UiTheme.Text);
        reject.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(414, 120));
        approve = UiBuilder.Button(requestButtons.Transform, "Approve", "Approve", () => Answered?.Invoke(true));
        approve.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(414, 120));

        idleControls = UiBuilder.Rect(card.Transform, "IdleControls").TopBand(370, 840, 48, 48).SceneObject;
        var hint = UiBuilder.Text(idleControls.Transform, "Hint", "Paste a connection URI to connect a program.", 36, TextAnchor.MiddleLeft, UiTheme.Muted);
        hint.Wrap = true;
        hint.RectTransform.TopBand(0, 120);
        uriField = UiBuilder.InputField(idleControls.Transform, "ConnectionUri", "wc:…");
        uriField.RectTransform.TopBand(140, 120);
        connect = UiBuilder.Button(idleControls.Transform, "Connect", "Connect", () =>
        {
            if (!string.IsNullOrWhiteSpace(uriField.Text)) UriEntered?.Invoke(uriField.Text.Trim());
        });
        connect.RectTransform.TopBand(300, 120);
        close = UiBuilder.Button(idleControls.Transform, "Close", "Close", Hide, color: UiTheme.Field, labelColor: UiTheme.Text);
        close.RectTransform.TopBand(720, 120);

        canvas.SceneObject.SetActive(false);
    }

    public void ShowRequest(string walletAddress, string headingText, IReadOnlyList<(string Label, string Value)> details)
    {
        address.Text = walletAddress;
        heading.Text = headingText;
        for (int i = 0; i < rows.Count; i++)
        {
            var on = i < details.Count;
            rows[i].Label.SceneObject.SetActive(on);
            rows[i].Value.SceneObject.SetActive(on);
            if (!on) continue;
            rows[i].Label.Text = details[i].Label;
            rows[i].Value.Text = details[i].Value;
        }
        requestButtons.SetActive(true);
        idleControls.SetActive(false);
        canvas.SceneObject.SetActive(true);
    }

    public void ShowIdle(string walletAddress)
    {
        address.Text = walletAddress;
        heading.Text = "No pending requests";
        foreach (var (label, value) in rows)
        {
            label.SceneObject.SetActive(false);
            value.SceneObject.SetActive(false);
        }
        uriField.SetTextWithoutNotify("");
        requestButtons.SetActive(false);
        idleControls.SetActive(true);
        canvas.SceneObject.SetActive(true);
    }

    public void Hide() => canvas.SceneObject.SetActive(false);

    /// <summary>For tests and the demo: presses a button as a click would.</summary>
    public void Press(bool approved) => Answered?.Invoke(approved);
}
