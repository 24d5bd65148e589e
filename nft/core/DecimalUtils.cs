/*
 * Both public methods call Format and differ only in whether the unit, never the amount, gets the
 * smaller font.
 */
using System.Globalization;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;

namespace Ovarek.Nft.Core;

/// <summary>Money and balance texts for display, in the current culture; −1 is an unknown amount.</summary>
public static class DecimalUtils
{
    public static string GetValueWithOriginalFont(decimal balance, string? currency) =>
        Format(balance, currency, smallerFont: false);

    public static string GetValueWithSmallerFont(decimal balance, string? currency) =>
        Format(balance, currency, smallerFont: true);

    static string Format(decimal balance, string? currency, bool smallerFont)
    {
        // Without a currency the app's network decides; without app parameters it is
        // ethereum_main, hence "Eth".
        if (string.IsNullOrEmpty(currency))
            currency = Constants.Currencies[NftAppParameters.Instance?.NetworkName ?? Network.ethereum_main];
        if (balance == -1) return Constants.Unknown;
        // At most six decimals, without trailing zeros: 1.50 gives 1.5 and 0.0000004 gives 0.
        var amount = balance.ToString("0.######", CultureInfo.CurrentCulture);
        var unit = smallerFont ? string.Format(CultureInfo.InvariantCulture, Constants.CurrencySmallerFontTemplate, currency) : currency;
        return amount + " " + unit;
    }
}
