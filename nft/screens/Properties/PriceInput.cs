using System.Globalization;

namespace Ovarek.Nft.Screens;

/// <summary>Reads a price or amount typed by the user. One rule in every culture: ASCII digits with at most one
/// "." as the decimal mark. Anything else is refused with a message and never altered, so "1,5" is not read as
/// 15 nor "1e3" as 13. Where "." groups thousands (de-DE), "1.500" means 1500 to the user, so a "." followed by
/// exactly three digits is refused there rather than read as 1.5. Zero is refused: nothing is sold for nothing.
/// Trader tokens are sold in whole units that the contract takes as a 32-bit number.</summary>
public static class PriceInput
{
    public const string UnparsableLog = "Unable to parse the price.";
    public const string NegativeLog = "Price is not supposed to be lesser than 0.";

    public const string EmptyMessage = "Enter a price.";
    public const string NegativeMessage = "The price cannot be negative.";
    public const string ZeroMessage = "The price must be above 0.";
    public const string TooLargeMessage = "The price is too large.";
    public const string WholeUnitsMessage = "This token is sold in whole units.";

    public readonly record struct Outcome(decimal Price, string? Message, bool IsNumber = true)
    {
        public bool IsValid => Message is null;
    }

    public static Outcome Read(string? text, bool wholeUnits, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return new(0, EmptyMessage, IsNumber: false);

        var example = wholeUnits ? "12" : "12.5";
        if (trimmed[0] == '-' && IsPlainNumber(trimmed[1..])) return new(0, NegativeMessage);
        if (!IsPlainNumber(trimmed))
            return new(0, $"Enter a number with \".\" as the decimal mark, like {example}.", IsNumber: false);
        if (LooksGrouped(trimmed, culture))
        {
            var whole = trimmed.Replace(".", "", StringComparison.Ordinal);
            return new(0, $"Is \"{trimmed}\" meant as {whole}? Type {whole}, or {trimmed}0 for a price with decimals.", IsNumber: false);
        }
        // A plain number that does not parse has more digits than the decimal type holds.
        if (!decimal.TryParse(trimmed, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var price))
            return new(0, TooLargeMessage);
        if (price == 0) return new(0, ZeroMessage);
        if (wholeUnits && decimal.Truncate(price) != price) return new(price, WholeUnitsMessage);
        if (wholeUnits && price > int.MaxValue) return new(price, TooLargeMessage);
        return new(price, null);
    }

    /// <summary>ASCII digits with at most one ".", and at least one digit.</summary>
    static bool IsPlainNumber(string s)
    {
        int points = 0, digits = 0;
        foreach (var c in s)
        {
            if (c == '.') points++;
            else if (c is >= '0' and <= '9') digits++;
            else return false;
        }
        return points <= 1 && digits > 0;
    }

    /// <summary>A "." with one to three digits before it and exactly three after, where the culture groups
    /// thousands with ".".</summary>
    static bool LooksGrouped(string s, CultureInfo culture)
    {
        if (culture.NumberFormat.NumberGroupSeparator != ".") return false;
        int point = s.IndexOf('.');
        return point is > 0 and <= 3 && s.Length - point - 1 == 3;
    }
}
