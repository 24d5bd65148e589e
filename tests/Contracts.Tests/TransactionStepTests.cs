/*
 * Runs a table of service operations against the local chain and compares each mined transaction
 * with the gas, price and value its row expects. The theory receives only a row name, looks up the
 * Row, gives it a Context around a recorded client, runs Arrange, clears the recorder and then
 * runs Act. The hash that Act returns leads to the mined transaction, while the recorder shows
 * whether gas was estimated and with which fields. Two separate facts cover the line written when
 * an offer is listed and a send with a cancelled token source.
 */
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Project.Contracts.Gallery;
using Token.Contracts.Contracts.QV;
using Token.Contracts.Contracts.QV_Splitter;
using Token.Contracts.Contracts.QV_Trader;
using Token.Contracts.Contracts.QvAuctioner;
using Gallery = Project.Contracts.Gallery.ContractDefinition;
using Qv = Token.Contracts.Contracts.QV.ContractDefinition;
using Splitter = Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

namespace Ovarek.Contracts.Tests;

/// <summary>What each send order puts into the mined transaction: gas limit (the estimate, twice the estimate
/// or the client's default), gas price, value and inputs, and what the estimate request carried.</summary>
[Collection("chain")]
public class TransactionStepTests(ChainFixture chain) : IAsyncLifetime
{
    // Each test starts on the seeded chain, whatever the tests before it sent.
    public Task InitializeAsync() => chain.Chain.ResetAsync();
    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Differs from the fixture's default of 7,000,000,000 wei, so the price in the transaction
    /// tells whether the argument or the client default was used.
    /// </summary>
    static readonly BigInteger GivenPrice = 3_000_000_000;

    /// <summary>
    /// If the node estimates 60,000, Estimate expects a limit of 60,000 and TwiceEstimate 120,000.
    /// ClientDefault expects no estimate request at all and a limit of ChainFixture.DefaultGas.
    /// </summary>
    public enum GasLimit { Estimate, TwiceEstimate, ClientDefault }

    /// <summary>One operation: the account that sends, preparation that is not measured, the measured call, and
    /// what the transaction must carry.</summary>
    public sealed record Row(int Account, Func<Context, Task<string>> Act, GasLimit Gas, bool PriceGiven, BigInteger Value,
        bool EstimateCarriesPrice = false, Func<Context, Task>? Arrange = null, Action<Transaction, RpcRecorder.Call?>? Check = null);

    /// <summary>
    /// The rows are static and cannot capture the fixture, so their delegates reach the chain
    /// through this object. Each service property builds a new instance, but all of them share one
    /// client, and therefore one signer and one recorder.
    /// </summary>
    public sealed class Context(ChainFixture chain, Web3 web3, string from)
    {
        public ChainFixture Chain { get; } = chain;
        public string From { get; } = from;
        public string Qv => Chain.Address("SIMPLE_CONTRACT_ADDRESS");
        public GalleryService Gallery => new(web3, Chain.Address("GALLERY_CONTRACT_ADDRESS"), From);
        public QvService Token => new(web3, Qv, From);
        public QvTraderService Trader => new(web3, Chain.Address("TRADER_CONTRACT_ADDRESS"), From);
        public QvSplitterService Splitter => new(web3, Chain.Address("SPLITTER_CONTRACT_ADDRESS"), From);
        public QvAuctionerService Auctioneer => new(web3, Chain.Address("AUCTIONEER_CONTRACT_ADDRESS"), From);
        public Web3 Web3 => web3;
    }

    /// <summary>
    /// Indexes into Chain.Accounts. A row must name an account that is allowed to do the operation
    /// on the seeded chain: Admin, for example, changes prices and withdraws.
    /// </summary>
    const int Admin = 0, Alice = 1, Bob = 2, Carol = 4, Dave = 5;

