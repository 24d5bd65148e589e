using System.Globalization;
using System.Numerics;

namespace Ovarek.Nft.Wallet;

/// <summary>Amounts as the wallet shows them before the user approves: never rounded to zero. From a millionth of
/// a unit up, six decimals; below that, every digit down to the smallest unit.</summary>
public static class WalletAmounts
{
    const int Shown = 6;

    /// <summary><paramref name="smallest"/> units of 10^-<paramref name="decimals"/>, with the unit's name.</summary>
    public static string Format(BigInteger smallest, int decimals, string unit)
    {
        var negative = smallest.Sign < 0;
        var magnitude = BigInteger.Abs(smallest);
        var digits = decimals;
        if (decimals > Shown && magnitude >= BigInteger.Pow(10, decimals - Shown))
        {
            // Rounded half away from zero to six decimals: from 10^-6 up that is never zero.
            var step = BigInteger.Pow(10, decimals - Shown);
            magnitude = (magnitude + step / 2) / step;
            digits = Shown;
        }
        var text = magnitude.ToString(CultureInfo.InvariantCulture).PadLeft(digits + 1, '0');
        var whole = text[..^digits];
        var fraction = digits > 0 ? text[^digits..].TrimEnd('0') : "";
        var number = fraction.Length > 0 ? whole + "." + fraction : whole;
        return (negative ? "-" : "") + number + " " + unit;
    }

    /// <summary>Wei in the network's currency.</summary>
    public static string Ether(BigInteger wei, string currency) => Format(wei, 18, currency);

    /// <summary>A gas price in gwei, to the wei.</summary>
    public static string Gwei(BigInteger wei) => Format(wei, 9, "gwei");
}
