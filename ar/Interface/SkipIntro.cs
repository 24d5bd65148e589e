using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The intro scene's one action: on to the main AR scene.</summary>
public sealed class SkipIntro : Component
{
    public const int MainSceneIndex = 1;

    public void LoadMainScene() => SceneManager.LoadScene(MainSceneIndex);
}
