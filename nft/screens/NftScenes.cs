using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Registers the three additive token scenes with the frame loop; the program calls it once at start.</summary>
public static class NftScenes
{
    public const int NftScreensIndex = 2;
    public const int AccountIndex = 3;
    public const int TokenSelectIndex = 4;

    public static void Register(FrameLoop loop)
    {
        loop.Scenes.Register(NftSceneOpener.NftScreensScene, NftScreensIndex, NftScreensSceneBuilder.Build);
        loop.Scenes.Register(NftSceneOpener.AccountScene, AccountIndex, AccountSceneBuilder.Build);
        loop.Scenes.Register(NftSceneOpener.TokenSelectScene, TokenSelectIndex, TokenSelectSceneBuilder.Build);
        // The guard and the context object belong to the loop that is starting.
        NftSceneOpener.ResetState();
    }
}
