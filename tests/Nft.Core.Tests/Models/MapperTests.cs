/*
 * Checks the mapping between wire records and the objects the app works with, in both directions,
 * and the texts those objects show. Record builds a small valid token record, and each mapping
 * test changes only the members it is about. Wire values must read the same under any culture
 * while display texts follow the current one, so InCulture runs such checks under a chosen culture
 * and restores the previous one. Sale state, short addresses, enumeration descriptions and money
 * texts are also checked directly, without a mapper.
 */
using System.Globalization;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Models;

public class MapperTests : NftTest
{
    readonly NftMapper mapper = new();

    /// <summary>
    /// Id and price are strings on the wire, so the defaults must be parseable: a bad id makes Map
    /// throw, whereas a bad price becomes 0.
    /// </summary>
    static NftModel Record(string? price = "1", string? model = null, string? animation = null, string? timestamp = null) => new()
    {
        Id = "42",
        Name = "n",
        Price = price,
        Kv_model_id = model,
        Animation_Url = animation,
        Image_Url = "https://img/resized.png",
        Image_Timestamp = timestamp,
        Total_Quantity = 1,
        Contract = new ContractModel { Name = "Simple", Currency = "Gold", Network = "eth", Address = "0xc" },
    };

    /// <summary>
    /// A non-empty model id wins, then an animation URL that ends in lower-case ".mp4", then the
    /// image. "clip.MP4" and "clip.mp4.txt" both miss the second rule and fall back to the resized
    /// image; an empty model id counts as none.
    /// </summary>
    [Theory]
    [InlineData("fox", "https://v/clip.mp4", TokenType.Object3D, "fox")]
    [InlineData("", "https://v/clip.mp4", TokenType.Video, "https://v/clip.mp4")]
    [InlineData(null, "https://v/clip.MP4", TokenType.Image, "https://img/resized.png")]
    [InlineData(null, "https://v/clip.mp4.txt", TokenType.Image, "https://img/resized.png")]
    [InlineData(null, null, TokenType.Image, "https://img/resized.png")]
    public void A_tokens_type_and_asset_path_follow_its_model_id_then_its_video(string? model, string? animation, TokenType type, string asset)
    {
        var token = mapper.Map(Record(model: model, animation: animation))!;
        Assert.Equal(type, token.Type);
        Assert.Equal(asset, token.AssetPath);
    }

    /// <summary>
    /// Remaining copies matter only when there are several: 1 in total with 0 remaining is for
    /// sale, 3 in total with 0 remaining is not. A total of 0 is never for sale, even with 5 said
    /// to remain.
    /// </summary>
    [Theory]
    [InlineData(5, true, 1, 0, true)]
    [InlineData(5, true, 3, 2, true)]
    [InlineData(5, true, 3, 0, false)]
    [InlineData(5, false, 1, 0, false)]
    [InlineData(0, true, 1, 0, false)]
    [InlineData(5, true, 0, 5, false)]
    public void An_ar_object_is_for_sale_only_when_published_priced_and_with_copies_left(int price, bool published, int total, int remaining, bool forSale)
    {
        var ar = new ArObject
        {
            Published = published,
            Nft = new NftObject { Price = price, TotalAmount = total, RemainingAmount = remaining, Contract = new Contract { Currency = "Gold" } },
        };
        Assert.Equal(forSale, ar.IsForSale);
        Assert.Equal(forSale ? "5 <size=16>Gold</size>" : "Not for sale", ar.PriceWithCurrencySmallerFont);
        Assert.Equal(forSale ? "5 Gold" : "Not for sale", ar.PriceWithCurrencyOriginalFont);
        // An object without a token must answer false instead of throwing.
        Assert.False(new ArObject().IsForSale);
    }

