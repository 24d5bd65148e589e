namespace Ovarek.Engine.Ui;

/// <summary>An on/off control. Its value-changed listeners run whenever the value changes, by a tap or from code;
/// setting the value it already has runs nothing.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowState()
    {
        if (graphic is not null) graphic.shownAlpha = isOn ? 1f : 0f;
    }

    public override void Awake()
    {
        base.Awake();
        ShowState();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}
