using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Scene-wide state of object editing and model loading, on the manager object: the edit flag, the
/// long-press time, the edit helpers, the 3D-model template, and the model bundles (downloaded and in flight).
/// The authoring adds its own operations to this class.</summary>
public sealed partial class ModelManager : Component
{
    public const float DefaultLongTapSeconds = 2f;

    /// <summary>True while an object is being edited: taps do not open anything then.</summary>
    public bool editModeOn;
    /// <summary>How long a press must last to count as a long press; the one setting for every recogniser.</summary>
    public float timeForLongTap = DefaultLongTapSeconds;
    /// <summary>Shadow under the edited object.</summary>
    public SceneObject? shadowObj;
    /// <summary>Ground plane shown while editing.</summary>
    public SceneObject? gplaneObj;
    /// <summary>Template of a 3D model: an <see cref="AssetLoader"/>, a <see cref="Mover"/> and a trajectory.</summary>
    public SceneObject? ABloader;

    /// <summary>Downloaded bundles by content id; they stay for the life of the scene.</summary>
    public Dictionary<string, IModelBundle> bundles = new(StringComparer.Ordinal);
    /// <summary>Content ids whose download is in flight; other loaders of the same id wait for it.</summary>
    public List<string> loadingBunles = [];
    /// <summary>Where bundles come from; the scene sets it.</summary>
    public IModelBundleSource? bundleSource;

    /// <summary>Raised when a long press on a placed object asks for its delete menu.</summary>
    public event Action<SceneObject, string, Action?>? DeleteMenuRequested;

    /// <summary>Opens the delete menu for a placed object.</summary>
    public void DeleteMenu(SceneObject target, string objectId, Action? onClosed)
    {
        DeleteMenuRequested?.Invoke(target, objectId, onClosed);
        OpenDeleteMenu(target, objectId, onClosed);
    }

    partial void OpenDeleteMenu(SceneObject target, string objectId, Action? onClosed);
}
