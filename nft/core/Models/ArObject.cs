/*
 * Holds an AR object with its token and works out whether it is for sale, which decides if the
 * price texts show an amount or the not-for-sale text.
 */
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts.Models;

public class ArObject
{
    /// <summary>The object id that the localization server gave the anchored object.</summary>
    public int ArId { get; set; }
    public bool Published { get; set; }
    public NftObject? Nft { get; set; }

    /// <summary>
    /// With several copies, RemainingAmount must be above its initial 0: Price 2 and TotalAmount 5
    /// stay off sale until the supply is filled in. A single copy ignores it.
    /// </summary>
    public bool IsForSale =>
        Nft is not null && Nft.Price > 0 && Published &&
        (Nft.TotalAmount == 1 || (Nft.TotalAmount > 1 && Nft.RemainingAmount > 0));

    public string PriceWithCurrencySmallerFont =>
        IsForSale ? DecimalUtils.GetValueWithSmallerFont(Nft!.Price, Nft.Contract?.Currency) : Constants.NotForSale;

    public string PriceWithCurrencyOriginalFont =>
        IsForSale ? DecimalUtils.GetValueWithOriginalFont(Nft!.Price, Nft.Contract?.Currency) : Constants.NotForSale;
}
