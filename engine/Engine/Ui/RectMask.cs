namespace Ovarek.Engine.Ui;

/// <summary>Clips the drawing of its object's children to its rectangle, and keeps the pointer from hitting
/// what lies outside it (scroll views).</summary>
public sealed class RectMask : Component
{
    public override void Awake() => UiObject.RequireRect(SceneObject);
}
