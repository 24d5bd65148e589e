using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

/// <summary>Token records to tokens and back. Prices travel in the invariant culture, whatever the
/// device's culture, so that a German phone and the service agree on "12.5".</summary>
public class NftMapper : INftMapper
{
    readonly UserMapper _userMapper = new();
    readonly ContractMapper _contractMapper = new();

    public NftObject? Map(NftModel? model)
    {
        if (model is null) return null;
        var token = new NftObject
        {
            // An absent or malformed id is the caller's error, not a token with id −1.
            NftId = BigInteger.Parse(model.Id ?? throw new FormatException("The token record has no id."),
                NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            Name = model.Name ?? "",
            Description = model.Description ?? "",
            Owner = _userMapper.Map(model.Owner),
            Author = _userMapper.Map(model.Author),
            ResizedImageUrl = model.Image_Url ?? "",
            OriginalImageUrl = model.Image_Original_Url ?? "",
            ThumbnailImageUrl = model.Image_Thumbnail_Url ?? "",
            ImageTimestampUnix = ToUnixSeconds(model.Image_Timestamp),
            Price = ParsePrice(model.Price),
            Ar3DModelId = model.Kv_model_id ?? "",
            AnimationPath = model.Animation_Url ?? "",
            Contract = _contractMapper.Map(model.Contract),
            TotalAmount = model.Total_Quantity,
        };
        return token;
    }

    public NftModelCreate? MapToCreate(NftObject? token) => token is null ? null : new NftModelCreate
    {
        Id = token.NftId.ToString(CultureInfo.InvariantCulture),
        Owner_Id = token.Owner?.Address,
        Author_Id = token.Author?.Address,
        Price = FormatPrice(token.Price),
    };

    public NftModelUpdate? MapToUpdate(NftObject? token) => token is null ? null : new NftModelUpdate
    {
        Owner_Id = token.Owner?.Address,
        Author_Id = token.Author?.Address,
        Price = FormatPrice(token.Price),
    };

    /// <summary>A wire price: "." as separator, no grouping; anything else reads as 0.</summary>
    public static decimal ParsePrice(string? text) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var price) ? price : 0m;

    public static string FormatPrice(decimal price) => price.ToString(CultureInfo.InvariantCulture);

    static string ToUnixSeconds(string? timestamp)
    {
        if (string.IsNullOrWhiteSpace(timestamp)) return "";
        return DateTimeOffset.TryParse(timestamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var time)
            ? time.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)
            : "";
    }
}
