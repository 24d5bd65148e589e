using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.Markers;
using Ovarek.Devstack.NftCache;

namespace Ovarek.Devstack;

/// <summary>The port of each stand-in on 127.0.0.1; 0 lets the system pick a free one, so that tests and a
/// second copy can run beside a first.</summary>
public sealed record DevStackPorts
{
    public int Localization { get; init; } = LocalizationStandInOptions.DefaultPort;
    public int Content { get; init; } = ContentStandIn.DefaultPort;
    public int Markers { get; init; } = MarkersStandInOptions.DefaultPort;
    public int NftCache { get; init; } = NftCacheServer.DefaultPort;
    public int ChainConfig { get; init; } = ChainConfigServer.DefaultPort;
    public int Metadata { get; init; } = MetadataStandIn.DefaultPort;
    public int Chain { get; init; } = DevStack.ChainPort;

    /// <summary>The names by which each port is set ("Devstack.Port.Localization" and so on).</summary>
    public static readonly IReadOnlyList<string> Names = ["Localization", "Content", "Markers", "NftCache", "ChainConfig", "Metadata", "Chain"];

    /// <summary>These ports with the one named <paramref name="name"/> (case-insensitive) replaced.</summary>
    public DevStackPorts With(string name, int port)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), $"{port} is not a port");
        return name.ToLowerInvariant() switch
        {
            "localization" => this with { Localization = port },
            "content" => this with { Content = port },
            "markers" => this with { Markers = port },
            "nftcache" => this with { NftCache = port },
            "chainconfig" => this with { ChainConfig = port },
            "metadata" => this with { Metadata = port },
            "chain" => this with { Chain = port },
            _ => throw new ArgumentException($"no stand-in is called {name}", nameof(name)),
        };
    }
}
