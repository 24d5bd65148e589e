/*
 * Compares two descriptions of each contract as sorted lists of text lines: one read from
 * build/contracts.json, the other derived by reflection from the attributed binding records.
 * Functions and events pass through Describe on both sides, so a differing name, type or parameter
 * order shows up as a differing line; selectors are compared as bare hashes. Each row of Contracts
 * pairs a key in the JSON file with the namespace that holds its records, and every theory runs
 * once per row. The JSON file must have been built beforehand, but the tests do not use the chain
 * fixture.
 */
using System.Reflection;
using System.Text.Json;
using Nethereum.ABI;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.ABI.Model;
using Nethereum.Contracts;
using Nethereum.Util;
using Ovarek.Devstack;

namespace Ovarek.Contracts.Tests;

/// <summary>The bindings' records against the ABI that solc produced for the test contracts: the same functions,
/// inputs by name and type, outputs, tuples and events with their indexed parameters, and nothing more.</summary>
public class AbiMatchTests
{
    /// <summary>
    /// GalleryService only locates the assembly. Records of all the listed contracts are searched
    /// there, so moving one contract's bindings to another assembly would leave its bound list
    /// empty.
    /// </summary>
    static readonly Assembly Bindings = typeof(Project.Contracts.Gallery.GalleryService).Assembly;

    public static TheoryData<string, string> Contracts => new()
    {
        { "Gallery", "Project.Contracts.Gallery.ContractDefinition" },
        { "QV_Trader", "Token.Contracts.Contracts.QV_Trader.ContractDefinition" },
        { "QV", "Token.Contracts.Contracts.QV.ContractDefinition" },
        { "QV_Splitter", "Token.Contracts.Contracts.QV_Splitter.ContractDefinition" },
        { "QvAuctioner", "Token.Contracts.Contracts.QvAuctioner.ContractDefinition" },
    };

    /// <summary>
    /// Clone detaches the element from the document, which is disposed on return; without it the
    /// caller would read from a disposed JsonDocument. A contract missing from the file throws here
    /// instead of comparing as empty.
    /// </summary>
    static JsonElement CompiledAbi(string contract)
    {
        var file = Path.Combine(LocalChain.FindChainDirectory(), "build", "contracts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("contracts").GetProperty(contract).GetProperty("abi").Clone();
    }

    /// <summary>
    /// The namespace must match exactly. A record and a base class of it both satisfy the marker,
    /// so classes ending in "Base" are dropped to keep a function or event from being listed twice.
    /// </summary>
    static IEnumerable<Type> Records(string ns, Type marker) =>
        Bindings.GetTypes().Where(t => t.Namespace == ns && !t.Name.EndsWith("Base", StringComparison.Ordinal) && marker.IsAssignableFrom(t));

    /// <summary>
    /// Spells a tuple out by its components and keeps the array suffix: "tuple[]" with uint256 id
    /// and address owner becomes "(uint256 id,address owner)[]". Nested tuples are expanded by
    /// recursion.
    /// </summary>
    static string Canonical(JsonElement p)
    {
        var type = p.GetProperty("type").GetString()!;
        if (!type.StartsWith("tuple", StringComparison.Ordinal)) return type;
        var inner = string.Join(",", p.GetProperty("components").EnumerateArray().Select(c => $"{Canonical(c)} {c.GetProperty("name").GetString()}"));
        return $"({inner}){type["tuple".Length..]}";
    }

    /// <summary>
    /// Must produce the same text as the JSON overload. It unwraps a tuple or one array level
    /// around a tuple; other types keep their ABI name.
    /// </summary>
    static string Canonical(Parameter p)
    {
        var tuple = p.ABIType as TupleType ?? (p.ABIType as ArrayType)?.ElementType as TupleType;
        if (tuple is null) return p.Type;
        var inner = string.Join(",", tuple.Components.Select(c => $"{Canonical(c)} {c.Name}"));
        return $"({inner}){p.Type["tuple".Length..]}";
    }

    static string Describe(string name, IEnumerable<string> inputs, IEnumerable<string> outputs) =>
        $"{name}({string.Join(", ", inputs)}) -> ({string.Join(", ", outputs)})";

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Function_messages_are_the_contract_functions(string contract, string ns)
    {
        // Sorting both lists makes declaration order irrelevant while duplicates still count.
        // Top-level output names are left out, but names inside output tuples are compared.
        var compiled = CompiledAbi(contract).EnumerateArray().Where(e => e.GetProperty("type").GetString() == "function")
            .Select(f => Describe(f.GetProperty("name").GetString()!,
                f.GetProperty("inputs").EnumerateArray().Select(i => $"{Canonical(i)} {i.GetProperty("name").GetString()}"),
                f.GetProperty("outputs").EnumerateArray().Select(Canonical)))
            .Order().ToList();

        // Parameters are ordered by their attribute's Order, not by property position, and a null
        // list counts as no parameters.
        var bound = Records(ns, typeof(FunctionMessage)).Select(t => ABITypedRegistry.GetFunctionABI(t))
            .Select(f => Describe(f.Name,
                (f.InputParameters ?? []).OrderBy(p => p.Order).Select(p => $"{Canonical(p)} {p.Name}"),
                (f.OutputParameters ?? []).OrderBy(p => p.Order).Select(Canonical)))
            .Order().ToList();

        Assert.Equal(compiled, bound);
    }

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Event_records_are_the_contract_events(string contract, string ns)
    {
        // The indexed flag is part of the text because it decides whether an argument is logged as
        // a topic or as data. Events have no outputs, so their lines end in "-> ()".
        var compiled = CompiledAbi(contract).EnumerateArray().Where(e => e.GetProperty("type").GetString() == "event")
            .Select(e => Describe(e.GetProperty("name").GetString()!,
                e.GetProperty("inputs").EnumerateArray().Select(i =>
                    $"{i.GetProperty("type").GetString()}{(i.GetProperty("indexed").GetBoolean() ? " indexed" : "")} {i.GetProperty("name").GetString()}"), []))
            .Order().ToList();

        var bound = Records(ns, typeof(IEventDTO)).Select(t => ABITypedRegistry.GetEvent(t))
            .Select(e => Describe(e.Name,
                (e.InputParameters ?? []).OrderBy(p => p.Order).Select(p => $"{p.Type}{(p.Indexed ? " indexed" : "")} {p.Name}"), []))
            .Order().ToList();

        Assert.Equal(compiled, bound);
    }

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Selectors_are_those_of_the_compiled_contract(string contract, string ns)
    {
        var file = Path.Combine(LocalChain.FindChainDirectory(), "build", "contracts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Only the hashes are compared, as text, so prefix and letter case must agree as well.
        var selectors = doc.RootElement.GetProperty("contracts").GetProperty(contract).GetProperty("selectors")
            .EnumerateObject().Select(p => p.Value.GetString()!).Order().ToList();
        var bound = Records(ns, typeof(FunctionMessage)).Select(t => ABITypedRegistry.GetFunctionABI(t).Sha3Signature).Order().ToList();
        Assert.Equal(selectors, bound);
    }

    [Fact]
    public void Event_topics_follow_the_canonical_signature()
    {
        var topic = ABITypedRegistry.GetEvent(typeof(Token.Contracts.Contracts.QV.ContractDefinition.TransferSingleEventDTO)).Sha3Signature;
        // The hashed signature has types only, without names, spaces or "indexed". An event topic
        // is the whole hash, not its first four bytes.
        var expected = Sha3Keccack.Current.CalculateHash("TransferSingle(address,address,address,uint256,uint256)");
        Assert.Equal(expected, topic);
    }
}
