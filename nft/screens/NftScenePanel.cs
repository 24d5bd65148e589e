using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The simple screen of a token scene whose own screens are not in place: a titled card over a dimmed AR
/// view and a close control. The backdrop takes every touch, so nothing behind the scene reacts while it is open.</summary>
public static class NftScenePanel
{
    public const int SortingOrder = 100;
    public const string CloseButtonName = "Close";

    /// <summary>The canvas root with its backdrop; screens go under the returned transform.</summary>
    public static Canvas Overlay(string name)
    {
        var canvas = UiBuilder.Canvas(name, SortingOrder);
        UiBuilder.Panel(canvas.Transform, "Backdrop", new Color(0, 0, 0, 0.45f));
        return canvas;
    }

    /// <summary>A titled card under <paramref name="parent"/> with a close control bound to <paramref name="close"/>.</summary>
    public static Image Card(Transform parent, string name, string title, string? text, Action close)
    {
        var card = UiBuilder.Image(parent, name, UiTheme.Surface, UiTheme.Radius);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        var heading = UiBuilder.Text(card.Transform, "Title", title, 60, TextAnchor.MiddleCenter);
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.TopBand(50, 100, 50, 50);
        if (text is not null)
        {
            var body = UiBuilder.Text(card.Transform, "Text", text, 40, TextAnchor.UpperCenter, UiTheme.Muted);
            body.Wrap = true;
            body.RaycastTarget = false;
            body.RectTransform.TopBand(180, 200, 60, 60);
        }
        var button = UiBuilder.Button(card.Transform, CloseButtonName, "Close", close);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 130));
        return card;
    }

    /// <summary>A whole scene of one card.</summary>
    public static Canvas Build(string name, string title, string? text, Action close)
    {
        var canvas = Overlay(name);
        Card(canvas.Transform, "Panel", title, text, close);
        return canvas;
    }
}
