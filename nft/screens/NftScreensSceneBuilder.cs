using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Builds "NftScreensScene": the screens of one token-bound AR object.</summary>
public static class NftScreensSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Popups outlive the scene, so one factory serves every visit.
        if (PopupFactory.Instance is null) NftWidgets.PopupFactory();
        var screens = TokenScreensLayout.Build(NftWidgets.LoadingPanel());
        // Beside the sign-in warning and the no-token link, which it takes from its own object.
        screens.Manager.AddComponent<NftSceneValidator>()._UIManager = screens.Properties;
    }
}
