/*
 * Checks the services' read calls from both ends: the bytes they put into eth_call and the values
 * they decode from the answer. The first two tests attach an RpcRecorder and compare the data
 * field with a selector hashed from the Solidity signature. The other two first send transactions
 * and then read the resulting tuples back. Because each test begins with a chain reset, expected
 * values are either seeded or written by the test itself.
 */
using System.Numerics;
using Project.Contracts.Gallery;
using Token.Contracts.Contracts.QV_Trader;
using Token.Contracts.Contracts.QvAuctioner;

namespace Ovarek.Contracts.Tests;

/// <summary>Queries: what they send and how tuple outputs come back.</summary>
[Collection("chain")]
public class QueryTests(ChainFixture chain) : IAsyncLifetime
{
    // Each test starts on the seeded chain, whatever the tests before it sent.
    public Task InitializeAsync() => chain.Chain.ResetAsync();
    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Compared with lower-cased decoded addresses, so the fixture must supply it in lower case.
    /// </summary>
    string Qv => chain.Address("SIMPLE_CONTRACT_ADDRESS");

    [Fact]
    public async Task Query_without_inputs_sends_the_bare_selector()
    {
        var recorder = new RpcRecorder();
        var gallery = new GalleryService(chain.Client(0, recorder), chain.Address("GALLERY_CONTRACT_ADDRESS"), chain.Chain.Accounts[0].Address);

        var commission = await gallery.ComToGalleryQueryAsync();

        Assert.Equal(10, commission);
        var call = Assert.Single(recorder.Of("eth_call"));
        // The selector is the first four bytes, eight hex digits, of the Keccak hash. Comparing
        // the whole string proves that nothing follows it.
        Assert.Equal("0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("comToGallery()")[..8], call.Params[0]["data"]!.ToString());
    }

    [Fact]
    public async Task Unnamed_input_is_encoded_like_any_uint256()
    {
        var recorder = new RpcRecorder();
        var gallery = new GalleryService(chain.Client(0, recorder), chain.Address("GALLERY_CONTRACT_ADDRESS"), chain.Chain.Accounts[0].Address);

        Assert.Equal(BigInteger.Parse("9000000000000000"), await gallery.TokenPriceQueryAsync(1));
        var data = Assert.Single(recorder.Of("eth_call")).Params[0]["data"]!.ToString();
        // A uint256 fills 32 bytes, or 64 hex digits, so the input 1 is 63 zeros and a one after
        // the selector.
        Assert.Equal("0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("tokenPrice(uint256)")[..8] + new string('0', 63) + "1", data);
    }

    [Fact]
    public async Task Tuple_output_decodes_every_component_in_order()
    {
        var alice = chain.Chain.Accounts[1];
        var trader = new QvTraderService(chain.Client(alice), chain.Address("TRADER_CONTRACT_ADDRESS"), alice.Address);
        // Creator is deliberately a different account from the seller, so swapping the two address
        // components would fail the comparison.
        await trader.AddOfferRequestAsync(Qv, 1, 77, chain.Chain.Accounts[2].Address, 3_000_000_000);

        var slot = (await trader.ShowTokenOfferToSellQueryAsync(Qv, 1)).ReturnValue1;

        // Decoded addresses may carry mixed-case checksums, hence the lower-casing.
        Assert.Equal((1, Qv, 77, alice.Address, chain.Chain.Accounts[2].Address),
            ((int)slot.TokenId, slot.ContractAddr.ToLowerInvariant(), (int)slot.Price, slot.Seller.ToLowerInvariant(), slot.Creator.ToLowerInvariant()));
        var all = (await trader.ShowAllTokenOffersQueryAsync()).ReturnValue1;
        // Contains is used because the list may hold other offers too.
        Assert.Contains(all, s => s.TokenId == 1 && s.Price == 77);
    }

    [Fact]
    public async Task Tuple_list_comes_back_in_contract_order_and_empty_without_entries()
    {
        // Token 4 belongs to account 2, which opens it for offers; three accounts then offer.
        var owner = chain.Chain.Accounts[2];
        var address = chain.Address("AUCTIONEER_CONTRACT_ADDRESS");
        var seller = new QvAuctionerService(chain.Client(owner), address, owner.Address);
        // Before the token is opened the query must give an empty list, not an error.
        Assert.Empty((await seller.ShowTokenOffersQueryAsync(Qv, 4)).ReturnValue1);

        await seller.OpenForOfferRequestAndWaitForReceiptAsync(Qv, 4, 3_000_000_000);
        // Pairs of account index and gold. Neither column is sorted, so only the order of arrival,
        // 10, 30, 20, matches below.
        var offers = new[] { (1, 10), (4, 30), (2, 20) };
        foreach (var (index, gold) in offers)
        {
            var buyer = chain.Chain.Accounts[index];
            // Each offer is mined before the next is sent, which fixes their order. The status is
            // checked because a reverted transaction has a receipt too.
            var receipt = await new QvAuctionerService(chain.Client(buyer), address, buyer.Address).MakeAnOfferRequestAndWaitForReceiptAsync(Qv, 4, gold, 3_000_000_000);
            Assert.Equal(1, receipt.Status.Value);
        }

        var slots = (await seller.ShowTokenOffersQueryAsync(Qv, 4)).ReturnValue1;
        Assert.Equal(offers.Select(o => (chain.Chain.Accounts[o.Item1].Address, o.Item2)),
            slots.Select(s => (s.UserAddress.ToLowerInvariant(), (int)s.PriceInGold)));
    }
}
