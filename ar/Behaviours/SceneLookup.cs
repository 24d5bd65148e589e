using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>How placed objects reach the scene-wide pieces: the manager object (tag "Manager") and the AR camera.</summary>
public static class SceneLookup
{
    public const string ManagerTag = "Manager";
    public const string MainCameraTag = "MainCamera";

    public static SceneObject? Manager => SceneObject.FindWithTag(ManagerTag);

    /// <summary>A component (or interface) on the manager object.</summary>
    public static T? OnManager<T>() where T : class => Manager?.GetComponent<T>();

    public static SceneObject? MainCameraObject => Camera.Main?.SceneObject ?? SceneObject.FindWithTag(MainCameraTag);
}
