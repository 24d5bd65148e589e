using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Builds "AccountScene": the user's account and tokens.</summary>
public static class AccountSceneBuilder
{
    public static void Build(Scene scene) =>
        NftScenePanel.Build("AccountCanvas", "Account", null, NftSceneOpener.UnloadAccountScene);
}
