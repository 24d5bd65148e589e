/*
 * Checks how PreferenceUtils turns stored preferences into typed settings and back. The theories
 * put raw values into the store and read them through the properties, covering absent, malformed
 * and valid ones; the last test goes the other way and looks at the raw entries.
 */
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Security;

public class PreferenceUtilsTests : NftTest
{
    /// <summary>
    /// Only the exact member name counts. A number, a list of names or another letter case, forms
    /// that enum parsing can accept, all give ethereum_main.
    /// </summary>
    [Theory]
    [InlineData(null, Network.ethereum_main)]
    [InlineData("", Network.ethereum_main)]
    [InlineData("polygon_main", Network.polygon_main)]
    [InlineData("Polygon_Main", Network.ethereum_main)]
    [InlineData("2", Network.ethereum_main)]
    [InlineData("ethereum_test, polygon_test", Network.ethereum_main)]
    public void The_stored_network_is_read_by_its_exact_member_name(string? stored, Network expected)
    {
        if (stored is not null) Store.SetString(Constants.Network, stored);
        Assert.Equal(expected, PreferenceUtils.Network);
    }

    /// <summary>
    /// An absent value takes the default silently; only a value that is present but unknown is
    /// worth a warning.
    /// </summary>
    [Theory]
    [InlineData(null, AuthorizationType.PrivateKey, false)]
    [InlineData("WalletConnect", AuthorizationType.WalletConnect, false)]
    [InlineData("PrivateKey", AuthorizationType.PrivateKey, false)]
    [InlineData("walletconnect", AuthorizationType.PrivateKey, true)]
    [InlineData("1", AuthorizationType.PrivateKey, true)]
    public void An_unknown_stored_sign_in_kind_falls_back_to_the_private_key_with_a_warning(string? stored, AuthorizationType expected, bool warned)
    {
        if (stored is not null) Store.SetString(Constants.AuthorizationType, stored);
        Assert.Equal(expected, PreferenceUtils.AuthorizationType);
        Assert.Equal(warned, Logs.At(LogLevel.Warning).Any());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Demo_mode_is_on_unless_stored_as_zero(int? stored, bool expected)
    {
        if (stored is int v) Store.SetInt(Constants.DemoMode, v);
        Assert.Equal(expected, PreferenceUtils.DemoMode);
    }

    [Fact]
    public void Settings_are_written_under_their_keys_in_their_stored_forms()
    {
        PreferenceUtils.Network = Network.polygon_test;
        PreferenceUtils.AuthorizationType = AuthorizationType.WalletConnect;
        PreferenceUtils.DemoMode = false;
        PreferenceUtils.PublicKey = "0xabc";
        PreferenceUtils.WalletApp = "MetaMask";
        // The keys are spelled out instead of taken from Constants, so changing a constant, which
        // would orphan settings already stored, fails here.
        Assert.Equal("polygon_test", Store.GetString("Network"));
        Assert.Equal("WalletConnect", Store.GetString("AuthorizationType"));
        // The default of 9 proves that a 0 was really written and is not just the answer for a
        // missing entry.
        Assert.Equal(0, Store.GetInt("DemoMode", 9));
        Assert.Equal("0xabc", Store.GetString("UserAddress"));
        Assert.Equal("MetaMask", Store.GetString("WalletApp"));
        Assert.Null(PreferenceUtils.SessionKey);
        Store.SetString("__WALLETCONNECT_SESSION__", "{}");
        Assert.Equal("{}", PreferenceUtils.SessionKey);
    }
}
