/*
 * Copies AR records to objects and back, passing null through as null, with the nested token
 * converted by NftMapper.
 */
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

public class ArMapper : IArMapper
{
    readonly NftMapper _nftMapper = new();

    /// <summary>
    /// A nested token record without an id makes this throw FormatException, since NftMapper parses
    /// the id strictly.
    /// </summary>
    public ArObject? Map(ArModel? model) => model is null ? null : new ArObject
    {
        ArId = model.Id,
        Published = model.Published,
        Nft = _nftMapper.Map(model.Nft),
    };

    public ArModelCreate? MapToCreate(ArObject? arObject) =>
        arObject is null ? null : new ArModelCreate { Id = arObject.ArId, Published = arObject.Published };

    /// <summary>
    /// Carries no id, because CacheArService.UpdateArAsync takes it separately for the URL.
    /// </summary>
    public ArModelUpdate? MapToUpdate(ArObject? arObject) =>
        arObject is null ? null : new ArModelUpdate { Published = arObject.Published };
}
