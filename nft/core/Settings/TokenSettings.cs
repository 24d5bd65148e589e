namespace Ovarek.Nft.Core;

/// <summary>What depends on the number of copies: both true for a multi-copy token.</summary>
public sealed class TokenSettings(bool isMultiCopy)
{
    public bool IsPropertiesRemainingVisible { get; } = isMultiCopy;
    public bool IsBuyAmountVisible { get; } = isMultiCopy;
}
