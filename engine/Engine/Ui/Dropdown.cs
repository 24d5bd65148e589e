/*
 * Keeps a chosen index into Options and builds the open list as temporary objects under the canvas
 * root. A click toggles Show and Hide; an item's button calls Choose, which sets Value and then
 * hides. Index changes from Value and SetValueWithoutNotify go through Set, which clamps, updates
 * the caption and then notifies. The list field holds the open list's root object, so destroying
 * it takes blocker, panel and items along. Code that edits Options directly must call
 * RefreshShownValue itself.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>One entry of a drop-down list.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>A choice of one option from a list that opens below the control. Its value-changed listeners run
/// whenever the chosen index changes, by a tap or from code; choosing the current index runs nothing.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    SceneObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();
    public List<DropdownOption> Options { get; private set; } = [];
    /// <summary>Shows the chosen option's text.</summary>
    public UiText? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 110f;
    public int MaxVisibleItems { get; set; } = 6;
    public float ItemFontSize { get; set; } = 44f;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.18f);
    public Color HighlightColor { get; set; } = new(0.85f, 0.93f, 1f);

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    void Set(int v, bool notify)
    {
        // Without options the assignment is dropped, so add options before setting Value. With 3
        // options, 7 is clamped to 2, and nothing runs if 2 was already chosen.
        if (Options.Count == 0) return;
        v = Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) return;
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the index directly, so no listener runs.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is null) return;
        // The index can lie past the end after Options was shortened directly; the caption is then
        // blank.
        CaptionText.Text = value >= 0 && value < Options.Count ? Options[value].Text : "";
    }

    public override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    // An open list belongs to the template, not to a copy.
    public override void OnCloned(Component template) => list = null;

    /// <summary>
    /// A list destroyed from elsewhere counts as closed, so Show can build a new one.
    /// </summary>
    public bool IsExpanded => list is { IsDestroyed: false, MarkedForDestroy: false };

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list over everything else on the canvas, below the control (above it when there is
    /// no room below); a tap outside closes it.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RectTransform.Canvas;
        if (canvas is null) return;
        var root = canvas.RectTransform;
        var rootRect = root.Rect;
        var own = RectTransform.CanvasRect;

        var holder = UiObject.Create("Dropdown List", root.Transform);
        holder.Stretch();
        list = holder.SceneObject;

        // Created before the panel, so it lies beneath it and catches only taps that miss the
        // panel.
        var blocker = UiObject.Create("Blocker", holder.Transform).Stretch();
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        int shown = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        // The extra 16 matches the scroll list's insets of 8 above and below: six items of 110
        // give 676.
        float height = shown * ItemHeight + 16;
        // When the list doesn't fit below, it still opens there unless the room above is larger.
        bool below = own.YMin - height >= rootRect.YMin || own.YMin - rootRect.YMin >= rootRect.YMax - own.YMax;
        float top = below ? own.YMin - 6 : own.YMax + 6 + height;
        var panel = UiObject.Create("Panel", holder.Transform);
        panel.Place(new Vector2(0.5f), new Vector2(0.5f, 1), new Vector2(own.Center.X - rootRect.Center.X, top - rootRect.Center.Y), new Vector2(own.Width, height));
        var bg = panel.SceneObject.AddComponent<Image>();
        bg.Color = ListColor;
        bg.CornerRadius = 12;

        var scroll = UiBuilder.ScrollList(panel.Transform, "Items", out var content);
        scroll.GetComponent<RectTransform>()!.Stretch(0, 8, 0, 8);
        for (int i = 0; i < Options.Count; i++)
        {
            // Each closure needs its own copy; capturing i would make every item choose
            // Options.Count.
            int index = i;
            var item = UiObject.Create($"Item {i}: {Options[i].Text}", content.Transform);
            item.SizeDelta = new Vector2(0, ItemHeight);
            var back = item.SceneObject.AddComponent<Image>();
            back.Color = i == value ? HighlightColor : ListColor;
            var button = item.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Choose(index));
            var label = UiBuilder.Text(item.Transform, "Label", Options[i].Text, ItemFontSize, TextAnchor.MiddleLeft, ItemTextColor);
            label.RectTransform.Stretch(28, 0, 28, 0);
            label.Wrap = false;
            label.Overflow = TextOverflow.Ellipsis;
        }
        // Index 0 maps to 1 and the last to 0: with 11 options, index 8 gives 0.2.
        if (value >= shown) scroll.VerticalNormalizedPosition = 1f - (float)value / Math.Max(1, Options.Count - 1);
    }

    void Choose(int index)
    {
        // Listeners run here while the list is still open.
        Value = index;
        Hide();
    }

    public void Hide()
    {
        if (list is not null) SceneObject.Destroy(list);
        list = null;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // The list hangs under the canvas root, so disabling the control alone would leave it
        // showing.
        Hide();
    }
}
