/*
 * Creates, reads, updates and deletes user records in the cache service over HTTP, with the
 * request run inside the inherited Logged. Reading, updating and deleting put the user id into the
 * path, so they check it first and send nothing when it is null or empty. Creating carries the id
 * in the body instead and makes no such check.
 */
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts.NftApi.Cache;

/// <summary>The NFT cache service's user records, keyed by wallet address.</summary>
public class CacheUsersService : ApiService
{
    public const string PostUserUrlTemplate = "/users";
    public const string GetUserUrlTemplate = "/users/{0}";
    public const string PatchUserUrlTemplate = "/users/{0}";
    public const string DeleteUserUrlTemplate = "/users/{0}";

    readonly HttpRequestsWrapper _httpRequestWrapper;
    readonly string _baseUrl;

    public CacheUsersService() : this(NftAppParameters.CachedUrl) { }

    public CacheUsersService(string baseUrl)
    {
        _httpRequestWrapper = new HttpRequestsWrapper();
        CheckServiceUrl(baseUrl);
        _baseUrl = baseUrl;
    }

    /// <summary>
    /// The path has no placeholder, so it is joined to the base URL directly. The template starts
    /// with a slash, so the base URL should end without one.
    /// </summary>
    public Task<UserModel?> CreateUserAsync(UserModelCreate model) =>
        Logged(() => _httpRequestWrapper.PostAsync<UserModelCreate, UserModel>(_baseUrl + PostUserUrlTemplate, model));

    public Task<UserModel?> GetUserAsync(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Log.Info("User id is not specified.");
            return Task.FromResult<UserModel?>(null);
        }
        // Invariant lower-casing gives the same id under any system culture: 0xAB12 is looked up
        // as 0xab12.
        return Logged(() => _httpRequestWrapper.GetAsync<UserModel>(Url(GetUserUrlTemplate, userId.ToLowerInvariant())));
    }

    public Task<UserModel?> UpdateUserAsync(string? userId, UserModelUpdate user)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Log.Info("User id is not specified");
            return Task.FromResult<UserModel?>(null);
        }
        return Logged(() => _httpRequestWrapper.PatchAsync<UserModelUpdate, UserModel>(Url(PatchUserUrlTemplate, userId), user));
    }

    public Task DeleteUserAsync(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Log.Info("User id is not specified.");
            // A skipped deletion also completes normally, so awaiting it does not show that a
            // request was sent.
            return Task.CompletedTask;
        }
        return Logged(() => _httpRequestWrapper.DeleteAsync(Url(DeleteUserUrlTemplate, userId)));
    }

    string Url(string template, string userId) => Format(_baseUrl, template, Escape(userId));
}
