/*
 * Copies users between records and objects, where the record's Id is the object's Address; null
 * gives null.
 */
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache.Models;

namespace NftSdkApi.Scripts.Mappers;

public class UserMapper : IUserMapper
{
    public User? Map(UserModel? model) => model is null ? null : new User { Address = model.Id, Name = model.Name };

    public UserModelCreate? MapToCreate(User? user) => user is null ? null : new UserModelCreate { Id = user.Address, Name = user.Name };

    /// <summary>
    /// The body holds only the name, so a changed address is not sent.
    /// </summary>
    public UserModelUpdate? MapToUpdate(User? user) => user is null ? null : new UserModelUpdate { Name = user.Name };
}
