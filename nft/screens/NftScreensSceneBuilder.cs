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
        TokenScreensLayout.Build(NftWidgets.LoadingPanel());
    }
}
