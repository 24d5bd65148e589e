using System.ComponentModel;

namespace NftSdkApi.Scripts.Enums;

/// <summary>The chain the token half works on. Requests carry the member name; the cache service's
/// contract records carry the description.</summary>
public enum Network
{
    [Description("eth")] ethereum_main = 0,
    [Description("testnet")] ethereum_test = 1,
    [Description("mainnet_polygon")] polygon_main = 2,
    [Description("polygon")] polygon_test = 3,
}
