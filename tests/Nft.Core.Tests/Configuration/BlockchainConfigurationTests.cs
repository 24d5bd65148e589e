using NftSdkApi.Configurations;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.NftApi.Blockchain;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Configuration;

/// <summary>
/// xUnit runs the tests of one class one after another, which keeps them from overwriting each
/// other's configuration file.
/// </summary>
public class BlockchainConfigurationTests(StandIns standIns) : NftTest, IClassFixture<StandIns>
{
    /// <summary>A document whose every entry names its network, with member names in odd letter case.</summary>
    static string Document(Func<string, string, string>? entry = null, string? drop = null)
    {
        // By default url for polygon_main holds "url-polygon_main", so a value taken from the
        // wrong member or column gives itself away.
        entry ??= (member, network) => $"\"{member}-{network}\"";
        string[] networks = ["ethereum_main", "ethereum_test", "polygon_main", "polygon_test"];
        var members = new[] { "simple_contract_address", "Splitter_Contract_Address", "TRADER_CONTRACT_ADDRESS",
            "auctioneer_contract_ADDRESS", "gallery_contract_address", "url", "Network_Name" };
        // An entry is left out when drop equals member.network, for example url.polygon_test. The
        // match is case-sensitive, so drop must use the member spelling listed above.
        var parts = members.Select(m =>
            $"\"{m}\":{{{string.Join(",", networks.Where(n => $"{m}.{n}" != drop).Select(n => $"\"{n}\":{entry(m, n)}"))}}}").ToList();
        // Chain ids are numbers counted from 100 in list order, so polygon_main, at index 2, gets
        // 102. Neither entry nor drop affects them.
        parts.Add($"\"chain_id\":{{{string.Join(",", networks.Select((n, i) => $"\"{n}\":{100 + i}"))}}}");
        parts.Add("\"infura_key\":\"shared-key\"");
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Returns null when the service gets no usable document.
    /// </summary>
    NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration? Download(string json)
    {
        File.WriteAllText(standIns.ConfigPath, json);
        try
        {
            var configuration = Run(() => new BlockchainConfigurationService(standIns.Chain.BaseUrl).GetBlockchainConfiguration());
            Assert.Equal(("GET", "/config"), (standIns.ChainRequests.Last.Method, standIns.ChainRequests.Last.Target));
            return configuration;
        }
        finally
        {
            // Also runs when the request check fails, so that the next test does not find this
            // document in place of the sample.
            File.Delete(standIns.ConfigPath);
        }
    }

    [Theory]
    [InlineData(Network.ethereum_main, 100)]
    [InlineData(Network.ethereum_test, 101)]
    [InlineData(Network.polygon_main, 102)]
    [InlineData(Network.polygon_test, 103)]
    public void Each_network_takes_its_own_column_whatever_the_case_of_the_member_names(Network network, int chainId)
    {
        var view = new NetworkConfiguration(Download(Document())!, network);
        Assert.Equal(network, view.Network);
        Assert.Equal($"simple_contract_address-{network}", view.SimpleContractAddress);
        Assert.Equal($"Splitter_Contract_Address-{network}", view.SplitterContractAddress);
        Assert.Equal($"TRADER_CONTRACT_ADDRESS-{network}", view.TraderContractAddress);
        Assert.Equal($"auctioneer_contract_ADDRESS-{network}", view.AuctioneerContractAddress);
        Assert.Equal($"gallery_contract_address-{network}", view.GalleryContractAddress);
        Assert.Equal($"url-{network}", view.Url);
        Assert.Equal($"Network_Name-{network}", view.NetworkInternalName);
        Assert.Equal(chainId, view.ChainId);
        Assert.Equal("shared-key", view.InfuraKey);
    }

    [Fact]
    public void A_network_value_outside_the_four_fails_with_its_parameter_name()
    {
        // The cast makes a value that no member of the enum has.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new NetworkConfiguration(Download(Document())!, (Network)4));
        Assert.Equal("networkName", error.ParamName);
    }

    [Fact]
    public void A_missing_entry_means_the_document_does_not_serve_that_network()
    {
        // One missing entry makes HasEntriesFor false, yet the view can still be built and merely
        // has a null Url.
        var configuration = Download(Document(drop: "url.polygon_test"))!;
        Assert.True(NetworkConfiguration.HasEntriesFor(configuration, Network.polygon_main));
        Assert.False(NetworkConfiguration.HasEntriesFor(configuration, Network.polygon_test));
        Assert.Null(new NetworkConfiguration(configuration, Network.polygon_test).Url);

        // A whole member missing is stricter: the constructor throws. Ask HasEntriesFor before
        // building a view.
        configuration.GALLERY_CONTRACT_ADDRESS = null;
        Assert.False(NetworkConfiguration.HasEntriesFor(configuration, Network.ethereum_main));
        Assert.Throws<InvalidDataException>(() => new NetworkConfiguration(configuration, Network.ethereum_main));
    }

    [Fact]
    public void The_stand_in_serves_the_sample_until_a_deployment_exists_and_then_the_deployment()
    {
        // Must come before Download, while no deployment file exists.
        var sample = Run(() => new BlockchainConfigurationService(standIns.Chain.BaseUrl).GetBlockchainConfiguration())!;
        Assert.All(Enum.GetValues<Network>(), n => Assert.True(NetworkConfiguration.HasEntriesFor(sample, n)));
        Assert.Equal("shared-key", Download(Document())!.INFURA_KEY);
    }

    [Fact]
    public void A_broken_deployment_file_is_answered_as_a_server_error_and_gives_no_configuration()
    {
        Assert.Null(Download("[\"not\", \"a\", \"document\"]"));
        Assert.True(Logs.Contains(LogLevel.Warning, "InternalServerError: " + standIns.Chain.BaseUrl + "/config"));
    }
}
