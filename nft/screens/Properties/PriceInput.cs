using System.Globalization;

namespace Ovarek.Nft.Screens;

/// <summary>Reads a price typed by the user. The decimal mark is "." or the culture's own, as the text input lets
/// either in; group separators are refused, so "1,5" is never read as 15. Trader tokens are sold in whole units
/// that the contract takes as a 32-bit number.</summary>
public static class PriceInput
{
    public const string UnparsableLog = "Unable to parse the price.";
    public const string NegativeLog = "Price is not supposed to be lesser than 0.";

    public readonly record struct Outcome(decimal Price, string? Message, bool IsNumber = true)
    {
        public bool IsValid => Message is null;
    }

    public static Outcome Read(string? text, bool wholeUnits, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return new(0, "Enter a price.", IsNumber: false);

        var mark = culture.NumberFormat.NumberDecimalSeparator;
        var normal = mark.Length == 1 && mark != "." ? trimmed.Replace(mark[0], '.') : trimmed;
        if (!IsPlainNumber(normal))
        {
            var example = wholeUnits ? "12" : "12" + mark + "5";
            return new(0, $"Enter a number, like {example}.", IsNumber: false);
        }
        // A plain number that does not parse has more digits than the decimal type holds.
        if (!decimal.TryParse(normal, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var price))
            return new(0, "The price is too large.");
        if (price < 0) return new(price, "The price cannot be negative.");
        if (wholeUnits && decimal.Truncate(price) != price) return new(price, "This token is sold in whole units.");
        if (wholeUnits && price > int.MaxValue) return new(price, "The price is too large.");
        return new(price, null);
    }

    /// <summary>ASCII digits with at most one "." and an optional leading minus.</summary>
    static bool IsPlainNumber(string s)
    {
        int start = s[0] == '-' ? 1 : 0, points = 0, digits = 0;
        for (int i = start; i < s.Length; i++)
        {
            if (s[i] == '.') points++;
            else if (s[i] is >= '0' and <= '9') digits++;
            else return false;
        }
        return points <= 1 && digits > 0;
    }
}
