/*
 * Runs the NFT cache server against a database in the test folder and talks to it through the
 * client services and mappers that the program uses, or through raw HTTP where a request must be
 * wrong. Options supplies the paths, and the tests vary just the seed and the deployed
 * configuration. They cover the demo objects, persistence over a restart, seeding from a local
 * chain's files, and refused requests. Run drives the asynchronous client calls to their result
 * from the test body.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Devstack;

public class NftCacheStandInTests : NftTest
{
    static readonly HttpClient Http = new();

    /// <summary>
    /// The database path is the same on each call within a test, so a second server opens what the
    /// first one wrote. Without arguments both the seed and the configuration point to none.json,
    /// which these tests do not create, and the demo objects are expected.
    /// </summary>
    NftCacheOptions Options(string? seed = null, string? config = null) => new()
    {
        Port = 0,
        DatabasePath = Path.Combine(Folder, "cache.db"),
        SeedPath = seed ?? Path.Combine(Folder, "none.json"),
        DeployedConfigPath = config ?? Path.Combine(Folder, "none.json"),
        ContentFolder = Path.Combine(Folder, "content"),
    };

    [Fact]
    public async Task The_token_bound_objects_of_the_localization_stand_in_have_a_picture_a_model_and_a_video_token()
    {
        await using var server = await NftCacheServer.StartAsync(Options());
        var ars = Run(() => new CacheArService(server.BaseUrl).GetArsAsync(DemoSeed.TokenBoundObjectIds.ToList()))!;
        var objects = ars.Select(a => new ArMapper().Map(a)!).ToList();

        // Compares the order as well as the ids; the checks by position below rely on it.
        Assert.Equal(DemoSeed.TokenBoundObjectIds, objects.Select(o => o.ArId));
        Assert.All(objects, o => Assert.True(o.Published));
        Assert.Equal(new[] { TokenType.Video, TokenType.Image, TokenType.Object3D }, objects.Select(o => o.Nft!.Type));
        Assert.Equal("cube", objects[2].Nft!.AssetPath);
        Assert.All(objects, o => Assert.Equal("eth", o.Nft!.Contract!.Network));
        Assert.True(objects[0].IsForSale);

        // Fetches the address that the mapper produced, as a client would. Decoding the bytes
        // shows that a real picture is served, not just the right content type.
        using var picture = await Http.GetAsync(objects[0].Nft!.ResizedImageUrl);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(TextureLoader.Decode(await picture.Content.ReadAsByteArrayAsync()));
    }

    [Fact]
    public async Task What_a_user_did_is_still_there_after_a_restart_and_nothing_is_seeded_twice()
    {
        // The block ends before the next server starts, so the first has been disposed by the time
        // the database is opened again.
        await using (var server = await NftCacheServer.StartAsync(Options()))
        {
            var users = new CacheUsersService(server.BaseUrl);
            // Upper-cases the address but puts the "0x" prefix back. The name is read below under
            // the address as DemoSeed spells it, so letter case must not lead to a second user.
            Run(() => users.UpdateUserAsync(DemoSeed.Artist.ToUpperInvariant().Replace("0X", "0x"), new UserModelUpdate { Name = "Renamed" }));
            Run(() => new CacheArService(server.BaseUrl).UnbindArFromNftAsync(9001));
        }
        await using (var again = await NftCacheServer.StartAsync(Options()))
        {
            Assert.Equal("Renamed", Run(() => new CacheUsersService(again.BaseUrl).GetUserAsync(DemoSeed.Artist))!.Name);
            // A second round of seeding would bring back the old name or bind the token to object
            // 9001 again.
            Assert.Null(Run(() => new CacheArService(again.BaseUrl).GetArAsync(9001))!.Nft);
        }
    }

    [Fact]
    public async Task The_local_chains_seed_and_deployment_name_the_tokens_and_their_contracts()
    {
        var config = ConfigDocument.Sample();
        // Gives each contract one address per network, so the network of a seeded token can be
        // told from its address alone.
        foreach (var member in ConfigDocument.PerNetworkMembers.Where(m => m.EndsWith("_ADDRESS", StringComparison.Ordinal)))
        {
            var o = (JsonObject)config[member]!;
            // The ending is the length of the member name modulo 90, in two digits: a name of 14
            // characters ends in 14. Names of equal length share an address.
            o["ethereum_main"] = "0x00000000000000000000000000000000000000" + (member.Length % 90).ToString("00");
            // A member that begins with GALL gets 0xTESTGALL, which the second seed token below
            // names in lower case. The suffix filter guarantees enough characters for the slice.
            o["ethereum_test"] = "0xTEST" + member[..4];
        }
        var configPath = Path.Combine(Folder, "deployed-config.json");
        File.WriteAllText(configPath, config.ToJsonString());
        var seedPath = Path.Combine(Folder, "seed.json");
        // The tokens differ on purpose: an id given as a number and as a string, a contract with
        // and without its address, a price as a number and as text. The last one has an id that is
        // no number.
        File.WriteAllText(seedPath, """
            { "accounts": { "alice": "0xAAA", "bob": "0xBBB" },
              "tokens": [
                { "contract": "SIMPLE", "tokenId": 11, "owner": "0xAAA", "creator": "0xBBB", "uri": "http://meta/11.json",
                  "price": 7, "currency": "Gold", "onSale": true, "copies": 1 },
                { "contract": "GALLERY", "contractAddress": "0xtestgall", "tokenId": "12", "owner": "0xBBB", "creator": "0xAAA",
                  "price": "0.5", "priceWei": "500000000000000000", "currency": "Eth", "onSale": false, "copies": 5 },
                { "tokenId": "nope", "contract": "SIMPLE" }
              ] }
            """);

        await using var server = await NftCacheServer.StartAsync(Options(seedPath, configPath));
        var ars = Run(() => new CacheArService(server.BaseUrl).GetArsAsync([9001, 9002, 9003]))!;

        // The tokens take object ids from 9001 upwards in file order. The third, with id "nope",
        // gets none, so 9003 is absent although it was asked for.
        Assert.Equal(new[] { 9001, 9002 }, ars.Select(a => a.Id));
        var simple = ars[0].Nft!;
        Assert.Equal(("11", "7", "Simple", "eth", "Gold"), (simple.Id, simple.Price, simple.Contract!.Name, simple.Contract.Network, simple.Contract.Currency));
        // The names come from the accounts section, matched by address and capitalized: owner
        // 0xAAA is alice, creator 0xBBB is bob. The seed has no token name, so one is made of
        // contract and id.
        Assert.Equal(("Alice", "Bob", "Simple #11"), (simple.Owner!.Name, simple.Author!.Name, simple.Name));
        Assert.Equal(TokenType.Video, new NftMapper().Map(simple)!.Type);
        var gallery = ars[1].Nft!;
        // The address equals the ethereum_test one when case is ignored, hence testnet; the first
        // token gave no address and came out as eth. The price of 0.5 is expected as "0".
        Assert.Equal(("12", "0", "Gallery", "testnet", "Eth"), (gallery.Id, gallery.Price, gallery.Contract!.Name, gallery.Contract.Network, gallery.Contract.Currency));
        Assert.Equal(5, gallery.Total_Quantity);
    }

    [Theory]
    [InlineData("GET", "/ars/filter/by-ids?ar_ids=1,x", null, HttpStatusCode.BadRequest)]
    [InlineData("GET", "/ars/filter/by-ids", null, HttpStatusCode.BadRequest)]
    [InlineData("GET", "/ars/abc", null, HttpStatusCode.NotFound)]
    [InlineData("POST", "/ars", "{not json", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/ars", "{\"id\":9001}", HttpStatusCode.Conflict)]
    [InlineData("POST", "/ars/9001/contracts/0xnone/nfts/1/bind?unique=True", null, HttpStatusCode.NotFound)]
    [InlineData("POST", "/ars/9001/contracts/0xnone/nfts/1.5/bind?unique=True", null, HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "/contracts/" + ConfigDocument.SampleSimple + "/nfts/1", "{\"price\":\"12,5\"}", HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "/contracts/" + ConfigDocument.SampleSimple + "/nfts/1", "{\"price\":{\"value\":\"9\"}}", HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "/contracts/" + ConfigDocument.SampleSimple + "/nfts/1", "{\"price\":[\"9\"]}", HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "/contracts/" + ConfigDocument.SampleSimple + "/nfts/1", "{\"price\":\"9\",\"price\":\"8\"}", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/ars", "{\"id\":5,\"id\":6}", HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "/ars/9001", "{\"name\":\"a\",\"name\":\"b\"}", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/users/x' OR '1'='1", null, HttpStatusCode.NotFound)]
    [InlineData("GET", "/media/..%2Fcache.db", null, HttpStatusCode.NotFound)]
    [InlineData("DELETE", "/ars/424242", null, HttpStatusCode.NotFound)]
    [InlineData("DELETE", "/ars/9003", null, HttpStatusCode.OK)]
    public async Task Requests_that_do_not_fit_are_refused_and_change_nothing(string method, string path, string? body, HttpStatusCode expected)
    {
        // Each case expects to start with three objects, so it cannot share a database with the
        // one that deletes 9003.
        await using var server = await NftCacheServer.StartAsync(Options());
        using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await Http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);

        // Read back through the client after each request. The price was 3 before, so a PATCH that
        // was refused but partly applied would show up here as another value.
        var token = Run(() => new CacheNftService(server.BaseUrl).GetNftAsync(ConfigDocument.SampleSimple, 1))!;
        Assert.Equal("3", token.Price);
        // The accepted DELETE of 9003 leaves two of the three objects; a refused request leaves
        // three.
        Assert.Equal(expected == HttpStatusCode.OK ? 2 : 3, Run(() => new CacheArService(server.BaseUrl).GetArsAsync([9001, 9002, 9003]))!.Count);
    }
}
