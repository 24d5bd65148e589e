/*
 * Assembles ready-made controls out of scene objects, so that a screen can be written as a series
 * of calls. Rect, Image and Text create single objects; the larger builders use them for the root
 * and the parts, add the behaviour component to the root, connect the parts to it and return that
 * component. LoadingPanel goes a step further, combining other builders and returning its handles
 * in a LoadingPanelParts record. Default colours and the shared corner radius are read from
 * UiTheme at the moment of the call, so a theme change reaches only controls built afterwards.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>The colours the builders give new controls.</summary>
public static class UiTheme
{
    public static Color Text { get; set; } = new(0.13f, 0.14f, 0.17f);
    public static Color TextOnAccent { get; set; } = Color.White;
    public static Color Muted { get; set; } = new(0.55f, 0.57f, 0.62f);
    public static Color Accent { get; set; } = new(0.18f, 0.73f, 0.73f);
    public static Color Surface { get; set; } = Color.White;
    public static Color Field { get; set; } = new(0.95f, 0.96f, 0.97f);
    public static Color Outline { get; set; } = new(0.84f, 0.86f, 0.89f);
    /// <summary>
    /// Used for buttons, dropdowns and input fields; the other builders carry radii fitted to their
    /// own sizes.
    /// </summary>
    public static float Radius { get; set; } = 18f;
}

/// <summary>Builds screens in code: each method makes a UI object (layer "UI") with the control and its parts,
/// placed in the middle of the parent at a default size; place it with its <see cref="RectTransform"/>.</summary>
public static class UiBuilder
{
    /// <summary>An overlay canvas, the root of a screen; switch its object on and off to show the screen.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var rt = UiObject.Create(name, parent);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, <paramref name="metresPerUnit"/> each.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float metresPerUnit, Transform? parent = null)
    {
        var rt = UiObject.Create(name, parent);
        rt.SizeDelta = size;
        // The scale turns canvas units into metres: 1000 by 500 units at 0.001 come out as 1 m by
        // 0.5 m under an unscaled parent.
        rt.Transform.LocalScale = new Vector3(metresPerUnit, metresPerUnit, metresPerUnit);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>
    /// Without a size the object keeps the one UiObject.Create gave it, which suits callers such as
    /// Slider that stretch it straight afterwards.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2? size = null)
    {
        var rt = UiObject.Create(name, parent);
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var image = UiObject.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>An image filling the parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var image = Image(parent, name, color, cornerRadius);
        image.RectTransform.Stretch();
        return image;
    }

    public static UiText Text(Transform parent, string name, string text, float fontSize = 44, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = UiObject.Create(name, parent).SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        // The theme colour is a run-time property and cannot be a parameter default, so null
        // stands for "the theme's colour now".
        t.Color = color ?? UiTheme.Text;
        // Room for one line with some slack: at size 44 the box is 70.4 high, against 52.8 for a
        // line by TextLayout.LineHeightFactor at spacing 1. Two lines, 105.6, do not fit.
        t.RectTransform.SizeDelta = new Vector2(600, fontSize * 1.6f);
        return t;
    }

    /// <summary>
    /// The button shares its object with the background image, so resizing that object resizes
    /// both, and the stretched label follows.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, Color? color = null, Color? labelColor = null)
    {
        var background = Image(parent, name, color ?? UiTheme.Accent, UiTheme.Radius);
        background.RectTransform.SizeDelta = new Vector2(520, 130);
        var button = background.SceneObject.AddComponent<Button>();
        var text = Text(background.Transform, "Text", label, 46, TextAnchor.MiddleCenter, labelColor ?? UiTheme.TextOnAccent);
        text.RectTransform.Stretch(24, 0, 24, 0);
        text.Bold = true;
        // TextLayout cuts a line at the right edge only when wrapping is off, so this and the
        // ellipsis mode belong together. At the default size the label has 520 - 24 - 24 = 472
        // units.
        text.Wrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        // The label covers most of the background and must not take the press meant for it.
        text.RaycastTarget = false;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false)
    {
        var root = Rect(parent, name, new Vector2(600, 90));
        var hit = root.SceneObject.AddComponent<Image>();
        // Draws nothing visible but gives the root an area to hit, so a tap on the label or the
        // gap counts as much as one on the box.
        hit.Color = Color.Clear;
        var box = Image(root.Transform, "Background", UiTheme.Field, 14);
        box.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var check = Image(box.Transform, "Checkmark", UiTheme.Accent, 10);
        check.RectTransform.Stretch(14, 14, 14, 14);
        check.RaycastTarget = false;
        var text = Text(root.Transform, "Label", label, 44, TextAnchor.MiddleLeft);
        // The box takes the first 80 units, so starting at 110 leaves a gap of 30.
        text.RectTransform.Stretch(110, 0, 0, 0);
        text.RaycastTarget = false;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        // Assigning the graphic already shows the current state, off, and so hides the check mark.
        // SetIsOnWithoutNotify then returns early for false and brings the mark back for true.
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A drawn switch: a track and a knob moved by an animator with the boolean "Toggle" parameter,
    /// which the caller keeps in step with the toggle (as the screens do).</summary>
    public static Toggle Switch(Transform parent, string name, out Animator knobAnimator, bool isOn = false)
    {
        // A radius of half the height gives round ends: 40 for the track's 80, and 32 makes the
        // 64-unit knob a circle.
        var track = Image(parent, name, UiTheme.Outline, 40);
        track.RectTransform.SizeDelta = new Vector2(150, 80);
        var fill = Image(track.Transform, "On", UiTheme.Accent, 40);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var knob = Image(track.Transform, "Knob", Color.White, 32);
        knob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
        knob.RaycastTarget = false;
        knobAnimator = knob.SceneObject.AddComponent<Animator>();
        // The knob starts 8 units from the left and travels 70, so it ends at 78 to 142 of the
        // track's 150 and leaves 8 on the right too. Changing the track's or the knob's width
        // means working this number out again.
        knobAnimator.Controller = AnimatorController.Switch(new Vector2(70, 0));
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = fill;
        // Sets the toggle and its fill only. The animator's parameter is not touched here, so a
        // caller passing true must also set it on knobAnimator.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var background = Image(parent, name, UiTheme.Field, UiTheme.Radius);
        background.RectTransform.SizeDelta = new Vector2(600, 120);
        var caption = Text(background.Transform, "Label", "", 44, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch(32, 0, 100, 0);
        caption.Wrap = false;
        caption.Overflow = TextOverflow.Ellipsis;
        caption.RaycastTarget = false;
        var arrow = UiObject.Create("Arrow", background.Transform).SceneObject.AddComponent<ArrowGraphic>();
        // The arrow covers 36 to 72 units from the right edge, and the caption stops at 100, which
        // leaves 28 between them.
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(36, 22));
        arrow.Color = UiTheme.Muted;
        var dropdown = background.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, CharacterValidation validation = CharacterValidation.None, bool masked = false)
    {
        var background = Image(parent, name, UiTheme.Field, UiTheme.Radius);
        background.RectTransform.SizeDelta = new Vector2(600, 120);
        var hint = Text(background.Transform, "Placeholder", placeholder, 44, TextAnchor.MiddleLeft, UiTheme.Muted);
        hint.RectTransform.Stretch(32, 0, 32, 0);
        hint.Wrap = false;
        hint.Overflow = TextOverflow.Ellipsis;
        hint.RaycastTarget = false;
        var text = Text(background.Transform, "Text", "", 44, TextAnchor.MiddleLeft);
        // The same insets as the placeholder, so typed text appears where the hint stood.
        text.RectTransform.Stretch(32, 0, 32, 0);
        text.Wrap = false;
        text.RaycastTarget = false;
        var field = background.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterValidation = validation;
        field.Masked = masked;
        return field;
    }

    /// <summary>A bar from 0 to 1 with a fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, float value = 0, bool withHandle = true)
    {
        var root = Rect(parent, name, new Vector2(600, 60));
        var track = Image(root.Transform, "Background", UiTheme.Outline, 16);
        // Of the root's 60 units, 14 go at the top and at the bottom; the remaining 32 are rounded
        // fully by the radius of 16.
        track.RectTransform.Stretch(0, 14, 0, 14);
        var area = Rect(root.Transform, "Fill Area");
        area.Stretch(0, 14, 0, 14);
        var fill = Image(area.Transform, "Fill", UiTheme.Accent, 16);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        // The slider measures the pointer in this rectangle's parent, so the fill must stay inside
        // an area as wide as the bar. From here on the slider rewrites the fill's anchors: at 0.25
        // it covers the left quarter.
        slider.FillRect = fill.RectTransform;
        if (withHandle)
        {
            var handleArea = Rect(root.Transform, "Handle Slide Area");
            handleArea.Stretch();
            var handle = Image(handleArea.Transform, "Handle", Color.White, 28);
            // Only the width counts here. Assigning HandleRect below puts both horizontal anchors
            // at the value and spreads the vertical ones over the area, so a height of 0 means the
            // area's full height.
            handle.RectTransform.SizeDelta = new Vector2(56, 0);
            var ring = Image(handle.Transform, "Ring", UiTheme.Accent, 28);
            // Negative insets push the ring 4 units past each side of the handle, making it 64
            // wide around 56.
            ring.RectTransform.Stretch(-4, -4, -4, -4);
            ring.RaycastTarget = false;
            ring.Transform.SetAsFirstSibling();
            slider.HandleRect = handle.RectTransform;
        }
        // The slider clamps this to its default range, so 1.5 ends up as 1. No caller has the
        // slider yet, so no listener of theirs hears the change.
        slider.Value = value;
        return slider;
    }

    /// <summary>A vertical scroll view: a clipping viewport and a content object that stacks its rows (vertical
    /// layout group) and grows with them (content-size fitter).</summary>
    public static ScrollRect ScrollList(Transform parent, string name, out RectTransform content, float spacing = 0)
    {
        var root = Rect(parent, name, new Vector2(600, 600));
        var hit = root.SceneObject.AddComponent<Image>();
        // Invisible, but it lets a drag begin where no row is, such as in the spacing or below a
        // short list.
        hit.Color = Color.Clear;
        var viewport = Rect(root.Transform, "Viewport").Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        content = Rect(viewport.Transform, "Content");
        // The anchors span the viewport's top edge, so the content takes the viewport's width.
        // With the pivot at the top as well, that edge stays put while the fitter raises the
        // height, and added rows extend the list downward.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    public static LoadingIndicator LoadingIndicator(Transform parent, string name, float size = 120)
    {
        var indicator = UiObject.Create(name, parent).SceneObject.AddComponent<LoadingIndicator>();
        indicator.RectTransform.SizeDelta = new Vector2(size, size);
        return indicator;
    }

    /// <summary>Adds a panel animator to the object (its canvas group fades or slides).</summary>
    public static Animator PanelAnimator(SceneObject target, string parameter = "Open", PanelMotion motion = PanelMotion.Fade, float length = 0.25f)
    {
        var animator = target.AddComponent<Animator>();
        // Callers must set the parameter by exactly this name: "Open" unless they pass another, as
        // LoadingPanel does with "IsOn".
        animator.Controller = AnimatorController.Panel(parameter, motion, length);
        return animator;
    }

    /// <summary>The parts of a loading panel: a dimmed full-screen canvas with a card holding the operation's
    /// name, a turning indicator, a progress bar (0..1) and its percent text, animated by "IsOn".</summary>
    public static LoadingPanelParts LoadingPanel(string name = "LoadingCanvas", int sortingOrder = 900, Transform? parent = null)
    {
        var canvas = Canvas(name, sortingOrder, parent);
        var dim = Panel(canvas.Transform, "Dim", new Color(0, 0, 0, 0.55f));
        // The card is made a child of this panel, so one animator fades the dimming and the card
        // together.
        var animator = PanelAnimator(dim.SceneObject, "IsOn", PanelMotion.Fade, 0.2f);
        var card = Image(dim.Transform, "Card", UiTheme.Surface, 28);
        card.RectTransform.SizeDelta = new Vector2(820, 520);
        var indicator = LoadingIndicator(card.Transform, "Indicator", 120);
        // Distances from the card's top: indicator 50 to 170, message 200 to 320, bar 340 to 384,
        // percent 400 to 480, which leaves 40 of the card's 520 below. Growing one part means
        // moving those under it.
        indicator.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(120, 120));
        var message = Text(card.Transform, "Message", "", 44);
        message.RectTransform.TopBand(200, 120, 40, 40);
        message.Overflow = TextOverflow.Ellipsis;
        var slider = Slider(card.Transform, "Progress", 0, withHandle: false);
        slider.RectTransform.TopBand(340, 44, 60, 60);
        // The bar only displays progress: the slider now ignores presses and drags, while code can
        // still set its Value.
        slider.Interactable = false;
        slider.Colors = slider.Colors with { Disabled = Color.White };
        var percent = Text(card.Transform, "Percent", "0", 40, TextAnchor.MiddleCenter, UiTheme.Muted);
        percent.RectTransform.TopBand(400, 80, 40, 40);
        return new LoadingPanelParts(canvas, message, percent, slider, animator, indicator);
    }
}

/// <summary>
/// The handles a caller needs to run the panel. The bar and the percent text are not tied to each
/// other, so both have to be set when progress changes.
/// </summary>
public sealed record LoadingPanelParts(Canvas Canvas, UiText MessageText, UiText PercentText, Slider Slider, Animator Animator, LoadingIndicator Indicator);
