/*
 * Copies a contract record field by field, with null giving null; NftMapper uses it for a token's
 * contract.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

public class ContractMapper : IContractMapper
{
    public Contract? Map(ContractModel? model) => model is null ? null : new Contract
    {
        Name = model.Name,
        Network = model.Network,
        Address = model.Address,
        Currency = model.Currency,
    };
}
