/*
 * Converts user records to users, and users to create and update bodies.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

public interface IUserMapper
{
    User? Map(UserModel? model);
    UserModelCreate? MapToCreate(User? user);
    UserModelUpdate? MapToUpdate(User? user);
}
