using System.Numerics;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Cache;

/// <summary>The three cache clients against the cache stand-in over loopback: what each request carries, and
/// what comes back.</summary>
public class CacheClientTests(StandIns standIns) : NftTest, IClassFixture<StandIns>
{
    const string Simple = ConfigDocument.SampleSimple;
    const string Artist = DemoSeed.Artist;

    CacheArService Ars => new(standIns.Cache.BaseUrl);
    CacheNftService Nfts => new(standIns.Cache.BaseUrl);
    CacheUsersService Users => new(standIns.Cache.BaseUrl);

    /// <summary>
    /// Evaluated at each read: check it straight after the call in question, because the next
    /// request replaces it.
    /// </summary>
    RecordedRequest Last => standIns.CacheRequests.Last;

    [Fact]
    public void Ar_records_by_ids_join_the_ids_and_an_empty_list_asks_nothing()
    {
        // All three ids go out in the given order. There is no record for 12, so the answer skips
        // it and still has 9003 ahead of 9001.
        var found = Run(() => Ars.GetArsAsync([9003, 12, 9001]));
        Assert.Equal(("GET", "/ars/filter/by-ids?ar_ids=9003,12,9001"), (Last.Method, Last.Target));
        Assert.Equal(new[] { 9003, 9001 }, found!.Select(a => a.Id));

        // Without this, the request above would still be in the log and the emptiness check would
        // fail.
        standIns.CacheRequests.Clear();
        Assert.Empty(Run(() => Ars.GetArsAsync(new List<int>()))!);
        Assert.Empty(standIns.CacheRequests.All);
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void Binding_posts_without_a_body_and_writes_the_unique_flag(bool unique, string written)
    {
        var id = unique ? 501 : 502;
        Run(() => Ars.CreateArAsync(new ArModelCreate { Id = id, Published = true }));
        Assert.Equal(("POST", "/ars", $"{{\"id\":{id},\"published\":true}}"), (Last.Method, Last.Target, Last.Body));

        var bound = Run(() => Ars.BindArToNftAsync(id, Simple, new BigInteger(4), unique));
        // The flag is written as .NET prints a bool, with a capital. The empty body and null
        // content type show that the POST carries no content at all.
        Assert.Equal(("POST", $"/ars/{id}/contracts/{Simple}/nfts/4/bind?unique={written}", "", null),
            (Last.Method, Last.Target, Last.Body, Last.ContentType));
        Assert.Equal("4", bound!.Nft!.Id);

        var unbound = Run(() => Ars.UnbindArFromNftAsync(id));
        Assert.Equal(("POST", $"/ars/{id}/unbind"), (Last.Method, Last.Target));
        Assert.Null(unbound!.Nft);

        Run(() => Ars.DeleteArAsync(id));
        Assert.Equal(("DELETE", $"/ars/{id}"), (Last.Method, Last.Target));
        // Reading a deleted record gives null and a logged warning, not an exception.
        Assert.Null(Run(() => Ars.GetArAsync(id)));
        Assert.True(Logs.Contains(LogLevel.Warning, "NotFound: "));
    }

    [Fact]
    public void A_unique_binding_takes_the_token_off_the_other_objects()
    {
        Run(() => Ars.CreateArAsync(new ArModelCreate { Id = 601 }));
        Run(() => Ars.CreateArAsync(new ArModelCreate { Id = 602 }));
        // With the flag false, token 4 may sit on two objects at once, which sets up the state the
        // unique binding must undo.
        Run(() => Ars.BindArToNftAsync(601, Simple, 4, false));
        Run(() => Ars.BindArToNftAsync(602, Simple, 4, false));
        Assert.All(Run(() => Ars.GetArsAsync([601, 602]))!, a => Assert.Equal("4", a.Nft?.Id));

        // 602 already holds token 4, so the visible effect of this call is that 601 loses it.
        Run(() => Ars.BindArToNftAsync(602, Simple, 4, true));
        var both = Run(() => Ars.GetArsAsync([601, 602]))!;
        Assert.Null(both.Single(a => a.Id == 601).Nft);
        Assert.Equal("4", both.Single(a => a.Id == 602).Nft?.Id);
    }

    [Fact]
    public void Publishing_patches_the_flag_alone()
    {
        // Only Published is set, and the body holds nothing else: members left unset are omitted,
        // not sent as null.
        var updated = Run(() => Ars.UpdateArAsync(9002, new ArModelUpdate { Published = false }));
        Assert.Equal(("PATCH", "/ars/9002", "{\"published\":false}", "application/json"), (Last.Method, Last.Target, Last.Body, Last.ContentType));
        Assert.False(updated!.Published);
        // The token binding has to survive a patch that does not mention it.
        Assert.NotNull(updated.Nft);
        Run(() => Ars.UpdateArAsync(9002, new ArModelUpdate { Published = true }));

        // An update without an id matches no record. It is still sent, as a one-element array, and
        // the answer is an empty list, not null.
        Assert.Empty(Run(() => Ars.PatchArsAsync([new ArModelUpdate { Published = true }]))!);
        Assert.Equal(("PATCH", "/ars", "[{\"published\":true}]"), (Last.Method, Last.Target, Last.Body));
    }

    [Fact]
    public void A_users_tokens_leave_out_those_bound_to_the_excluded_objects_only_when_asked()
    {
        // An empty exclusion list must add no query string at all.
        var all = Run(() => Nfts.GetNftsAsync(Artist, []))!;
        Assert.Equal(("GET", $"/nfts/filter/by-owner-id/{Artist}"), (Last.Method, Last.Target));
        var unplaced = Run(() => Nfts.GetNftsAsync(Artist, [9001, 9003]))!;
        Assert.Equal($"/nfts/filter/by-owner-id/{Artist}?exclude_ar_ids=9001,9003", Last.Target);

        // Token 1 is in the full list and disappears once 9001 and 9003 are excluded. Token 4
        // stays, even if another test has bound it to an object that is not in that list.
        Assert.Contains(all, t => t.Id == "1");
        Assert.DoesNotContain(unplaced, t => t.Id is "1" or "3");
        Assert.Contains(unplaced, t => t.Id == "4");
    }

    [Fact]
    public void Texts_in_paths_are_escaped()
    {
        // Unescaped, the slash would start a new path segment and the question mark a query. An
        // unknown owner gives an empty list, and null exclusions add no query, just as an empty
        // list does.
        Assert.Empty(Run(() => Nfts.GetNftsAsync("a b/c?d", null))!);
        Assert.Equal("/nfts/filter/by-owner-id/a%20b%2Fc%3Fd", Last.Target);
        Assert.Empty(Run(() => Ars.GetArsAsync("x' OR '1'='1", null))!);
        Assert.Equal("/ars/filter/by-owner-id/x%27%20OR%20%271%27%3D%271", Last.Target);
    }

    [Fact]
    public void A_token_update_writes_invariant_prices_and_null_for_missing_members()
    {
        var mapper = new NftMapper();
        // The record goes through the mapper to the model and back into an update, so this covers
        // both directions of the mapping.
        var token = mapper.Map(Run(() => Nfts.GetNftAsync(Simple, 4)))!;
        Assert.Equal(("GET", $"/contracts/{Simple}/nfts/4"), (Last.Method, Last.Target));
        // A fractional price shows which decimal separator is used: the body must read 12.5, with
        // a point.
        token.Price = 12.5m;
        // Unlike an object update, a token update does write missing members, here as
        // "author_id":null.
        token.Author = null;

        var answer = Run(() => Nfts.UpdateNftAsync(Simple, token.NftId, mapper.MapToUpdate(token)!));
        Assert.Equal("PATCH", Last.Method);
        Assert.Equal($"{{\"owner_id\":\"{Artist}\",\"author_id\":null,\"price\":\"12.5\"}}", Last.Body);
        Assert.Equal("12.5", answer!.Price);
        Assert.Equal(Artist, answer.Author?.Id); // an absent member leaves the stored one
    }

    [Fact]
    public void Tokens_can_be_created_read_and_deleted_per_contract()
    {
        var created = Run(() => Nfts.CreateNftAsync(Simple, new NftModelCreate { Id = "77", Owner_Id = Artist, Price = "1.25" }));
        Assert.Equal(("POST", $"/contracts/{Simple}/nfts"), (Last.Method, Last.Target));
        Assert.Equal("{\"id\":\"77\",\"owner_id\":\"" + Artist + "\",\"author_id\":null,\"price\":\"1.25\"}", Last.Body);
        Assert.Equal(("77", "Simple"), (created!.Id, created.Contract?.Name));
        Assert.Null(Run(() => Nfts.CreateNftAsync(Simple, new NftModelCreate { Id = "77" }))); // taken: 409

        // The first delete succeeds; repeating it on the missing token throws, whereas a failed
        // create or read comes back as null.
        Run(() => Nfts.DeleteNftAsync(Simple, 77));
        Assert.Equal(("DELETE", $"/contracts/{Simple}/nfts/77"), (Last.Method, Last.Target));
        Assert.ThrowsAny<HttpRequestException>(() => Run(() => Nfts.DeleteNftAsync(Simple, 77)));
    }

    [Fact]
    public void User_ids_go_lower_case_to_a_read_and_unchanged_to_an_update_and_match_either_way()
    {
        var mixed = "0xAbCdEf0123456789aBcDeF0123456789AbCdEf01";
        Assert.NotNull(Run(() => Users.CreateUserAsync(new UserModelCreate { Id = mixed, Name = "Mixed" })));
        Assert.Equal(("POST", "/users", "{\"id\":\"" + mixed + "\",\"name\":\"Mixed\"}"), (Last.Method, Last.Target, Last.Body));

        Assert.Equal("Mixed", Run(() => Users.GetUserAsync(mixed))!.Name);
        Assert.Equal("/users/" + mixed.ToLowerInvariant(), Last.Target);

        Assert.Equal("Renamed", Run(() => Users.UpdateUserAsync(mixed, new UserModelUpdate { Name = "Renamed" }))!.Name);
        Assert.Equal(("PATCH", "/users/" + mixed, "{\"name\":\"Renamed\"}"), (Last.Method, Last.Target, Last.Body));

        // Upper-casing also turns the prefix into 0X, so that is put back and only the hex digits
        // differ in case.
        Run(() => Users.DeleteUserAsync(mixed.ToUpperInvariant().Replace("0X", "0x")));
        Assert.Null(Run(() => Users.GetUserAsync(mixed)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_user_request_without_an_id_is_not_sent(string? id)
    {
        standIns.CacheRequests.Clear();
        Assert.Null(Run(() => Users.GetUserAsync(id)));
        Assert.Null(Run(() => Users.UpdateUserAsync(id, new UserModelUpdate())));
        Run(() => Users.DeleteUserAsync(id));
        Assert.Empty(standIns.CacheRequests.All);
        // The messages must come in call order: read, update, delete. The update's line has no
        // full stop, and the comparison is exact.
        Assert.Equal(new[] { "User id is not specified.", "User id is not specified", "User id is not specified." },
            Logs.At(LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void An_ar_record_without_a_token_has_none()
    {
        Run(() => Ars.CreateArAsync(new ArModelCreate { Id = 701 }));
        var record = Run(() => Ars.GetArAsync(701))!;
        Assert.Null(record.Nft);
        // The mapper must pass the missing token on as null and not build an empty one.
        Assert.Null(new ArMapper().Map(record)!.Nft);
    }
}
