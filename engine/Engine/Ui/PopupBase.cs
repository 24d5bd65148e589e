namespace Ovarek.Engine.Ui;

/// <summary>A popup made from a template lives until it is switched off: it survives scene loads and destroys
/// its object when disabled (a close control only needs to switch it off). The template itself, a scene object
/// like any other, is only hidden when switched off.</summary>
public abstract class PopupBase : Component
{
    bool isCopy;

    public override void OnCloned(Component template) => isCopy = true;

    public override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    public override void OnDisable()
    {
        if (isCopy) SceneObject.Destroy(SceneObject);
    }

    public void Close() => SceneObject.SetActive(false);
}
