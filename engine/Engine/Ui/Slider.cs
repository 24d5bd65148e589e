/*
 * Keeps one number inside a range and mirrors it in the anchors of up to two rectangles. The value
 * and range setters, presses and drags end in Set, which limits the number, stores it, redraws and
 * then raises OnValueChanged if asked to. Pointer input arrives as a 0..1 fraction through
 * NormalizedValue.
 */
namespace Ovarek.Engine.Ui;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default), shown by a fill
/// rectangle stretched to the value and set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    float min, max = 1, value;
    bool wholeNumbers;
    RectTransform? fillRect, handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => min; set { min = value; Set(this.value, notify: true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, notify: true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    /// <summary>Its right edge follows the value.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; ShowValue(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; ShowValue(); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// In the getter, value is the field; in the setter it is the incoming fraction. With a range
    /// of 10..20, a field of 15 reads as 0.5, and setting 0.25 passes 12.5 to Value. A range of no
    /// width reads as 0 instead of dividing by zero.
    /// </summary>
    public float NormalizedValue
    {
        get => MathF.Abs(max - min) < 1e-9f ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value.
        if (float.IsNaN(v)) v = min;
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        if (wholeNumbers) v = MathF.Round(v);
        // The range may have changed around an unmoved value: at 1, raising the maximum from 1 to
        // 4 must pull the fill back to 0.25.
        if (v == value) { ShowValue(); return; }
        value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    void ShowValue()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (fillRect is not null)
        {
            fillRect.AnchorMin = new System.Numerics.Vector2(0, 0);
            fillRect.AnchorMax = new System.Numerics.Vector2(t, 1);
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = new System.Numerics.Vector2(t, 0);
            handleRect.AnchorMax = new System.Numerics.Vector2(t, 1);
        }
    }

    public override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data);
    }

    void SetFromPointer(PointerEventData data)
    {
        // Measured in the rectangle whose width the fill's anchors divide, so the fill's edge
        // lands under the pointer.
        var area = fillRect?.Parent ?? RectTransform;
        if (!area.ScreenPointToLocal(data.Position, out var local)) return;
        var r = area.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }
}
