namespace Ovarek.Engine.Ui;

/// <summary>A popup lives until it is switched off: it survives scene loads and destroys its object when disabled
/// (a close control only needs to switch it off).</summary>
public abstract class PopupBase : Component
{
    public override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    public override void OnDisable() => SceneObject.Destroy(SceneObject);

    public void Close() => SceneObject.SetActive(false);
}
