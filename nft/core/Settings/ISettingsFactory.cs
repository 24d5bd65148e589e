/*
 * Derives the settings objects that steer the token screens from a token, which may be null.
 */
using NftSdkApi.Scripts.Models;

namespace Ovarek.Nft.Core;

public interface ISettingsFactory
{
    TokenSettings CreateTokenSettings(NftObject? token);
    TransactionSettings CreateTransactionSettings(NftObject? token);
    GallerySettings CreateGallerySettings(NftObject? token);
    OwnerSettings CreateOwnerSettings(NftObject? token);
}