    /// <summary>
    /// Expected values are amount times unit price in wei: 3 copies at 1,500,000,000,000,000 give
    /// 4,500,000,000,000,000, and 5 token units at 10,000,000,000 give 50,000,000,000. Where a
    /// gallery purchase needs a known price, Arrange sets it as Admin through a separate client,
    /// because the buyer is Dave. The waiting purchase passes no price, so its
    /// 2,400,000,000,000,000 must come from the 1,200,000,000,000,000 stored in the contract. Rows
    /// with an amount of zero pin down that no value is sent.
    /// </summary>
    static readonly Dictionary<string, Row> Rows = new()
    {
        // gallery: request forms I F E G1 P S, purchase I F V E G1 P S, waiting forms I S
        ["gallery changeSetPrice request"] = new(Admin, c => c.Gallery.ChangeSetPriceRequestAsync(2, 50_000_000_000_000_000, GivenPrice),
            GasLimit.Estimate, PriceGiven: true, Value: 0),
        ["gallery purchase request, 3 copies"] = new(Dave, c => c.Gallery.PurchaseRequestAsync(2, 3, 1_500_000_000_000_000, GivenPrice),
            GasLimit.Estimate, PriceGiven: true, Value: 4_500_000_000_000_000,
            Arrange: async c => await new GalleryService(c.Chain.Client(Admin), c.Chain.Address("GALLERY_CONTRACT_ADDRESS"), c.Chain.Chain.Accounts[Admin].Address)
                .ChangeSetPriceRequestAsync(2, 1_500_000_000_000_000, GivenPrice)),
        ["gallery purchase request, no copies"] = new(Dave, c => c.Gallery.PurchaseRequestAsync(1, 0, 9_000_000_000_000_000, GivenPrice),
            GasLimit.Estimate, PriceGiven: true, Value: 0),
        ["gallery purchase waiting, 2 copies at the contract's price"] = new(Dave, async c => (await c.Gallery.PurchaseRequestAndWaitForReceiptAsync(2, 2)).TransactionHash,
            GasLimit.ClientDefault, PriceGiven: false, Value: 2_400_000_000_000_000,
            Arrange: async c => await new GalleryService(c.Chain.Client(Admin), c.Chain.Address("GALLERY_CONTRACT_ADDRESS"), c.Chain.Chain.Accounts[Admin].Address)
                .ChangeSetPriceRequestAndWaitForReceiptAsync(2, 1_200_000_000_000_000)),
        ["gallery changeSetPrice waiting"] = new(Admin, async c => (await c.Gallery.ChangeSetPriceRequestAndWaitForReceiptAsync(2, 50_000_000_000_000_000)).TransactionHash,
            GasLimit.ClientDefault, PriceGiven: false, Value: 0),

        // token
        ["token createNFT"] = new(Dave, c => c.Token.CreateNFTRequest(new Qv.CreateNFTFunction { AmountToSend = 5 }, GivenPrice),
            GasLimit.Estimate, PriceGiven: true, Value: 10_000_000_000),
        ["token mintFT, estimated with the amount it sends"] = new(Dave, c => c.Token.MintFTRequest(5, GivenPrice),
            GasLimit.TwiceEstimate, PriceGiven: true, Value: 50_000_000_000,
            Check: (tx, estimate) =>
            {
                // Gas use can depend on the inputs, so the estimate has to be made for the amount
                // that is really sent. An estimate for an empty message would decode to 0 here.
                Assert.Equal(5, new Qv.MintFTFunction().DecodeInput(estimate!.Params[0]["data"]!.ToString()).Amount);
                // The same amount must also be in the mined transaction, since the estimate and
                // the send are separate requests.
                Assert.Equal(5, new Qv.MintFTFunction().DecodeTransaction(tx).Amount);
            }),
        ["token mintFT, no amount"] = new(Dave, c => c.Token.MintFTRequest(0, GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 0),
        ["token safeTransferFrom"] = new(Dave, c => c.Token.SafeTransferFromRequest(c.From, c.Chain.Chain.Accounts[Carol].Address, 0, 0, [0], GivenPrice),
            GasLimit.TwiceEstimate, PriceGiven: true, Value: 0),
        ["token changeMintingPrice"] = new(Admin, c => c.Token.ChangeMintingPriceRequest(10_000_000_000, 10_000_000_000, GivenPrice),
            GasLimit.TwiceEstimate, PriceGiven: true, Value: 0, EstimateCarriesPrice: true),
        ["token withdraw"] = new(Admin, c => c.Token.WithdrawRequest(GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 0, EstimateCarriesPrice: true),
        ["token burn"] = new(Dave, c => c.Token.BurnRequest(0, 0, GivenPrice), GasLimit.ClientDefault, PriceGiven: true, Value: 0),
        ["token burn waiting"] = new(Dave, async c => (await c.Token.BurnRequestAndWaitForReceiptAsync(0, 0, GivenPrice)).TransactionHash,
            GasLimit.ClientDefault, PriceGiven: true, Value: 0),

        // trader
        ["trader addOffer"] = new(Alice, c => c.Trader.AddOfferRequestAsync(c.Qv, 1, 40, c.From, GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 0),
        ["trader purchase"] = new(Carol, c => c.Trader.PurchaseRequest(c.Qv, 5, GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 0, EstimateCarriesPrice: true),
        ["trader purchase waiting"] = new(Bob, async c => (await c.Trader.PurchaseRequestAndWaitForReceiptAsync(c.Qv, 2, GivenPrice)).TransactionHash,
            GasLimit.ClientDefault, PriceGiven: true, Value: 0),
        ["trader burnGold"] = new(Carol, c => c.Trader.BurnGoldRequest(1, GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 0, EstimateCarriesPrice: true),
        ["trader mintGold, 3 units"] = new(Dave, c => c.Trader.MintFTRequest(3, GivenPrice), GasLimit.TwiceEstimate, PriceGiven: true, Value: 30_000_000_000),
        ["trader mintGold waiting, no units"] = new(Dave, async c => (await c.Trader.MintFTRequestAndWaitForReceiptAsync(0, GivenPrice)).TransactionHash,
            GasLimit.TwiceEstimate, PriceGiven: true, Value: 0),
        ["trader changePercentage"] = new(Admin, c => c.Trader.ChangePercentageRequest(2, 3, GivenPrice), GasLimit.ClientDefault, PriceGiven: true, Value: 0),
        ["trader unlimitGoldMinting"] = new(Admin, c => c.Trader.UnlimitGoldMintingRequest(GivenPrice), GasLimit.ClientDefault, PriceGiven: true, Value: 0),

        // splitter and auctioneer
        ["splitter splitNFT, estimated with the token and parts it sends"] = new(Bob, c => c.Splitter.SplitNFTRequest(c.Qv, 4, 4, GivenPrice),
            GasLimit.TwiceEstimate, PriceGiven: true, Value: 40_000_000_000_000,
            Check: (tx, estimate) =>
            {
                // Decodes what was estimated and then what was mined, so that token and parts are
                // checked in both. The casts let the BigInteger fields compare with plain int
                // literals.
                var estimated = new Splitter.SplitNFTFunction().DecodeInput(estimate!.Params[0]["data"]!.ToString());
                Assert.Equal((4, 4), ((int)estimated.TokenId, (int)estimated.Parts));
                var sent = new Splitter.SplitNFTFunction().DecodeTransaction(tx);
                Assert.Equal((4, 4), ((int)sent.TokenId, (int)sent.Parts));
            }),
        ["splitter unfreezeNFT"] = new(Dave, c => c.Splitter.UnfreezeNFTRequest(c.Qv, 6, GivenPrice), GasLimit.ClientDefault, PriceGiven: true, Value: 0),
        ["auctioneer makeBid"] = new(Dave, c => c.Auctioneer.MakeBidRequest(c.Qv, 1, 10, GivenPrice), GasLimit.ClientDefault, PriceGiven: true, Value: 0),
    };

    /// <summary>
    /// Only names go to the test runner, because a Row holds delegates that it could not serialise.
    /// Each name becomes a test case of its own.
    /// </summary>
    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public async Task Mined_transaction_carries_the_gas_price_and_value_of_its_order(string name)
    {
        var row = Rows[name];
        var recorder = new RpcRecorder();
        var account = chain.Chain.Accounts[row.Account];
        // The recorder sits on the sender's client, so only that client's traffic is seen; clients
        // made inside Arrange have none.
        var web3 = chain.Client(account, recorder);
        var context = new Context(chain, web3, account.Address);
        if (row.Arrange is not null) await row.Arrange(context);
        // Must come after Arrange and before Act. An estimate left over from preparation through
        // the context's own client would break the Empty and Single checks below.
        recorder.Clear();

        // Waiting forms return a receipt, from which their rows take the hash, so both kinds end
        // in a transaction hash.
        var hash = await row.Act(context);

        // Read back from the node, so the checks apply to what was mined and not to what the
        // client meant to send. This request is recorded too, but the filter by method name leaves
        // it out.
        var tx = await web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash);
        var estimates = recorder.Of("eth_estimateGas").ToList();
        if (row.Gas == GasLimit.ClientDefault)
        {
            Assert.Empty(estimates);
            Assert.Equal(ChainFixture.DefaultGas, tx.Gas.Value);
        }
        else
        {
            var estimate = Assert.Single(estimates);
            // The recorder keeps the decoded answer as an object; the cast throws if the client
            // returned anything but a HexBigInteger.
            var estimated = ((HexBigInteger)estimate.Result!).Value;
            Assert.Equal(row.Gas == GasLimit.TwiceEstimate ? estimated * 2 : estimated, tx.Gas.Value);
            // The estimate must carry the value that will be sent, as a payable function may
            // revert without it. A missing value counts as zero.
            Assert.Equal(row.Value, HexValue(estimate.Params[0]["value"]?.ToString()));
            // A missing gasPrice and a JSON null both mean that no price was carried. They stay
            // null instead of going through HexValue, which would make them look like a price of
            // zero.
            var carriedPrice = estimate.Params[0]["gasPrice"] is { Type: not Newtonsoft.Json.Linq.JTokenType.Null } p ? HexValue(p.ToString()) : (BigInteger?)null;
            // Only rows marked EstimateCarriesPrice may show the price in the estimate; for the
            // others its presence is a failure.
            Assert.Equal(row.EstimateCarriesPrice ? GivenPrice : null, carriedPrice);
        }
        // Without a given price the transaction must fall back to the default that the fixture
        // sets on the client.
        Assert.Equal(row.PriceGiven ? GivenPrice : ChainFixture.DefaultGasPrice, tx.GasPrice.Value);
        Assert.Equal(row.Value, tx.Value.Value);
        // Type 0, or no type in the answer, means a legacy transaction, which is what the fixture
        // selects. Another type would not be priced by gasPrice alone.
        Assert.Equal(0, tx.Type?.Value ?? 0);
        // At most one estimate is left at this point. For ClientDefault rows Check receives null,
        // so a check that reads the estimate belongs on an estimating row.
        row.Check?.Invoke(tx, estimates.SingleOrDefault());
    }

    /// <summary>
    /// Turns an RPC quantity into a number: "0xb2d05e00" gives 3,000,000,000, and null or empty
    /// text gives zero.
    /// </summary>
    static BigInteger HexValue(string? hex) => string.IsNullOrEmpty(hex) ? 0 : new HexBigInteger(hex).Value;

    [Fact]
    public async Task Offer_listing_writes_the_gas_price_line_before_it_sends()
    {
        var output = new StringWriter();
        // The writer is set on a static member and would outlive this test, so the finally block
        // has to restore it even when an assertion fails.
        StandardOutput.Writer = output;
        try
        {
            var recorder = new RpcRecorder();
            var alice = chain.Chain.Accounts[Alice];
            var trader = new QvTraderService(chain.Client(alice, recorder), chain.Address("TRADER_CONTRACT_ADDRESS"), alice.Address);
            await trader.AddOfferRequestAsync(chain.Address("SIMPLE_CONTRACT_ADDRESS"), 1, 40, alice.Address, 20_000_000_000);
            // The price must appear as plain decimal digits in wei, without separators or a unit.
            // Dropping empty entries removes the one after the final line break, so exactly one
            // written line passes.
            Assert.Equal(["20000000000"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            StandardOutput.Reset();
        }
    }

    [Fact]
    public async Task Request_form_sends_even_with_a_cancelled_source()
    {
        var dave = chain.Chain.Accounts[Dave];
        var token = new QvService(chain.Client(dave), chain.Address("SIMPLE_CONTRACT_ADDRESS"), dave.Address);
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call, so the token is already signalled when BurnRequest receives
        // the source.
        await cancelled.CancelAsync();
        // Pins down that the request form does not give up on a cancelled source: an
        // OperationCanceledException would fail the test, while a returned hash means that the
        // transaction was sent.
        var hash = await token.BurnRequest(0, 0, GivenPrice, cancelled);
        Assert.StartsWith("0x", hash);
    }
}
