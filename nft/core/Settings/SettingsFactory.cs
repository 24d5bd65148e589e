/*
 * Builds the screens' settings from a token's copy count, contract name and owner, comparing the
 * owner with the signed-in user.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;

namespace Ovarek.Nft.Core;

public sealed class SettingsFactory : ISettingsFactory
{
    const string GalleryContractName = "Gallery";

    public TokenSettings CreateTokenSettings(NftObject? token)
    {
        if (token is null)
        {
            Log.Error("Unable to create token settings. Token is null.");
            throw new ArgumentNullException(nameof(token));
        }
        // One copy gives false and two give true; a count of 0 also counts as not multi-copy.
        return new TokenSettings(token.TotalAmount > 1);
    }

    public TransactionSettings CreateTransactionSettings(NftObject? token)
    {
        // A null token is only logged here, because the result does not depend on the token.
        if (token is null) Log.Error("Unable to create transaction settings. Token is null");
        return new TransactionSettings();
    }

    public GallerySettings CreateGallerySettings(NftObject? token) => new(IsGallery(token));

    public OwnerSettings CreateOwnerSettings(NftObject? token)
    {
        var user = NftAppParameters.Instance?.User;
        // Ownership cannot be decided without both sides, so a missing user throws just as a
        // missing token does.
        if (token is null || user is null)
        {
            Log.Error("Unable to create GetType.");
            throw new ArgumentNullException(nameof(token));
        }
        if (token.Owner is null) throw new ArgumentException("The token has no owner.", nameof(token));
        // Case is ignored because hex addresses may differ only in checksum casing.
        return new OwnerSettings(string.Equals(user.Address, token.Owner.Address, StringComparison.InvariantCultureIgnoreCase));
    }

    /// <summary>
    /// A null token, contract or name compares unequal and so counts as non-gallery.
    /// </summary>
    public static bool IsGallery(NftObject? token) =>
        string.Equals(token?.Contract?.Name, GalleryContractName, StringComparison.InvariantCultureIgnoreCase);
}
