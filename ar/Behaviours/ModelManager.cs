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

    /// <summary>Raised when a long press on a placed object asks for its delete menu, with the step that must
    /// succeed before the object is deleted (none for a plain object).</summary>
    public event Action<SceneObject, string, Func<Task<bool>>?>? DeleteMenuRequested;

    /// <summary>Opens the delete menu for a placed object; <paramref name="onClosed"/> runs when the user confirms.</summary>
    public void DeleteMenu(SceneObject target, string objectId, Action? onClosed) =>
        DeleteMenu(target, objectId, onClosed is null ? null : () =>
        {
            onClosed();
            return Task.FromResult(true);
        });

    /// <summary>Opens the delete menu for a placed object whose deletion waits for <paramref name="beforeDelete"/>
    /// (a token object's unbinding): the object is deleted only when it reports success.</summary>
    public void DeleteMenu(SceneObject target, string objectId, Func<Task<bool>>? beforeDelete)
    {
        DeleteMenuRequested?.Invoke(target, objectId, beforeDelete);
        OpenDeleteMenu(target, objectId, beforeDelete);
    }

    partial void OpenDeleteMenu(SceneObject target, string objectId, Func<Task<bool>>? beforeDelete);
}
