using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Opens a web address in the browser; when no browser can be started (no xdg-open, say), a card in the
/// window says so and offers the address to copy, so that the link still leads somewhere.</summary>
public static class UnopenedLinkNotice
{
    public const string CanvasName = "Unopened Link";
    public const string NoBrowserText = "No browser could be opened on this computer. Copy the address and open it yourself:";
    public const string CopiedText = "Address copied";
    public const int SortingOrder = 960;

    /// <summary>Opens <paramref name="url"/>; false, with the notice shown, when it could not be opened.</summary>
    public static bool OpenOrOffer(string url)
    {
        if (Platform.UrlOpener.Open(url)) return true;
        Show(url);
        return false;
    }

    /// <summary>The notice for <paramref name="url"/>; a notice already shown takes the new address.</summary>
    public static Canvas Show(string url)
    {
        var canvas = SceneObject.FindAllOfType<Canvas>(includeInactive: true).FirstOrDefault(c => c.SceneObject.Name == CanvasName && !c.IsDestroyed);
        canvas ??= Build();
        canvas.SceneObject.SetActive(true);
        var field = canvas.GetComponentInChildren<InputField>(includeInactive: true)!;
        field.Text = url;
        canvas.GetComponentsInChildren<UiText>(includeInactive: true).First(t => t.SceneObject.Name == "Status").Text = "";
        Log.Info("The address " + url + " is offered to copy: no browser could be opened");
        return canvas;
    }

    static Canvas Build()
    {
        var canvas = UiBuilder.Canvas(CanvasName, SortingOrder);
        var dim = UiBuilder.Panel(canvas.Transform, "Dim", new Color(0, 0, 0, 0.45f));
        var card = UiBuilder.Image(dim.Transform, "Card", UiTheme.Surface, 36);
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(920, 640));
        var message = UiBuilder.Text(card.Transform, "Message", NoBrowserText, 40, TextAnchor.UpperLeft);
        message.Wrap = true;
        message.RectTransform.TopBand(50, 160, 50, 50);
        var field = UiBuilder.InputField(card.Transform, "Address", "");
        field.ReadOnly = true;
        field.RectTransform.TopBand(230, 110, 50, 50);
        var status = UiBuilder.Text(card.Transform, "Status", "", 36, TextAnchor.MiddleLeft, UiTheme.Muted);
        status.RectTransform.TopBand(350, 60, 50, 50);
        var copy = UiBuilder.Button(card.Transform, "Copy Button", "Copy address", () =>
        {
            Platform.Clipboard.Text = field.Text;
            status.Text = CopiedText;
        });
        copy.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(400, 130));
        var close = UiBuilder.Button(card.Transform, "Close Button", "Close", () => canvas.SceneObject.SetActive(false), UiTheme.Field, UiTheme.Text);
        close.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(360, 130));
        return canvas;
    }
}
