/*
 * Opens the token choice scene as the host would and follows it to its two ends: a tapped token
 * delivered through TokenPrePlacementEvent, or a cancel that delivers nothing. OpenScene signs the
 * artist in, starts the scene and steps the loop until rows appear, so the tests begin with a
 * filled list. Both ends must also unload the scene, which takes one more loop step.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Dialogs;

/// <summary>The token choice for a new AR object, through its scene, against the cache stand-in.</summary>
public sealed class TokenSelectForCreationTests(StandIns standIns) : ScreensTest, IClassFixture<StandIns>
{
    /// <param name="stored">Signed in by an earlier run: the address is only in the preferences.</param>
    TokenSelectForCreationUIManager OpenScene(bool stored = false)
    {
        var context = StartContext(DeadPort.Url, standIns.Cache.BaseUrl);
        if (stored) PreferenceUtils.PublicKey = DemoSeed.Artist;
        else context.User.Address = DemoSeed.Artist;
        context.NetworkName = Network.ethereum_main;
        // The ids passed here are the objects already loaded. They reach the service as
        // exclude_ar_ids, so a token bound to 9002 is not offered again.
        Assert.True(NftSceneOpener.LoadTokenSelectSceneWithCheck([9002]));
        TokenSelectForCreationUIManager? screen = null;
        // The rows come from a request, so the screen can exist for a while with an empty list.
        // Both conditions have to hold before it is returned.
        StepUntil(() => (screen = SceneObject.FindFirstOfType<TokenSelectForCreationUIManager>()) is not null &&
                        screen._tokensParent!.Children.Count(c => c.SceneObject.ActiveSelf) > 0, "No rows were shown.");
        return screen!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_list_opens_with_the_scene_alternating_its_templates_and_a_tap_hands_the_token_to_the_authoring(bool stored)
    {
        var screen = OpenScene(stored);
        TokenPrePlacement? placed = null;
        NftAppParameters.Instance!.TokenPrePlacementEvent.AddListener(p => placed = p);

        var rows = screen._tokensParent!.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        // The artist's tokens 1 and 4; 2 is bound to the loaded object 9002 and left out.
        Assert.Equal(["Night Tram", "Sketch of a Bridge"], rows.Select(r => r.GetComponent<TokenDescriptionLoader>()!.NameText!.Text));
        // The template follows the row's position: the first row uses the left one, the second the
        // right one.
        Assert.Equal(["LeftToken(Clone)", "RightToken(Clone)"], rows.Select(r => r.Name));
        Assert.Contains(standIns.CacheRequests.All, r => r.Target == $"/nfts/filter/by-owner-id/{DemoSeed.Artist}?exclude_ar_ids=9002");
        Assert.True(screen._tokenSelectCanvas!.SceneObject.ActiveSelf);

        // Taps the second row, which is token 4, so a handler tied to the wrong row would deliver
        // token 1.
        rows[1].GetComponent<Ovarek.Engine.Ui.Button>()!.OnClick.Invoke();
        Loop.Step(0.02);

        Assert.NotNull(placed);
        Assert.Equal((4, TokenType.Image), ((int)placed!.Nft.NftId, placed.Type));
        // For an image token the path to place is the address of the resized image.
        Assert.Equal(placed.Nft.ResizedImageUrl, placed.Path);
        Assert.Equal(0, LoadedCopies(NftSceneOpener.TokenSelectScene));
    }

    [Fact]
    public void Cancel_closes_the_scene_without_a_token()
    {
        var screen = OpenScene();
        bool raised = false;
        NftAppParameters.Instance!.TokenPrePlacementEvent.AddListener(_ => raised = true);

        screen.OnCancelClick();
        Loop.Step(0.02);

        // The listener was added before the cancel, so any event raised by it would have been
        // seen.
        Assert.False(raised);
        Assert.Equal(0, LoadedCopies(NftSceneOpener.TokenSelectScene));
    }
}
