using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Tap and long-press recogniser of a tappable placed object. A press released before the long-press
/// time is a tap, however short; a press held past it is a long press, and never both.</summary>
public sealed class ClickEvent : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool _isInvoked;
    public float _currentClickTime;
    public Transform? _clickedObject;
    public ModelManager? _modelManager;
    public event Action? OnLongClick;
    public event Action? OnClick;
    public bool IsPressed;

    /// <summary>The scene's long-press time.</summary>
    public float ClickTime => _modelManager?.timeForLongTap ?? ModelManager.DefaultLongTapSeconds;

    public override void Awake() => _modelManager = SceneObject.FindFirstOfType<ModelManager>();

    public void OnPointerDown(PointerEventData data)
    {
        IsPressed = true;
        _currentClickTime = 0;
        _clickedObject = Transform;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (IsPressed && _currentClickTime < ClickTime && ClickAvailable(data.Position)) Raise(OnClick, "OnClick");
        IsPressed = false;
        _currentClickTime = 0;
        _isInvoked = false;
    }

    public override void Update()
    {
        if (!IsPressed) return;
        _currentClickTime += Time.DeltaTime;
        if (_currentClickTime > ClickTime && ClickAvailable(Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition))
        {
            Raise(OnLongClick, "OnLongClick");
            IsPressed = false;
            _currentClickTime = 0;
        }
    }

    // A recogniser on a UI object (a token label) is itself the UI under the pointer; other UI covers the object.
    bool ClickAvailable(System.Numerics.Vector2 pointer) =>
        _modelManager is not { editModeOn: true }
        && _clickedObject == Transform
        && (!FrameLoop.Current.Pointer.IsPointerOverLayer(pointer)
            || (GetComponent<Ovarek.Engine.Ui.RectTransform>() is not null
                && Ovarek.Engine.Ui.EventSystem.Current.IsPointerOverObject(pointer, SceneObject)));

    void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        _isInvoked = true;
        try { handlers(); }
        catch (Exception e) { Log.Error($"{what} of '{SceneObject.Name}': {e.Message}", e); }
    }
}
