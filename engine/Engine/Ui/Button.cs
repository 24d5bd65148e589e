namespace Ovarek.Engine.Ui;

/// <summary>A control that runs its click listeners when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The text inside the button, when it has one.</summary>
    public UiText? Label => GetComponentInChildren<UiText>(includeInactive: true);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
