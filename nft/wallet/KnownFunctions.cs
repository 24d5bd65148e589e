using System.Globalization;
using System.Numerics;
using System.Reflection;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;

namespace Ovarek.Nft.Wallet;

/// <summary>A transaction's call data read back into the function it calls and its arguments.</summary>
public sealed record DecodedCall(string Name, FunctionMessage Message, IReadOnlyList<(string Name, object? Value)> Arguments)
{
    /// <summary>The arguments as one line: names without their leading underscore, addresses shortened.</summary>
    public string ArgumentText => Arguments.Count == 0 ? "none"
        : string.Join(", ", Arguments.Select(a => a.Name.TrimStart('_') + " " + ValueText(a.Value)));

    static string ValueText(object? value) => value switch
    {
        string { Length: 42 } address when address.StartsWith("0x", StringComparison.OrdinalIgnoreCase) => address[..6] + "…" + address[^4..],
        BigInteger n => n.ToString(CultureInfo.InvariantCulture),
        byte[] bytes => bytes.Length == 0 ? "0x" : bytes.ToHex(prefix: true),
        null => "none",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}

/// <summary>The functions of the five contracts by their selector, so the wallet can say what a transaction calls
/// and with what.</summary>
public static class KnownFunctions
{
    static readonly Lazy<IReadOnlyDictionary<string, (string Name, Type Type)>> Selectors = new(Collect);

    /// <summary>The function's name for the transaction's call data, or none for an unknown contract.</summary>
    public static string? Describe(string? data) => Find(data)?.Name;

    /// <summary>The call with its arguments, or none for an unknown function or call data that does not decode.</summary>
    public static DecodedCall? Decode(string? data)
    {
        if (Find(data) is not { } known) return null;
        try
        {
            var message = (FunctionMessage)Activator.CreateInstance(known.Type)!;
            // The decoder reads the parameters of its type argument: call it with the message's own type.
            DecodeInput.MakeGenericMethod(known.Type).Invoke(null, [message, data!.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? data : "0x" + data]);
            var arguments = known.Type.GetProperties()
                .Select(p => (Property: p, Parameter: p.GetCustomAttribute<ParameterAttribute>()))
                .Where(p => p.Parameter is not null)
                .OrderBy(p => p.Parameter!.Order)
                .Select(p => (p.Parameter!.Name, p.Property.GetValue(message)))
                .ToList();
            return new DecodedCall(known.Name, message, arguments);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Data that names a known function but does not hold its arguments.
            return null;
        }
    }

    static readonly MethodInfo DecodeInput = typeof(FunctionMessageExtensions).GetMethods()
        .Single(m => m.Name == nameof(FunctionMessageExtensions.DecodeInput) && m.GetParameters() is [_, { ParameterType: var p }] && p == typeof(string));

    static (string Name, Type Type)? Find(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        var hex = data.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? data[2..] : data;
        return hex.Length >= 8 && Selectors.Value.TryGetValue(hex[..8].ToLowerInvariant(), out var known) ? known : null;
    }

    static IReadOnlyDictionary<string, (string, Type)> Collect()
    {
        var extractor = new AttributesToABIExtractor();
        var found = new Dictionary<string, (string, Type)>();
        var types = typeof(Ovarek.Contracts.ContractAddress).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(FunctionMessage)) && !t.IsAbstract && t.GetCustomAttribute<FunctionAttribute>() is not null
                        && t.GetConstructor(Type.EmptyTypes) is not null);
        foreach (var type in types)
        {
            var abi = extractor.ExtractFunctionABI(type);
            if (abi is null || string.IsNullOrEmpty(abi.Sha3Signature)) continue;
            found.TryAdd(abi.Sha3Signature.ToLowerInvariant(), (abi.Name, type));
        }
        return found;
    }
}
