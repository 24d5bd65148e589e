/*
 * Gives two opposite visibility flags, so owner and non-owner details never show together.
 */
namespace Ovarek.Nft.Core;

public sealed class OwnerSettings(bool isOwner)
{
    public bool IsOwnerInformationVisible { get; } = isOwner;
    public bool IsNotOwnerInformationVisible { get; } = !isOwner;
}
