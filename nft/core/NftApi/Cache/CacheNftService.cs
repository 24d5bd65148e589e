/*
 * Creates, reads, updates and deletes token records held by the cache service, and lists a user's
 * tokens, through HTTP requests whose JSON answers become NftModel objects. Every method fills a
 * path template through Url, which puts the base URL fixed at construction in front, and hands the
 * request to the inherited Logged as a delegate. Without an explicit base URL, the one in
 * NftAppParameters is read once, when the service is constructed.
 */
using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts.NftApi.Cache;

/// <summary>The NFT cache service's token records, per contract, and a user's tokens.</summary>
public class CacheNftService : ApiService
{
    public const string PostNftUrlTemplate = "/contracts/{0}/nfts";
    public const string GetNftUrlTemplate = "/contracts/{0}/nfts/{1}";
    public const string PatchNftUrlTemplate = "/contracts/{0}/nfts/{1}";
    public const string DeleteNftUrlTemplate = "/contracts/{0}/nfts/{1}";
    public const string GetNftsFilteredByOwnedUrlTemplate = "/nfts/filter/by-owner-id/{0}";
    public const string ExcludeArIdsQueryTemplate = "?exclude_ar_ids={0}";

    readonly HttpRequestsWrapper _httpRequestWrapper;
    readonly string _baseUrl;

    public CacheNftService() : this(NftAppParameters.CachedUrl) { }

    public CacheNftService(string baseUrl)
    {
        _httpRequestWrapper = new HttpRequestsWrapper();
        CheckServiceUrl(baseUrl);
        _baseUrl = baseUrl;
    }

    public Task<NftModel?> CreateNftAsync(string? contractAddress, NftModelCreate nft) =>
        Logged(() => _httpRequestWrapper.PostAsync<NftModelCreate, NftModel>(Url(PostNftUrlTemplate, Escape(contractAddress)), nft));

    /// <summary>
    /// BigInteger takes token ids beyond 64 bits. Only the contract address is escaped, since an
    /// integer's digits need no escaping in a path.
    /// </summary>
    public Task<NftModel?> GetNftAsync(string? contractAddress, BigInteger nftId) =>
        Logged(() => _httpRequestWrapper.GetAsync<NftModel>(Url(GetNftUrlTemplate, Escape(contractAddress), nftId)));

    public Task<NftModel?> UpdateNftAsync(string? contractAddress, BigInteger nftId, NftModelUpdate nft) =>
        Logged(() => _httpRequestWrapper.PatchAsync<NftModelUpdate, NftModel>(Url(PatchNftUrlTemplate, Escape(contractAddress), nftId), nft));

    public Task DeleteNftAsync(string? contractAddress, BigInteger nftId) =>
        Logged(() => _httpRequestWrapper.DeleteAsync(Url(DeleteNftUrlTemplate, Escape(contractAddress), nftId)));

    /// <summary>
    /// The exclusion query is appended after the template has been filled, so its text is never
    /// read as a format string.
    /// </summary>
    public Task<List<NftModel>?> GetNftsAsync(string? userId, List<int>? excludeIds) =>
        Logged(() => _httpRequestWrapper.GetAsync<List<NftModel>>(
            Url(GetNftsFilteredByOwnedUrlTemplate, Escape(userId)) + CacheArService.ExcludeQuery(excludeIds)));

    string Url(string template, params object[] args) => Format(_baseUrl, template, args);
}
