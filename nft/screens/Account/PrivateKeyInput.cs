namespace Ovarek.Nft.Screens;

/// <summary>Reads a typed private key: blanks around and inside are dropped, a "0x" prefix is optional, and what
/// remains must be 64 hexadecimal digits. The refusal texts never contain the key.</summary>
public static class PrivateKeyInput
{
    public const int HexDigits = 64;
    public const string EmptyMessage = "Enter your private key.";
    public const string LengthMessageTemplate = "A private key has 64 hexadecimal digits; this one has {0}.";
    public const string DigitsMessage = "A private key holds only the digits 0-9 and the letters a-f.";

    /// <summary>The key as 64 lower-case digits without a prefix, or none with the reason in <paramref name="refusal"/>.</summary>
    public static string? Normalize(string? typed, out string? refusal)
    {
        var compact = new string((typed ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (compact.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) compact = compact[2..];
        refusal = compact.Length == 0 ? EmptyMessage
            : !compact.All(Uri.IsHexDigit) ? DigitsMessage
            : compact.Length != HexDigits ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LengthMessageTemplate, compact.Length)
            : null;
        return refusal is null ? compact.ToLowerInvariant() : null;
    }
}
