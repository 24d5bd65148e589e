/*
 * Turns contract records into contracts, accepting null and allowing a null result.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

public interface IContractMapper
{
    Contract? Map(ContractModel? model);
}
