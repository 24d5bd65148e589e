using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;

namespace Ovarek.Facades;

/// <summary>What the three facades share: the contract address from "/config", the client defaults, the gas price.</summary>
static class ChainServices
{
    public static readonly BigInteger FallbackGasPrice = 20_000_000_000;
    public const int DefaultGasLimit = 400_000;

    /// <summary>The address under <paramref name="key"/> for the network in the blockchain configuration, read
    /// afresh on every call; a missing or malformed one fails here, before any contract call.</summary>
    public static async Task<string> GetContractAddressAsync(string key, string network)
    {
        using var deadline = FacadeHttp.Deadline();
        using var response = await FacadeHttp.Client.GetAsync(FacadeSettings.BlockchainServiceUrl + "/config", deadline.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        var document = JsonNode.Parse(body) as JsonObject
            ?? throw new InvalidOperationException("The blockchain configuration is not a JSON object.");
        if (document[key] is not JsonObject perNetwork)
            throw new InvalidOperationException($"The blockchain configuration has no \"{key}\".");
        var address = perNetwork[network] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        return ContractAddress.Require(address, $"\"{key}\" for \"{network}\"");
    }

    /// <summary>Gas limit 400000, gas price 20 gwei and legacy transactions, left set on the client.</summary>
    public static void SetClientDefaults(IWeb3 web3)
    {
        web3.TransactionManager.DefaultGas = DefaultGasLimit;
        web3.TransactionManager.DefaultGasPrice = FallbackGasPrice;
        web3.TransactionManager.UseLegacyAsDefault = true;
    }

    /// <summary>The address the client signs with.</summary>
    public static string SigningAddress(IWeb3 web3) =>
        web3.TransactionManager.Account?.Address
        ?? throw new InvalidOperationException("The blockchain client has no signing account.");

    /// <summary>The tariff's member of the gas-price answer: "high", "medium", anything else "low".</summary>
    public static string TariffMember(string? gasTariff) => gasTariff switch
    {
        "high" => "high",
        "medium" => "medium",
        _ => "low",
    };

    /// <summary>The gas price (wei) from the blockchain configuration service. A request that fails (transport,
    /// status, a body without the member) falls back to 20 gwei when <paramref name="fallBack"/> is set and
    /// fails otherwise; a value that is not a positive whole number, or lies above the configured cap, always
    /// fails, so that nothing is sent with it.</summary>
    public static async Task<BigInteger> GetGasPriceAsync(string member, string network, bool fallBack)
    {
        string text;
        try
        {
            text = await RequestGasPriceAsync(member, network).ConfigureAwait(false);
        }
        catch (Exception) when (fallBack)
        {
            return FallbackGasPrice;
        }
        var price = ParseGasPrice(text);
        StandardOutput.WriteLine(price.ToString(CultureInfo.InvariantCulture));
        return price;
    }

    static async Task<string> RequestGasPriceAsync(string member, string network)
    {
        using var deadline = FacadeHttp.Deadline();
        using var response = await FacadeHttp.Client.GetAsync(FacadeSettings.BlockchainServiceUrl + "/showEtherscanGasPice?network=" + network, deadline.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        var node = (JsonNode.Parse(body) as JsonObject)?[member]
            ?? throw new InvalidOperationException($"The gas-price answer has no \"{member}\".");
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
    }

    public static BigInteger ParseGasPrice(string text)
    {
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var price) || price <= 0)
        {
            throw new FormatException($"The gas price \"{text}\" is not a positive whole number of wei; nothing was sent.");
        }

        if (price > FacadeSettings.MaxGasPriceWei)
            throw new InvalidOperationException($"The gas price {price} wei lies above the cap of {FacadeSettings.MaxGasPriceWei} wei; nothing was sent.");
        return price;
    }

    /// <summary>A transaction in the facades' order: the binding, then the gas price, then the call.</summary>
    public static async Task<TResult> SendAsync<TBinding, TResult>(Func<Task<(TBinding, string)>> binding,
        Func<Task<BigInteger>> gasPrice, Func<TBinding, BigInteger, Task<TResult>> call)
    {
        var (contract, _) = await binding().ConfigureAwait(false);
        var price = await gasPrice().ConfigureAwait(false);
        return await call(contract, price).ConfigureAwait(false);
    }

    /// <summary>As <see cref="SendAsync"/> for a waiting form: 1 once the receipt has arrived, and a failure when
    /// the receipt reports that the transaction failed.</summary>
    public static async Task<int> SendAndWaitAsync<TBinding>(Func<Task<(TBinding, string)>> binding,
        Func<Task<BigInteger>> gasPrice, Func<TBinding, BigInteger, Task<TransactionReceipt>> call)
    {
        TransactionFailedException.EnsureSucceeded(await SendAsync(binding, gasPrice, call).ConfigureAwait(false));
        return 1;
    }
}
