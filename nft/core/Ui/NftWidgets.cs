using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>The shared widgets as the scenes set them up: the loading panel and the popup factory with its template.</summary>
public static class NftWidgets
{
    /// <summary>A loading panel on a canvas of its own, hidden until an operation shows it.</summary>
    public static LoadingPanelManager LoadingPanel(Transform? parent = null)
    {
        var parts = UiBuilder.LoadingPanel(parent: parent);
        var manager = parts.Canvas.SceneObject.AddComponent<LoadingPanelManager>();
        manager._loadingCanvas = parts.Canvas;
        manager._loadingMessageText = parts.MessageText;
        manager._percentagesText = parts.PercentText;
        manager._loadingSlider = parts.Slider;
        manager._loadingPanelAnimator = parts.Animator;
        parts.Canvas.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>A popup factory on a canvas above the screens; its popups are cards with the message and a close button.</summary>
    public static PopupFactory PopupFactory(int sortingOrder = 920)
    {
        var canvas = UiBuilder.Canvas("PopupCanvas", sortingOrder);
        var template = UiBuilder.Image(canvas.Transform, "Popup", new Color(0.13f, 0.14f, 0.17f, 0.96f), 28);
        template.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(960, 300));
        var text = UiBuilder.Text(template.Transform, "Message", "", 38, TextAnchor.MiddleLeft, Color.White);
        text.Wrap = true;
        text.RectTransform.Stretch(40, 20, 150, 20);
        var close = UiBuilder.Button(template.Transform, "Close", "\u2715", color: new Color(1, 1, 1, 0.14f));
        close.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(96, 96));
        var popup = template.SceneObject.AddComponent<Popup>();
        popup._messageText = text;
        close.OnClick.AddListener(popup.Close);
        template.SceneObject.SetActive(false);
        var factory = canvas.SceneObject.AddComponent<PopupFactory>();
        factory.PopupTemplate = template.SceneObject;
        return factory;
    }

    /// <summary>The messages of the popups now on show.</summary>
    public static IReadOnlyList<string> ShownMessages(PopupFactory factory) =>
        factory.GetComponentsInChildren<Popup>()
            .Where(p => !ReferenceEquals(p.SceneObject, factory.PopupTemplate) && p.SceneObject.ActiveInHierarchy)
            .Select(p => p._messageText?.Text ?? "").ToList();
}
