using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Builds "NftScreensScene": the screens of one token-bound AR object.</summary>
public static class NftScreensSceneBuilder
{
    public static void Build(Scene scene) =>
        NftScenePanel.Build("NftScreensCanvas", "Token", null, NftSceneOpener.UnloadNftScene);
}
