namespace Ovarek.Markers;

/// <summary>Moves between scenes from controls. Every change first unloads the downloaded model bundles with the
/// objects loaded from them; the scene that was left is remembered, so the marker scene can return to it.</summary>
public sealed class SceneLoader : Component
{
    static string? _previousSceneNameCache;

    public static string? PreviousSceneName => _previousSceneNameCache;

    public void LoadScene(string sceneName)
    {
        _previousSceneNameCache = SceneManager.ActiveScene.Name;
        ModelBundleCache.Default.UnloadAll(true);
        SceneManager.LoadScene(sceneName);
    }

    public void LoadPreviousScene()
    {
        if (_previousSceneNameCache is not { } previous)
        {
            this.LogError("Previous scene name not found");
            return;
        }
        LoadScene(previous);
    }

    public void RealodCurrentScene()
    {
        ModelBundleCache.Default.UnloadAll(true);
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    internal static void ForgetPreviousScene() => _previousSceneNameCache = null;
}
