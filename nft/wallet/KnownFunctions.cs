using System.Reflection;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Ovarek.Nft.Wallet;

/// <summary>The functions of the five contracts by their selector, so the wallet can say what a transaction calls.</summary>
public static class KnownFunctions
{
    static readonly Lazy<IReadOnlyDictionary<string, string>> Selectors = new(Collect);

    /// <summary>The function's name for the transaction's call data, or none for an unknown contract.</summary>
    public static string? Describe(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        var hex = data.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? data[2..] : data;
        return hex.Length >= 8 && Selectors.Value.TryGetValue(hex[..8].ToLowerInvariant(), out var name) ? name : null;
    }

    static IReadOnlyDictionary<string, string> Collect()
    {
        var extractor = new AttributesToABIExtractor();
        var found = new Dictionary<string, string>();
        var types = typeof(Ovarek.Contracts.ContractAddress).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(FunctionMessage)) && !t.IsAbstract && t.GetCustomAttribute<FunctionAttribute>() is not null);
        foreach (var type in types)
        {
            var abi = extractor.ExtractFunctionABI(type);
            if (abi is null || string.IsNullOrEmpty(abi.Sha3Signature)) continue;
            found.TryAdd(abi.Sha3Signature.ToLowerInvariant(), abi.Name);
        }
        return found;
    }
}
