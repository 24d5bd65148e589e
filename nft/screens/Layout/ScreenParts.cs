using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The parts the token screens are built from: a canvas with a dimmed backdrop, a sheet that slides up
/// from the bottom or a card that pops in the middle, titles, buttons and a fitted picture. Every screen is a
/// column of the phone's width, so on a landscape window it stands in the middle.</summary>
public static class ScreenParts
{
    public const float Width = 1080;
    public static readonly Color Danger = Color.FromBytes(229, 72, 77);
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.55f);

    /// <summary>A screen's canvas, its backdrop (with the background animator) and its panel (with the panel
    /// animator). The canvas starts switched off.</summary>
    public sealed record Screen(Canvas Canvas, Animator? Background, Image Panel, Animator PanelAnimator)
    {
        public Transform Content => Panel.Transform;
    }

    /// <summary>A sheet of <paramref name="height"/> units along the bottom edge, rounded at the top.</summary>
    public static Screen Sheet(Transform? parent, string name, int sortingOrder, float height, string? backgroundParameter, string panelParameter)
    {
        var (canvas, background) = Backdropped(parent, name, sortingOrder, backgroundParameter);
        var sheet = UiBuilder.Image(canvas.Transform, "Sheet", UiTheme.Surface, 44);
        sheet.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(Width, height + 44));
        var panel = sheet.SceneObject.AddComponent<Animator>();
        panel.Controller = AnimatorController.Panel(panelParameter, PanelMotion.SlideUp, 0.25f, 500);
        var grip = UiBuilder.Image(sheet.Transform, "Grip", UiTheme.Outline, 6);
        grip.RaycastTarget = false;
        grip.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(120, 12));
        canvas.SceneObject.SetActive(false);
        return new Screen(canvas, background, sheet, panel);
    }

    /// <summary>A card of the given size in the middle of the screen.</summary>
    public static Screen Dialog(Transform? parent, string name, int sortingOrder, Vector2 size, string? backgroundParameter, string panelParameter)
    {
        var (canvas, background) = Backdropped(parent, name, sortingOrder, backgroundParameter);
        var card = UiBuilder.Image(canvas.Transform, "Card", UiTheme.Surface, 40);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var panel = UiBuilder.PanelAnimator(card.SceneObject, panelParameter, PanelMotion.Pop, 0.2f);
        canvas.SceneObject.SetActive(false);
        return new Screen(canvas, background, card, panel);
    }

    /// <summary>Without a background parameter the backdrop has no animator and shows with the canvas.</summary>
    static (Canvas, Animator?) Backdropped(Transform? parent, string name, int sortingOrder, string? backgroundParameter)
    {
        var canvas = UiBuilder.Canvas(name, sortingOrder, parent);
        // The backdrop takes every touch, so the AR view behind does not react while a screen is open.
        var dim = UiBuilder.Panel(canvas.Transform, "Backdrop", Backdrop);
        var background = backgroundParameter is null ? null : UiBuilder.PanelAnimator(dim.SceneObject, backgroundParameter, PanelMotion.Fade, 0.2f);
        return (canvas, background);
    }

    public static UiText Title(Transform parent, string text, float fromTop = 60, float right = 150)
    {
        var title = UiBuilder.Text(parent, "Title", text, 56, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Wrap = false;
        title.Overflow = TextOverflow.Ellipsis;
        title.RaycastTarget = false;
        title.RectTransform.TopBand(fromTop, 90, 60, right);
        return title;
    }

    /// <summary>A round "×" control in the top right corner.</summary>
    public static Button CloseButton(Transform parent, Action? onClick, float fromTop = 55)
    {
        var button = UiBuilder.Button(parent, NftScenePanel.CloseButtonName, "\u2715", onClick, UiTheme.Field, UiTheme.Text);
        button.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -fromTop), new Vector2(100, 100));
        button.GetComponent<Image>()!.CornerRadius = 50;
        button.Label!.RectTransform.Stretch();
        button.Label.FontSize = 44;
        return button;
    }

    public static Button Primary(Transform parent, string name, string label, Action? onClick) =>
        UiBuilder.Button(parent, name, label, onClick);

    public static Button Secondary(Transform parent, string name, string label, Action? onClick) =>
        UiBuilder.Button(parent, name, label, onClick, UiTheme.Field, UiTheme.Text);

    public static Button Destructive(Transform parent, string name, string label, Action? onClick) =>
        UiBuilder.Button(parent, name, label, onClick, Danger);

    /// <summary>A button across the panel at <paramref name="fromBottom"/>, or half of it on one side.</summary>
    public static Button AtBottom(Button button, float fromBottom, int half = -1, float height = 130)
    {
        var rt = button.RectTransform;
        if (half < 0)
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(-120, height);
            rt.AnchoredPosition = new Vector2(0, fromBottom);
        }
        else
        {
            rt.AnchorMin = new Vector2(half * 0.5f, 0);
            rt.AnchorMax = new Vector2(half * 0.5f + 0.5f, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(-90, height);
            rt.AnchoredPosition = new Vector2(half == 0 ? 15 : -15, fromBottom);
        }
        return button;
    }

    /// <summary>A light frame holding the picture; the picture's parent is fitted to its aspect once loaded.</summary>
    public static (Image Image, RectTransform Parent) Picture(Transform parent, string name, Vector2 position, float size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 1);
        var back = UiBuilder.Image(parent, name, UiTheme.Field, 28);
        back.RaycastTarget = false;
        back.RectTransform.Place(a, a, position, new Vector2(size, size));
        var frame = UiBuilder.Rect(back.Transform, "ImageParent", new Vector2(size, size));
        var image = UiBuilder.Image(frame.Transform, "Image", Color.White, 24);
        image.RectTransform.Stretch();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return (image, frame);
    }

    /// <summary>A one-line text band.</summary>
    public static UiText Line(Transform parent, string name, string text, float fromTop, float size, Color? color = null, bool bold = false, float height = 0, float left = 60, float right = 60)
    {
        var t = UiBuilder.Text(parent, name, text, size, TextAnchor.MiddleLeft, color);
        t.Bold = bold;
        t.Wrap = false;
        t.Overflow = TextOverflow.Ellipsis;
        t.RaycastTarget = false;
        t.RectTransform.TopBand(fromTop, height > 0 ? height : size * 1.5f, left, right);
        return t;
    }

    /// <summary>A wrapped paragraph band, cut with an ellipsis when too long.</summary>
    public static UiText Paragraph(Transform parent, string name, float fromTop, float height, float size = 38)
    {
        var t = UiBuilder.Text(parent, name, "", size, TextAnchor.UpperLeft, UiTheme.Muted);
        t.Wrap = true;
        t.Overflow = TextOverflow.Ellipsis;
        t.RaycastTarget = false;
        t.RectTransform.TopBand(fromTop, height, 60, 60);
        return t;
    }
}