    /// <summary>
    /// The two ends may overlap: "0xABCDEF" leaves six characters after 0x, of which the first four
    /// are ABCD and the last four CDEF. A null or empty address gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("0x1234567890abcdef1234567890abcdef12345678", "1234...5678")]
    [InlineData("0xABCDEF", "ABCD...CDEF")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_short_address_keeps_four_characters_after_0x_and_the_last_four(string? address, string expected) =>
        Assert.Equal(expected, new User { Address = address }.ShortAddress);

    /// <summary>
    /// Wire prices take a point as the decimal sign and no group separators, so "12,5" and
    /// "1,000.5" are read as 0, even under a culture that writes them that way. Display texts keep
    /// at most six decimals: 0.1234567 is written back in full but shown as 0,123457 under de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", "12.5", 12.5, "12.5", "12.5 Gold")]
    [InlineData("de-DE", "12.5", 12.5, "12.5", "12,5 Gold")]
    [InlineData("de-DE", "12,5", 0, "0", "0 Gold")]
    [InlineData("en-US", "1,000.5", 0, "0", "0 Gold")]
    [InlineData("de-DE", "0.1234567", 0.1234567, "0.1234567", "0,123457 Gold")]
    [InlineData("en-US", "twelve", 0, "0", "0 Gold")]
    [InlineData("en-US", null, 0, "0", "0 Gold")]
    public void Wire_prices_are_invariant_whatever_the_culture_and_display_texts_follow_it(
        string culture, string? wire, double expected, string written, string shown)
    {
        InCulture(culture, () =>
        {
            var token = mapper.Map(Record(price: wire))!;
            // Attribute arguments cannot be decimals, so the expected price arrives as a double
            // and is converted here.
            Assert.Equal((decimal)expected, token.Price);
            Assert.Equal(written, mapper.MapToCreate(token)!.Price);
            Assert.Equal(written, mapper.MapToUpdate(token)!.Price);
            // A price of 0 is not for sale and shows that text instead of an amount; the
            // replacement lets one expected column cover those rows too.
            Assert.Equal(shown, new ArObject { Published = true, Nft = token }.PriceWithCurrencyOriginalFont.Replace("Not for sale", "0 Gold"));
        });
    }

    static void InCulture(string culture, Action check)
    {
        // Restored in a finally block because a failed assertion throws, and the changed culture
        // would otherwise stay on the thread.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { check(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// 12:00 at +02:00 is 10:00 UTC, so the first two rows name the same instant and give the same
    /// seconds. Text that is no date gives an empty string, not an error.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T10:00:00Z", "1714557600")]
    [InlineData("2024-05-01T12:00:00+02:00", "1714557600")]
    [InlineData("yesterday", "")]
    [InlineData(null, "")]
    public void An_image_time_stamp_becomes_unix_seconds_or_nothing(string? timestamp, string expected) =>
        Assert.Equal(expected, mapper.Map(Record(timestamp: timestamp))!.ImageTimestampUnix);

    [Theory]
    [InlineData(null)]
    [InlineData("4x")]
    public void A_token_record_without_a_proper_id_is_an_error_for_the_caller(string? id) =>
        Assert.Throws<FormatException>(() => mapper.Map(new NftModel { Id = id }));

    [Fact]
    public void Records_map_member_by_member_and_back()
    {
        var model = Record();
        // The user's Id becomes the address in the app, and goes back out as Owner_Id and
        // Author_Id when the token is written.
        model.Owner = new UserModel { Id = "0xowner", Name = "" };
        model.Author = new UserModel { Id = "0xauthor", Name = "Author" };
        model.Image_Original_Url = "https://img/original.png";
        model.Image_Thumbnail_Url = "https://img/thumb.png";
        var ar = new ArMapper().Map(new ArModel { Id = 9001, Published = true, Nft = model })!;

        Assert.Equal((9001, true), (ar.ArId, ar.Published));
        var token = ar.Nft!;
        // The cast gives this tuple the int element of the literal 42, so that both tuples have
        // the same type.
        Assert.Equal((42, "n", "https://img/original.png", "https://img/thumb.png"), ((int)token.NftId, token.Name, token.OriginalImageUrl, token.ThumbnailImageUrl));
        Assert.Equal(("Simple", "eth", "0xc", "Gold"), (token.Contract!.Name, token.Contract.Network, token.Contract.Address, token.Contract.Currency));
        Assert.Equal(("0xowner", "Author"), (token.OwnerDisplayValue, token.AuthorDisplayValue)); // an empty name shows the address

        var create = new ArMapper().MapToCreate(ar)!;
        Assert.Equal((9001, true), (create.Id, create.Published));
        var nftCreate = mapper.MapToCreate(token)!;
        Assert.Equal(("42", "0xowner", "0xauthor"), (nftCreate.Id, nftCreate.Owner_Id, nftCreate.Author_Id));
        Assert.Equal("Author", new UserMapper().MapToUpdate(new UserMapper().Map(model.Author))!.Name);
        Assert.Null(new ArMapper().Map(null));
    }

    [Fact]
    public void A_token_without_author_or_owner_shows_empty_texts_and_writes_none()
    {
        var token = new NftObject();
        Assert.Equal(("", ""), (token.AuthorDisplayValue, token.OwnerDisplayValue));
        // Missing users are written as null ids, although their display values are empty strings.
        var update = mapper.MapToUpdate(token)!;
        Assert.Null(update.Owner_Id);
        Assert.Null(update.Author_Id);
    }

    /// <summary>
    /// These descriptions are wire names that must not be guessed from the member: plain "polygon"
    /// belongs to polygon_test, while polygon_main is "mainnet_polygon".
    /// </summary>
    [Theory]
    [InlineData(Network.ethereum_main, "eth")]
    [InlineData(Network.ethereum_test, "testnet")]
    [InlineData(Network.polygon_main, "mainnet_polygon")]
    [InlineData(Network.polygon_test, "polygon")]
    [InlineData(OperationStatus.Linked, "Linked")]
    [InlineData(TransactionStatus.DroppedAndReplaced, "Dropped & Replaced")]
    public void Enumeration_members_read_their_description_or_their_name(Enum value, string expected) =>
        Assert.Equal(expected, EnumUtility.GetDescriptionFromEnumValue(value));

    [Fact]
    public void Money_texts_use_the_selected_networks_currency_when_the_contract_names_none()
    {
        InCulture("en-US", () =>
        {
            // A negative amount reads as "Unknown" even with a currency given. An empty and a null
            // currency are treated alike. The culture is fixed because the decimal sign of 1.5
            // follows it.
            Assert.Equal("Unknown", DecimalUtils.GetValueWithOriginalFont(-1, "Eth"));
            Assert.Equal("1.5 Eth", DecimalUtils.GetValueWithOriginalFont(1.5m, ""));
            Assert.Equal("2 <size=16>Eth</size>", DecimalUtils.GetValueWithSmallerFont(2m, null));
        });
    }
}
