using System.Text.Json.Nodes;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Tokens;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>The token tab: three of B's tokens, the second placed here (AR object 7, loaded), the third placed
/// elsewhere (AR object 9, not loaded).</summary>
public sealed class OwnedTokensTests : AccountSceneTest
{
    const string Simple = "0xe78A0F7E598Cc8b0Bb87894B0F60dD2a88d6a8Ab";

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        TokensJson = "[" + string.Join(",",
            TokenListLoaderTests.Token("1", Simple, "testnet", "One"),
            TokenListLoaderTests.Token("2", Simple, "testnet", "Two"),
            TokenListLoaderTests.Token("3", Simple, "testnet", "Three")) + "]";
        ArsJson = new JsonArray(
            new JsonObject { ["id"] = 7, ["published"] = true, ["nft"] = JsonNode.Parse(TokenListLoaderTests.Token("2", Simple, "testnet", "Two")) },
            new JsonObject { ["id"] = 8, ["published"] = true }).ToJsonString();
    }

    AccountUIManager OpenTab()
    {
        StoreKeySession();
        var screen = Open([7, 8]);
        Run(screen.OnYourNftTab);
        return screen;
    }

    static Dictionary<string, (bool Active, bool Marked)> Rows(AccountUIManager screen) =>
        screen._tokensParent!.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed)
            .ToDictionary(o => o.GetComponent<TokenDescriptionLoader>()!.NameText!.Text,
                o => (o.ActiveSelf, o.GetComponent<CurrentLocationUI>()!._thisLocationIcon!.ActiveSelf));

    int ArRequests => Server.Requests.All.Count(r => r.Target.StartsWith("/ars/filter/by-ids", StringComparison.Ordinal));

    [Fact]
    public void The_token_placed_here_is_marked_and_the_filter_keeps_only_it()
    {
        var screen = OpenTab();
        Assert.False(screen._settingsTab!.ActiveSelf);
        Assert.Equal(1, screen._accountTabsAnimator!.GetInteger(NftSdkApi.Scripts.Constants.AccountTabsAnimatorParameter));
        Assert.Equal(new() { ["One"] = (true, false), ["Two"] = (true, true), ["Three"] = (true, false) }, Rows(screen));
        Assert.Contains(Server.Requests.All, r => r.Target == "/ars/filter/by-ids?ar_ids=7,8");

        var asked = ArRequests;
        screen._onlyLocatedTokensToggle!.IsOn = true;
        StepUntil(() => !Rows(screen)["One"].Active, "The filter did not hide the other rows.");
        Assert.Equal(new() { ["One"] = (false, false), ["Two"] = (true, true), ["Three"] = (false, false) }, Rows(screen));
        Assert.True(Ctx.ShowOnlyLocatedTokens);
        Assert.Equal(asked + 1, ArRequests);

        screen._onlyLocatedTokensToggle.IsOn = false;
        StepUntil(() => Rows(screen)["One"].Active, "Switching the filter off did not show every row.");
        Assert.All(Rows(screen).Values, r => Assert.True(r.Active));
    }

    [Fact]
    public void Closing_the_card_refreshes_the_row_once_per_opening()
    {
        var screen = OpenTab();
        var card = (NftShortPropertiesUIManager)screen._shortPropertiesUIManager!;
        var row = screen._tokensParent!.Children.Select(c => c.SceneObject).First(o => o.GetComponent<TokenDescriptionLoader>()!.NameText!.Text == "One");

        for (int opening = 1; opening <= 2; opening++)
        {
            var asked = ArRequests;
            row.GetComponent<Button>()!.OnClick.Invoke();
            Loop.Step(1.0 / 60);
            Assert.True(card._shortPropertiesCanvas!.SceneObject.ActiveSelf);
            Assert.Equal("One", Ctx.CurrentNftObject!.Name);

            Run(card.HideAsync);
            Assert.Equal(asked + 1, ArRequests);
            Assert.Null(card.ReturnAction);
            Loop.StepSeconds(1);
        }
    }

    [Fact]
    public void Without_an_address_the_tab_is_emptied_and_nothing_is_asked()
    {
        var screen = OpenTab();
        Assert.Equal(3, Rows(screen).Count);
        Ctx.User.Address = "";
        var requests = Server.Requests.All.Count;

        Run(screen.OnYourNftTab);
        Loop.Step(1.0 / 60);

        Assert.Empty(Rows(screen));
        Assert.Equal(requests, Server.Requests.All.Count);
        Assert.True(screen._emptyTokensText!.SceneObject.ActiveSelf);
    }
}
