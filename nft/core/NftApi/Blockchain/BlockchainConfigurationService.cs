/*
 * Wraps one GET request: the constructor checks and keeps the base URL, and each call then sends a
 * new request inside the inherited Logged, with no result kept here.
 */
using NftSdkApi.Scripts;
using Ovarek.Nft.Core;
using Document = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace NftSdkApi.Scripts.NftApi.Blockchain;

/// <summary>Downloads the "/config" document of the blockchain configuration service.</summary>
public class BlockchainConfigurationService : ApiService
{
    readonly HttpRequestsWrapper _httpRequestsWrapper;
    readonly string _baseUrl;

    public BlockchainConfigurationService() : this(NftAppParameters.BlockchainServiceUrl) { }

    public BlockchainConfigurationService(string baseUrl)
    {
        _httpRequestsWrapper = new HttpRequestsWrapper();
        CheckServiceUrl(baseUrl);
        _baseUrl = baseUrl;
    }

    /// <summary>
    /// The path is appended as plain text, so a base URL ending in "/" would give "//config".
    /// </summary>
    public Task<Document?> GetBlockchainConfiguration() =>
        Logged(() => _httpRequestsWrapper.GetAsync<Document>(_baseUrl + "/config"));
}
