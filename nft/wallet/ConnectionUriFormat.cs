using System.Globalization;

namespace Ovarek.Nft.Wallet;

/// <summary>The "wc:" connection URI: "wc:" topic "@" version, then "&amp;"-separated parameters, among them
/// "chainId=eip155:" and the chain id. Every field is bounded: a URI comes from outside (pasted, scanned) and its
/// topic ends up in stored sessions.</summary>
public static class ConnectionUriFormat
{
    public const int MaxLength = 512;
    /// <summary>A topic or key is 32 bytes in hexadecimal digits.</summary>
    public const int MaxHexLength = 64;
    const string ChainPrefix = "chainId=eip155:";
    const string KeyPrefix = "symKey=";

    /// <summary>The topic and chain id, or a <see cref="FormatException"/> that says what is wrong.</summary>
    public static (string Topic, int ChainId) Parse(string? uri)
    {
        if (string.IsNullOrWhiteSpace(uri) || !uri.StartsWith("wc:", StringComparison.Ordinal))
            throw new FormatException("A connection URI starts with \"wc:\".");
        if (uri.Length > MaxLength)
            throw new FormatException($"The connection URI is longer than {MaxLength} characters.");
        var at = uri.IndexOf('@');
        var topic = at > 3 ? uri[3..at] : "";
        if (!IsHex(topic)) throw new FormatException("The connection URI has no topic.");
        var parameters = uri.Split(['?', '&']).Skip(1).ToList();
        if (parameters.FirstOrDefault(p => p.StartsWith(KeyPrefix, StringComparison.Ordinal)) is { } key && !IsHex(key[KeyPrefix.Length..]))
            throw new FormatException("The connection URI's key is not a key.");
        var chain = parameters.FirstOrDefault(p => p.StartsWith(ChainPrefix, StringComparison.Ordinal));
        if (chain is null) throw new FormatException("The connection URI names no chain.");
        // Digits only: no sign, blank or exponent, and a chain id is above zero.
        var digits = chain[ChainPrefix.Length..];
        if (digits.Length is 0 or > 10 || !digits.All(char.IsAsciiDigit)
            || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var chainId) || chainId <= 0)
        {
            throw new FormatException("The connection URI's chain id is not a chain id.");
        }

        return (topic, chainId);
    }

    /// <summary>A topic or key as the URI carries it: 1 to 64 hexadecimal digits.</summary>
    public static bool IsHex(string? text) => text is { Length: > 0 and <= MaxHexLength } && text.All(Uri.IsHexDigit);
}
