/*
 * Reads a user's transactions, a transaction's status and a token's supply along one path. Each
 * public method picks a URL template and escapes its text arguments; Get then has Format combine
 * them with the base URL and sends a GET request inside Logged. The base URL is checked once, in
 * the constructor, and no result is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using NftSdkApi.Scripts.NftApi.Blockchain.Models;
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts.NftApi.Blockchain;

/// <summary>The blockchain configuration service's history, transaction status and supply reads.</summary>
public class BlockchainService : ApiService
{
    /// <summary>
    /// Placeholders are filled by position, so the argument order in the calling method must match
    /// the template.
    /// </summary>
    public const string GetUserEthTransactionsTemplate = "/getTransactions?network={0}&address={1}";
    public const string GetTransactionStatusUrlTemplate = "/getTxStatus?network={0}&tx={1}";
    public const string GetSupplyTemplate = "/getSupply?network={0}&id={1}&contract={2}";

    readonly HttpRequestsWrapper _httpRequestsWrapper;
    readonly string _baseUrl;

    public BlockchainService() : this(NftAppParameters.BlockchainServiceUrl) { }

    public BlockchainService(string baseUrl)
    {
        _httpRequestsWrapper = new HttpRequestsWrapper();
        CheckServiceUrl(baseUrl);
        _baseUrl = baseUrl;
    }

    public Task<TransactionsResponse?> GetUserTransactions(string? networkName, string? userAddress) =>
        Get<TransactionsResponse>(GetUserEthTransactionsTemplate, Escape(networkName), Escape(userAddress));

    public Task<TransactionStatusResponse?> GetTransactionStatus(string? networkName, string? transactionId) =>
        Get<TransactionStatusResponse>(GetTransactionStatusUrlTemplate, Escape(networkName), Escape(transactionId));

    /// <summary>
    /// The id is written as invariant digits, so 42 gives "id=42", and ids beyond 64 bits keep
    /// their full value.
    /// </summary>
    public Task<SupplyResponse?> GetSupply(string? networkName, BigInteger tokenId, string? contractAddress) =>
        Get<SupplyResponse>(GetSupplyTemplate, Escape(networkName), tokenId.ToString(CultureInfo.InvariantCulture), Escape(contractAddress));

    /// <summary>
    /// The URL is built inside the delegate, so an exception while formatting it is raised within
    /// Logged too.
    /// </summary>
    Task<T?> Get<T>(string template, params object[] args) where T : class =>
        Logged(() => _httpRequestsWrapper.GetAsync<T>(Format(_baseUrl, template, args)));
}
