using System.Globalization;
using System.Text.Json.Nodes;
using Ovarek.Devstack;
using Ovarek.Engine;
using ServerUrlsNs;

namespace Ovarek.App;

/// <summary>The stand-ins' ports from the settings ("Devstack.Port.NAME"), and the service settings pointed at
/// the stand-ins that actually listen.</summary>
public static class DevstackSettings
{
    public const string PortPrefix = "Devstack.Port.";

    /// <summary>Settings that name each stand-in's base URL.</summary>
    static readonly (string StandIn, string Setting)[] UrlSettings =
    [
        ("Content", "ContentServer.BaseUrl"),
        ("Markers", "Markers.ContentBaseUrl"),
        ("NftCache", "NftCache.BaseUrl"),
        ("ChainConfig", "BlockchainConfig.BaseUrl"),
        ("Metadata", "Metadata.BaseUrl"),
    ];

    /// <summary>The ports; a value that is not a port is an error.</summary>
    public static DevStackPorts ReadPorts(List<string> errors)
    {
        var ports = new DevStackPorts();
        foreach (var name in DevStackPorts.Names)
        {
            var text = BuildSettings.GetString(PortPrefix + name, "");
            if (text.Length == 0) continue;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
                ports = ports.With(name, port);
            else
                errors.Add($"{PortPrefix}{name} takes a port from 0 to 65535, not {text}");
        }
        return ports;
    }

    /// <summary>Points the service settings at the running stand-ins; the localization stand-in replaces the
    /// first preset when that is the local default.</summary>
    public static void PointAt(IReadOnlyDictionary<string, string> urls)
    {
        foreach (var (standIn, setting) in UrlSettings)
            if (urls.TryGetValue(standIn, out var url)) BuildSettings.Override(setting, url);
        if (!urls.TryGetValue("Localization", out var localization)) return;
        var presets = BuildSettings.GetStrings(ServerURLs.PresetsSetting, ServerURLs.DefaultPresets).ToList();
        if (presets.Count > 0 && presets[0].TrimEnd('/') == ServerURLs.DefaultPresets[0]) presets[0] = localization;
        else if (presets.Count == 0) presets.Add(localization);
        BuildSettings.Override(ServerURLs.PresetsSetting, new JsonArray([.. presets.Select(p => JsonValue.Create(p))]));
    }
}
