/*
 * Checks how TokenListLoader turns the cache service's JSON list into rows, and which picture
 * addresses TokenDescriptionLoader accepts. The fixture server starts before each test and answers
 * from tokensJson, which the row tests fill before they load. Setup starts the context against
 * that server and returns a loader with an empty parent for templates and rows. LoadTokens then
 * yields a map from contract and token id to row, and the server's request log shows what was
 * asked, or that nothing was.
 */
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Tokens;

/// <summary>Token rows built from the cache service's list of a user's tokens, served by a fixture server.</summary>
public sealed class TokenListLoaderTests : ScreensTest, IAsyncLifetime
{
    const string User = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";
    const string Simple = "0xe78A0F7E598Cc8b0Bb87894B0F60dD2a88d6a8Ab";
    const string Gallery = "0xCfEB869F69431e42cdB54A4F4f105C19C080A601";

    FixtureServer server = null!;
    string tokensJson = "[]";

    public async Task InitializeAsync() =>
        server = await FixtureServer.StartAsync(app =>
            {
                // The handler reads the field at request time, so a list assigned after the server
                // has started is still the one served.
                app.MapGet("/nfts/filter/by-owner-id/{user}", () => Results.Text(tokensJson, "application/json"));
                app.MapGet("/a.png", () => Results.Bytes(DemoImage.Png("a.png"), "image/png"));
            });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Builds one record as JSON text. The network is passed through unchanged, so a test can vary
    /// its spelling, and there is no picture field.
    /// </summary>
    internal static string Token(string id, string contract, string network, string name) =>
        new System.Text.Json.Nodes.JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["price"] = "5",
            ["total_quantity"] = 1,
            ["author"] = new System.Text.Json.Nodes.JsonObject { ["id"] = "0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b", ["name"] = "Bob" },
            ["owner"] = new System.Text.Json.Nodes.JsonObject { ["id"] = User },
            ["contract"] = new System.Text.Json.Nodes.JsonObject { ["name"] = "Simple", ["network"] = network, ["address"] = contract, ["currency"] = "Gold" },
        }.ToJsonString();

    (TokenListLoader Loader, Transform Parent) Setup(string? address = User)
    {
        // The configuration address is a dead port, so the context becomes ready without a
        // configuration while list requests go to the fixture server. Address and network are set
        // on the started instance, so this call comes first.
        var context = StartContext(DeadPort.Url, server.BaseUrl);
        context.User.Address = address;
        context.NetworkName = Network.ethereum_test;
        var root = NewObject("List");
        var loader = root.AddComponent<TokenListLoader>();
        return (loader, UiBuilder.Rect(root.Transform, "Rows").Transform);
    }

    [Fact]
    public void Two_templates_alternate_and_tokens_of_other_networks_get_no_row()
    {
        // With ethereum_test set, a row is expected where the network is exactly testnet. Token 3
        // (polygon) and token 5 (Testnet with a capital T) drop out, leaving 1, 2, 4, 6 and 7.
        tokensJson = "[" + string.Join(",",
            Token("1", Simple, "testnet", "One"),
            Token("2", Simple, "testnet", "Two"),
            Token("3", Simple, "polygon", "Elsewhere"),
            Token("4", Gallery, "testnet", "Three"),
            Token("5", Simple, "Testnet", "Case differs"),
            Token("6", Simple, "testnet", "Four"),
            Token("7", Gallery, "testnet", "Five")) + "]";
        var (loader, parent) = Setup();
        var left = TokenRowTemplate.Build(parent, "Left");
        var right = TokenRowTemplate.Build(parent, "Right", mirrored: true);
        var tapped = new List<NftObject>();

        var rows = Run(() => loader.LoadTokens(parent, tapped.Add, false, left, right))!;

        // Templates alternate by rows made, not by place in the list. Token 4 is the fourth record
        // but the third row, so it takes the left template; counting the skipped record would give
        // it the right one.
        Assert.Equal(["One", "Two", "Three", "Four", "Five"],
            rows.Values.Select(r => r.GetComponent<TokenDescriptionLoader>()!.NameText!.Text));
        // The mirrored template right-aligns its texts.
        Assert.Equal([false, true, false, true, false],
            rows.Values.Select(r => r.GetComponent<TokenDescriptionLoader>()!.NameText!.Alignment == TextAnchor.MiddleRight));
        Assert.All(rows.Values, r => Assert.True(r.ActiveSelf));
        Assert.Equal("Bob", rows[(Gallery, new BigInteger(4))].GetComponent<TokenDescriptionLoader>()!.AuthorText!.Text);
        Assert.Equal("/nfts/filter/by-owner-id/" + User, server.Requests.Last.Target);

        // Tapping a row that is not the last shows that the callback gets the row's own token; one
        // bound to the last record would report 7.
        rows[(Simple, new BigInteger(6))].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new BigInteger(6), Assert.Single(tapped).NftId);
    }

    [Fact]
    public void One_template_serves_every_row_and_exclusion_sends_the_loaded_ids()
    {
        tokensJson = "[" + Token("1", Simple, "testnet", "One") + "," + Token("2", Simple, "testnet", "Two") + "]";
        var (loader, parent) = Setup();
        // Setup has to run first, because Instance is the context it starts. The ids appear in the
        // query in this order, joined by a comma.
        NftAppParameters.Instance!.LoadedArObjectIds = [9001, 9003];
        var only = TokenRowTemplate.Build(parent, "Only");

        var rows = Run(() => loader.LoadTokens(parent, null, true, only))!;

        Assert.Equal(2, rows.Count);
        Assert.All(rows.Values, r => Assert.Equal("Only(Clone)", r.Name));
        Assert.Equal("/nfts/filter/by-owner-id/" + User + "?exclude_ar_ids=9001,9003", server.Requests.Last.Target);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_wrong_number_of_templates_fails_before_any_request(int count)
    {
        var (loader, parent) = Setup();
        var templates = Enumerable.Range(0, count).Select(i => TokenRowTemplate.Build(parent, "T" + i)).ToArray();

        Assert.Throws<NotSupportedException>(() => Run(() => loader.LoadTokens(parent, null, false, templates)));
        Assert.Empty(server.Requests.All);
    }

    [Fact]
    public void Nobody_signed_in_gives_no_rows_and_asks_nothing()
    {
        var (loader, parent) = Setup(address: "");

        // The result here is null, not an empty map, so a caller must allow for it before reading
        // the rows.
        Assert.Null(Run(() => loader.LoadTokens(parent, null, false, TokenRowTemplate.Build(parent, "Only"))));
        Assert.True(Logs.Contains(LogLevel.Warning, "User is not authorized. No tokens are loaded."));
        Assert.Empty(server.Requests.All);
    }

    [Theory]
    [InlineData("file", false)]
    [InlineData("http", true)]
    public void Thumbnails_load_only_from_web_addresses(string scheme, bool shown)
    {
        var (_, parent) = Setup();
        var picture = Path.Combine(Folder, "a.png");
        File.WriteAllBytes(picture, DemoImage.Png("a.png"));
        // Both addresses lead to the same picture bytes, so the scheme decides the outcome and not
        // a missing or broken file.
        var url = scheme == "file" ? new Uri(picture).AbsoluteUri : server.BaseUrl + "/a.png";
        var row = TokenRowTemplate.Build(parent, "Only");
        row.SetActive(true);
        var description = row.GetComponent<TokenDescriptionLoader>()!;

        description.FillTokenDescription("Bob", "One", url, "");
        // The return value is ignored because the file case expects no sprite and runs out the
        // three seconds.
        Loop.StepUntil(() => description.Image!.Sprite is not null, 3, realTime: true);

        Assert.Equal(shown, description.Image!.Sprite is not null);
        Assert.Equal(!shown, Logs.Contains(LogLevel.Warning, "not an http or https URL"));
    }
}
