/*
 * Converts token records to tokens, and tokens to separate create and update bodies.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers.Interfaces;

public interface INftMapper
{
    NftObject? Map(NftModel? model);
    NftModelCreate? MapToCreate(NftObject? token);
    NftModelUpdate? MapToUpdate(NftObject? token);
}
