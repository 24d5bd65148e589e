namespace Ovarek.Engine.Ui;

/// <summary>Makes popups from a template: each copy is placed under a canvas that survives scene loads (the
/// factory's own canvas, which the factory marks to survive when it is created).</summary>
public abstract class PopupFactoryBase : Component
{
    /// <summary>The popup to copy; keep it inactive so the template itself is never shown.</summary>
    public SceneObject? PopupTemplate { get; set; }
    /// <summary>Where copies go; the canvas above the factory when not set.</summary>
    public Transform? PopupParent { get; set; }

    public override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>An active copy of the template on top of the other popups, or null without a template.</summary>
    protected SceneObject? Spawn()
    {
        if (PopupTemplate is null || PopupTemplate.IsDestroyed)
        {
            Log.Error($"{GetType().Name} on '{SceneObject.Name}' has no popup template.");
            return null;
        }
        var parent = PopupParent ?? Canvas.RootCanvasOf(SceneObject)?.Transform ?? Transform;
        var copy = SceneObject.Instantiate(PopupTemplate, parent);
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
        return copy;
    }
}
