using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.NftApi.Blockchain;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Properties;

/// <summary>A screen that fails while it opens, here on a supply answer that is not JSON: the token screens close
/// with the reason on screen and hand back, and no backdrop is left to swallow the taps.</summary>
[Collection("chain")]
public sealed class OpenFailureTests(ChainStage stage) : TokenScreensTest(stage)
{
    const int GalleryObject = 7301;

    /// <summary>The copies of a multi-copy token are asked of this server, which answers with a web page.</summary>
    async Task<FixtureServer> BrokenSupply()
    {
        var server = await FixtureServer.StartAsync(app =>
            app.MapGet("/getSupply", () => Results.Text("<html>502 Bad Gateway</html>", "application/json")));
        App.BlockchainService = new BlockchainService(server.BaseUrl);
        return server;
    }

    void AssertClosedWithTheReason(int arId)
    {
        StepUntilClosed();
        Assert.Equal([ScreenOpenFailure.Message(new System.Text.Json.JsonException())], Popups);
        Assert.Equal([(arId, OperationStatus.None)], HandBacks);
        // Nothing of the token screens is left to take a tap.
        Assert.DoesNotContain(SceneObject.FindAllOfType<Canvas>(), c => c.SceneObject.ActiveInHierarchy && c.SceneObject.Name != "PopupCanvas");
    }

    [Fact]
    public async Task The_properties_screen_failing_to_open_closes_the_token_screens_and_says_why()
    {
        SignIn(null);
        Run(async () =>
        {
            await Ars.CreateArAsync(new ArModelCreate { Id = GalleryObject, Published = true });
            await Ars.BindArToNftAsync(GalleryObject, Gallery, 1, false);
        });
        await using var supply = await BrokenSupply();
        App.NftEvent.AddListener((id, status) => HandBacks.Add((id, status)));

        Assert.True(NftSceneOpener.LoadNftSceneWithCheck(GalleryObject, [GalleryObject]));
        StepUntil(() => SceneLoaded, "The token screens did not load.");

        AssertClosedWithTheReason(GalleryObject);
        Assert.Single(supply.Requests.All);
    }

    [Fact]
    public async Task The_purchase_screen_failing_to_open_closes_the_token_screens_and_says_why()
    {
        SignIn(Bob);
        // Several copies: the purchase screen asks how many are left.
        var screens = Open(9002, ar => ar.Nft!.TotalAmount = 5);
        Assert.True(screens.Properties._buyButton!.Interactable);
        await using var supply = await BrokenSupply();
        CacheRequests.Clear();

        Run(screens.Properties.OnBuyClickAsync);

        AssertClosedWithTheReason(9002);
        Assert.Empty(Writes);
    }
}
