/*
 * Sends the requests that manage AR records and their binding to tokens. Each method builds its
 * address with Url from a path template and the checked base URL, then runs the HTTP call inside
 * the inherited Logged. Ids travel in the path or the query, while create and update calls carry a
 * model as the body. Nothing is cached here, so repeated reads send repeated requests.
 */
using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts.NftApi.Cache;

/// <summary>The NFT cache service's AR records: create, read, publish, bind to a token, unbind, delete.</summary>
public class CacheArService : ApiService
{
    public const string PostArUrlTemplate = "/ars";
    public const string PatchArsUrlTemplate = "/ars";
    public const string GetArUrlTemplate = "/ars/{0}";
    public const string PatchArUrlTemplate = "/ars/{0}";
    public const string DeleteArUrlTemplate = "/ars/{0}";
    public const string GetArsFilteredByIdsUrlTemplate = "/ars/filter/by-ids?ar_ids={0}";
    public const string GetArsFilteredByOwnedUrlTemplate = "/ars/filter/by-owner-id/{0}";
    public const string PostArBindUrlTemplate = "/ars/{0}/contracts/{1}/nfts/{2}/bind";
    public const string PostArUnbindUrlTemplate = "/ars/{0}/unbind";
    /// <summary>
    /// This fragment and the next both start with "?", so a URL can take only one of them, and only
    /// when it has no query yet.
    /// </summary>
    public const string ExcludeArIdsQueryTemplate = "?exclude_ar_ids={0}";
    public const string UniqueQueryTemplate = "?unique={0}";

    readonly HttpRequestsWrapper _httpRequestWrapper;
    readonly string _baseUrl;

    public CacheArService() : this(NftAppParameters.CachedUrl) { }

    public CacheArService(string baseUrl)
    {
        _httpRequestWrapper = new HttpRequestsWrapper();
        CheckServiceUrl(baseUrl);
        _baseUrl = baseUrl;
    }

    public Task<ArModel?> CreateArAsync(ArModelCreate model) =>
        Logged(() => _httpRequestWrapper.PostAsync<ArModelCreate, ArModel>(Url(PostArUrlTemplate), model));

    public Task<ArModel?> GetArAsync(int arId) =>
        Logged(() => _httpRequestWrapper.GetAsync<ArModel>(Url(GetArUrlTemplate, arId)));

    /// <summary>The record, or whether the service said that it does not exist; a failed request is neither.</summary>
    public Task<ArLookup> FindArAsync(int arId) => Logged(async () =>
    {
        var (record, status) = await _httpRequestWrapper.GetWithStatusAsync<ArModel>(Url(GetArUrlTemplate, arId));
        // The "or" joins the codes inside the pattern, so the null test applies to all three. A
        // 200 without a record also counts as not existing, while a 500 gives a null record and
        // false, which callers must not read as a deletion.
        return new ArLookup(record, record is null && status is 404 or 410 or 200);
    });

    public Task<ArModel?> UpdateArAsync(int arId, ArModelUpdate model) =>
        Logged(() => _httpRequestWrapper.PatchAsync<ArModelUpdate, ArModel>(Url(PatchArUrlTemplate, arId), model));

    public Task DeleteArAsync(int arId) =>
        Logged(() => _httpRequestWrapper.DeleteAsync(Url(DeleteArUrlTemplate, arId)));

    public Task<List<ArModel>?> PatchArsAsync(List<ArModelUpdate> models) =>
        Logged(() => _httpRequestWrapper.PatchAsync<List<ArModelUpdate>, List<ArModel>>(Url(PatchArsUrlTemplate), models));

    /// <summary>
    /// The exclusion query goes on after Url has filled the path, so its text is not treated as
    /// part of the template.
    /// </summary>
    public Task<List<ArModel>?> GetArsAsync(string userId, List<int>? excludeIds) =>
        Logged(() => _httpRequestWrapper.GetAsync<List<ArModel>>(
            Url(GetArsFilteredByOwnedUrlTemplate, Escape(userId)) + ExcludeQuery(excludeIds)));

    /// <summary>
    /// The whole request is in the URL, with a null body: kvvId 7, token 12 and isUnique true end
    /// in "/nfts/12/bind?unique=True". The flag's spelling is fixed by the two literals.
    /// </summary>
    public Task<ArModel?> BindArToNftAsync(int kvvId, string? contractAddress, BigInteger nftTokenId, bool isUnique) =>
        Logged(() => _httpRequestWrapper.PostAsync<object, ArModel>(
            Url(PostArBindUrlTemplate, kvvId, Escape(contractAddress), nftTokenId) +
            string.Format(CultureInfo.InvariantCulture, UniqueQueryTemplate, isUnique ? "True" : "False"), null));

    public Task<ArModel?> UnbindArFromNftAsync(int kvvId) =>
        Logged(() => _httpRequestWrapper.PostAsync<object, ArModel>(Url(PostArUnbindUrlTemplate, kvvId), null));

    /// <summary>
    /// An empty list returns a new empty list without a request, which would otherwise go out with
    /// a blank "ar_ids=". A null list throws inside the delegate, so that exception passes through
    /// Logged.
    /// </summary>
    public Task<List<ArModel>?> GetArsAsync(List<int> arIds) => Logged(async () =>
    {
        ArgumentNullException.ThrowIfNull(arIds);
        if (arIds.Count == 0) return new List<ArModel>();
        return await _httpRequestWrapper.GetAsync<List<ArModel>>(Url(GetArsFilteredByIdsUrlTemplate, Join(arIds)));
    });

    /// <summary>
    /// Null and an empty list both give an empty string, which leaves the URL without a query.
    /// </summary>
    internal static string ExcludeQuery(List<int>? excludeIds) =>
        excludeIds is { Count: > 0 } ? string.Format(CultureInfo.InvariantCulture, ExcludeArIdsQueryTemplate, Join(excludeIds)) : "";

    /// <summary>
    /// Arguments are passed on as they are, so callers must apply Escape to text values first;
    /// numeric ids go in directly.
    /// </summary>
    string Url(string template, params object[] args) => Format(_baseUrl, template, args);
}
