namespace Ovarek.Engine.Ui;

/// <summary>Tints of a control's graphic by state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A control the user can press: interactable or not (also through canvas groups above it), tinting
/// its target graphic, and selectable by the event system.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Graphic? targetGraphic;
    bool pressed;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the control's state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.tintSource == this) targetGraphic.tintSource = null;
            targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public RectTransform RectTransform => UiObject.RequireRect(SceneObject);

    public bool IsPressed => pressed;

    public override void Awake()
    {
        UiObject.RequireRect(SceneObject);
        if (targetGraphic is null) TargetGraphic = GetComponent<Graphic>();
        else targetGraphic.tintSource = this;
    }

    public override void OnDisable()
    {
        pressed = false;
        if (EventSystem.Current.SelectedObject == SceneObject) EventSystem.Current.SelectedObject = null;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    internal Color CurrentTint => !IsInteractable() ? Colors.Disabled : pressed ? Colors.Pressed : Colors.Normal;

    public virtual void OnPointerDown(PointerEventData data) => pressed = IsInteractable();
    public virtual void OnPointerUp(PointerEventData data) => pressed = false;

    /// <summary>Called by the event system when this control becomes or stops being the selected one.</summary>
    internal virtual void OnSelect() { }
    internal virtual void OnDeselect() { }

    public void Select() => EventSystem.Current.SelectedObject = SceneObject;
}
