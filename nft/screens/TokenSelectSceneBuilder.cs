using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>Builds "TokenSelectScene": the choice of a token for a new AR object.</summary>
public static class TokenSelectSceneBuilder
{
    public static void Build(Scene scene) => TokenSelectLayout.Build();
}
