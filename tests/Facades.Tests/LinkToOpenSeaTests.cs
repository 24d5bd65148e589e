/*
 * Checks the marketplace link that SimpleApi gives for a token: a base URL followed by the test
 * network, contract address and token id, or a refusal text in its place.
 */
namespace Ovarek.Facades.Tests;

public class LinkToOpenSeaTests
{
    [Theory]
    [InlineData("eth", "/assets/goerli/0xabc/5")]
    [InlineData("polygon", "/assets/mumbai/0xabc/5")]
    public async Task Link_points_at_the_test_network_page(string network, string path) =>
        Assert.Equal(FacadeSettings.MarketplaceUrl + path,
            await new SimpleApi().LinkToOpenSea(new LinkToOpenseaModel { Network = network, ContractAddr = "0xabc", TokenId = 5 }));

    /// <summary>
    /// The network text must match exactly, case included, so "Eth" is refused. The refusal is the
    /// returned string, not an exception.
    /// </summary>
    [Theory]
    [InlineData("ethereum_main")]
    [InlineData("Eth")]
    [InlineData("")]
    public async Task Other_network_texts_give_the_refusal_as_the_link(string network) =>
        Assert.Equal("Wrong network. Only eth or polygon",
            await new SimpleApi().LinkToOpenSea(new LinkToOpenseaModel { Network = network, ContractAddr = "0xabc", TokenId = 5 }));

    [Fact]
    public void Transfer_of_an_nft_moves_one_copy() => Assert.Equal(1, new TransferNFTModel().Amount);
}
