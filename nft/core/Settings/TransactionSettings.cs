/*
 * Reports both buying and selling as available, whatever the token.
 */
namespace Ovarek.Nft.Core;

public sealed class TransactionSettings
{
    public bool IsBuyButtonAvailable { get; } = true;
    public bool IsSellButtonAvailable { get; } = true;
}
