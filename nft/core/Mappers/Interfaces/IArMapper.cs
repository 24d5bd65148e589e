/*
 * Converts AR records to objects and back into separate create and update bodies.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers.Interfaces;

public interface IArMapper
{
    ArObject? Map(ArModel? model);
    ArModelCreate? MapToCreate(ArObject? arObject);
    ArModelUpdate? MapToUpdate(ArObject? arObject);
}
