/*
 * Runs the gallery, token and trader facades against a local chain and a fake configuration
 * service. A facade call reads "/config" for its contract address, asks for a gas price if it
 * sends a transaction, and then talks to the chain. f.Reset restores the chain and the default
 * answers, and returns a client whose RPC method names go into the same log as the HTTP requests,
 * so one list shows the order of both. A test changes f.Config only after Reset, which would
 * overwrite it. Console output and culture are swapped in some tests and restored in finally
 * blocks.
 */
using System.Globalization;
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;

namespace Ovarek.Facades.Tests;

/// <summary>The facades on the local chain with the fake configuration service: what they ask in which order,
/// which gas price they send with, and what they refuse to send.</summary>
[Collection("facades")]
public class FacadeTests(FacadeFixture f)
{
    const string Network = "polygon_test";
    /// <summary>
    /// Indexes into the chain's accounts, which decide who signs. Index 3 has no name here; the
    /// registration test expects it as the gallery's owner wallet.
    /// </summary>
    const int Admin = 0, Alice = 1, Bob = 2, Carol = 4, Dave = 5;

    string Qv => f.Address("SIMPLE_CONTRACT_ADDRESS");

    /// <summary>
    /// One entry per operation under test: the signing account, whether it sends a transaction, and
    /// how to run it. The flag selects the assertions, so a new entry with a wrong flag fails on
    /// the gas-price or send check.
    /// </summary>
    static readonly Dictionary<string, (int Account, bool Transaction, Func<FacadeTests, Web3, Task<object>> Run)> Operations = new()
    {
        ["gallery CheckSupply"] = (Dave, false, async (t, w) => await new GalleryApi().CheckSupply(new GalleryApi.BalanceModel { TokenId = 1 }, Network, w)),
        ["gallery GetEthBalance"] = (Dave, false, async (t, w) => await new GalleryApi().GetEthBalance(Network, w)),
        ["gallery PurchaseAsync"] = (Dave, true, async (t, w) => await new GalleryApi().PurchaseAsync(new PurchaseModel { TokenId = 1, Amount = 1 }, Network, w)),
        ["token GetNftOwner"] = (Dave, false, async (t, w) => await new SimpleApi().GetNftOwner(new OwnerModel { TokenId = 1 }, Network, w)),
        ["token MintFtAsync"] = (Dave, true, async (t, w) => await new SimpleApi().MintFtAsync(new MintFtModel { Amount = 2 }, "high", Network, w)),
        ["trader GetBalance"] = (Carol, false, async (t, w) => await new TraderApi().GetBalance(new BalanceModelTraderApi { TokenId = 0 }, Network, w)),
        ["trader MintGoldAndWaitForReceiptAsync"] = (Dave, true, async (t, w) => await new TraderApi().MintGoldAndWaitForReceiptAsync(new MintGoldModelTraderApi { Amount = 2 }, "high", Network, w)),
    };

    /// <summary>
    /// The theory receives only the names and looks the rest up, so each case shows under a
    /// readable name and no delegate has to pass through the test data.
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    [Theory]
    [MemberData(nameof(OperationNames))]
    public async Task Operation_reads_config_then_gas_price_then_touches_the_chain_and_leaves_client_defaults(string name)
    {
        var (account, transaction, run) = Operations[name];
        var (web3, _) = f.Reset(account);

        await run(this, web3);

        var log = f.Config.Log.ToList();
        Assert.Equal("/config", log[0]);
        // Exactly one read per operation: a second one, for example before sending, would fail
        // here.
        Assert.Single(log, l => l == "/config");
        if (transaction)
        {
            var gas = log.IndexOf("/showEtherscanGasPice?network=" + Network);
            // IndexOf gives -1 for a missing entry and "/config" holds index 0, so this proves
            // both that the price was asked for and that it came later.
            Assert.True(gas > 0);
            // Compares with the first estimate or send, whichever comes first. Other RPC calls,
            // such as reading the nonce, are not restricted. If neither occurred, FindIndex would
            // give -1 and the check would fail.
            Assert.True(gas < log.FindIndex(l => l is "eth_estimateGas" or "eth_sendRawTransaction"));
            Assert.Contains("eth_sendRawTransaction", log);
        }
        else
        {
            Assert.DoesNotContain(log, l => l.StartsWith("/showEtherscanGasPice", StringComparison.Ordinal));
            Assert.DoesNotContain("eth_sendRawTransaction", log);
        }
        // Reset set these to 1, 1 and false, so the values must come from the facade. The default
        // price stays at 20 gwei even for operations run with "high", which is 30 gwei: the
        // tariff's price does not leak into the client's default.
        Assert.Equal((400_000, 20_000_000_000, true),
            ((int)web3.TransactionManager.DefaultGas, (long)web3.TransactionManager.DefaultGasPrice, web3.TransactionManager.UseLegacyAsDefault));
    }

    [Fact]
    public async Task Two_operations_ask_for_the_configuration_twice_and_the_own_address_is_the_signing_account()
    {
        var (web3, _) = f.Reset(Carol);
        var trader = new TraderApi();
        await trader.GetBalance(new BalanceModelTraderApi(), Network, web3);
        await trader.GetGoldLimit(Network, web3);
        // Both calls use the same TraderApi, so the count of 2 shows that an instance does not
        // keep the configuration between operations.
        Assert.Equal(2, f.Config.Log.Count(l => l == "/config"));
        Assert.Equal(f.Chain.Chain.Accounts[Carol].Address, trader.GetAddress(web3).ToLowerInvariant());
    }

    /// <summary>
    /// Only the exact words "high" and "medium" select their members. Anything else takes the low
    /// price, without an error: "High" differs in case alone and still pays 10 gwei, as do an empty
    /// text and "fast".
    /// </summary>
    [Theory]
    [InlineData("high", 30_000_000_000)]
    [InlineData("medium", 20_000_000_000)]
    [InlineData("low", 10_000_000_000)]
    [InlineData("High", 10_000_000_000)]
    [InlineData("", 10_000_000_000)]
    [InlineData("fast", 10_000_000_000)]
    public async Task Tariff_chooses_the_gas_price_member(string tariff, long expected)
    {
        var (web3, _) = f.Reset(Dave);
        var output = new StringWriter();
        // The writer is static, so the finally block must reset it or later output would land in
        // this test's buffer.
        StandardOutput.Writer = output;
        try
        {
            var hash = await new SimpleApi().BurnTokenAsync(new BurnModel(), tariff, Network, web3);
            // Reads the price back from the transaction on the chain, so it checks what was really
            // sent and not only what was printed.
            Assert.Equal(expected, (long)(await web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash)).GasPrice.Value);
            Assert.Equal([expected.ToString(CultureInfo.InvariantCulture)], Lines(output));
        }
        finally
        {
            StandardOutput.Reset();
        }
    }

    /// <summary>
    /// Three ways to fail: an error status with a usable body, a body that is not JSON, and an
    /// answer without "high". The first and last carry 30 gwei, so code that ignored the status or
    /// took another member would show a price other than the fallback.
    /// </summary>
    public static TheoryData<int, string> FailedGasRequests => new()
    {
        { 500, """{"high":"30000000000"}""" },
        { 200, "not json" },
        { 200, """{"medium":"30000000000"}""" },
    };

    [Theory]
    [MemberData(nameof(FailedGasRequests))]
    public async Task Gallery_falls_back_to_20_gwei_when_the_gas_price_request_fails(int status, string answer)
    {
        var (web3, _) = f.Reset(Dave);
        f.Config.GasStatus = status;
        f.Config.GasAnswer = answer;

        var hash = await new GalleryApi().PurchaseAsync(new PurchaseModel { TokenId = 1, Amount = 1 }, Network, web3);

        // The scripted answers do not contain 20 gwei, so this value can only be the gallery's own
        // fallback.
        Assert.Equal(20_000_000_000, (long)(await web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash)).GasPrice.Value);
    }

    /// <summary>
    /// The same failures as for the gallery, but these two facades have no fallback: the exception
    /// reaches the caller and no signed transaction goes out.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedGasRequests))]
    public async Task Token_and_trader_fail_before_sending_when_the_gas_price_request_fails(int status, string answer)
    {
        var (web3, recorder) = f.Reset(Dave);
        f.Config.GasStatus = status;
        f.Config.GasAnswer = answer;

        await Assert.ThrowsAnyAsync<Exception>(() => new SimpleApi().BurnTokenAsync(new BurnModel(), "high", Network, web3));
        await Assert.ThrowsAnyAsync<Exception>(() => new TraderApi().MintGoldAsync(new MintGoldModelTraderApi { Amount = 1 }, "high", Network, web3));
        Assert.Empty(recorder.Of("eth_sendRawTransaction"));
    }

    /// <summary>
    /// Zero, a negative number, a fraction, exponent notation, a word, and a value one wei above
    /// 1,000 gwei. Unlike a failed request, a bad price makes the gallery fail too; its 20 gwei
    /// fallback does not apply.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-20000000000")]
    [InlineData("2.5")]
    [InlineData("3e10")]
    [InlineData("twenty")]
    [InlineData("1000000000001")]
    public async Task Gas_price_that_is_not_a_positive_integer_within_the_cap_fails_every_facade_before_sending(string value)
    {
        var (web3, recorder) = f.Reset(Dave);
        // The value goes into all three members, so the outcome does not depend on the tariff a
        // facade picks. With the double dollar sign, double braces insert the value and single
        // ones are plain JSON.
        f.Config.GasAnswer = $$"""{"high":"{{value}}","medium":"{{value}}","low":"{{value}}"}""";
        var nonce = await web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(f.Chain.Chain.Accounts[Dave].Address);

        await Assert.ThrowsAnyAsync<Exception>(() => new GalleryApi().PurchaseAsync(new PurchaseModel { TokenId = 1, Amount = 1 }, Network, web3));
        await Assert.ThrowsAnyAsync<Exception>(() => new SimpleApi().BurnTokenAsync(new BurnModel(), "high", Network, web3));
        await Assert.ThrowsAnyAsync<Exception>(() => new TraderApi().MintGoldAsync(new MintGoldModelTraderApi { Amount = 1 }, "low", Network, web3));

        Assert.Empty(recorder.Of("eth_sendRawTransaction"));
        // An unchanged transaction count confirms on the chain itself what the recorder says: the
        // account sent nothing.
        Assert.Equal(nonce.Value, (await web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(f.Chain.Chain.Accounts[Dave].Address)).Value);
    }

    [Fact]
    public async Task Gas_price_given_as_a_json_number_is_accepted()
    {
        var (web3, _) = f.Reset(Dave);
        // The gallery reads "high"; the other members are 1, so taking one of them would not give
        // 25 gwei.
        f.Config.GasAnswer = """{"high":25000000000,"medium":1,"low":1}""";
        var hash = await new GalleryApi().PurchaseAsync(new PurchaseModel { TokenId = 1, Amount = 1 }, Network, web3);
        Assert.Equal(25_000_000_000, (long)(await web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash)).GasPrice.Value);
    }

    /// <summary>
    /// The first text only names the case. In the second case the gallery has an address for
    /// ethereum_main, which must not be used for polygon_test.
    /// </summary>
    public static TheoryData<string, string> MissingAddresses => new()
    {
        { "no member for the facade", """{"OTHER":{}}""" },
        { "no entry for the network", """{"GALLERY_CONTRACT_ADDRESS":{"ethereum_main":"0xcfeb869f69431e42cdb54a4f4f105c19c080a601"},"SIMPLE_CONTRACT_ADDRESS":{},"TRADER_CONTRACT_ADDRESS":{}}""" },
        { "empty address", """{"GALLERY_CONTRACT_ADDRESS":{"polygon_test":""},"SIMPLE_CONTRACT_ADDRESS":{"polygon_test":""},"TRADER_CONTRACT_ADDRESS":{"polygon_test":""}}""" },
        { "short address", """{"GALLERY_CONTRACT_ADDRESS":{"polygon_test":"0x1234"},"SIMPLE_CONTRACT_ADDRESS":{"polygon_test":"0x1234"},"TRADER_CONTRACT_ADDRESS":{"polygon_test":"0x1234"}}""" },
        { "address that is not a string", """{"GALLERY_CONTRACT_ADDRESS":{"polygon_test":7},"SIMPLE_CONTRACT_ADDRESS":{"polygon_test":7},"TRADER_CONTRACT_ADDRESS":{"polygon_test":7}}""" },
    };

    [Theory]
    [MemberData(nameof(MissingAddresses))]
    public async Task Missing_or_malformed_contract_address_sends_nothing(string what, string config)
    {
        // Uses the parameter, which serves only as a label in the test's name.
        _ = what;
        var (web3, recorder) = f.Reset(Dave);
        f.Config.Config = config;

        await Assert.ThrowsAnyAsync<Exception>(() => new GalleryApi().PurchaseAsync(new PurchaseModel { TokenId = 1, Amount = 1 }, Network, web3));
        await Assert.ThrowsAnyAsync<Exception>(() => new SimpleApi().CreateNftAsync("high", Network, web3));
        await Assert.ThrowsAnyAsync<Exception>(() => new TraderApi().MintGoldAsync(new MintGoldModelTraderApi { Amount = 1 }, "high", Network, web3));

        // Stricter than the gas-price tests: no RPC call at all, not even a read. Together with
        // the next check it shows that the address is validated before the price is requested.
        Assert.Empty(recorder.Calls);
        Assert.DoesNotContain(f.Config.Log, l => l.StartsWith("/showEtherscanGasPice", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Waiting_twin_returns_1_for_a_mined_transaction_and_fails_for_one_that_failed_on_the_chain()
    {
        var (web3, _) = f.Reset(Carol);
        var trader = new TraderApi();
        // The returned 1 equals the status of a successful receipt.
        Assert.Equal(1, await trader.MintGoldAndWaitForReceiptAsync(new MintGoldModelTraderApi { Amount = 1 }, "high", Network, web3));

        // The waiting purchase sends without an estimate, so a purchase of a token without an offer is mined and fails.
        var error = await Assert.ThrowsAsync<TransactionFailedException>(() =>
            trader.PurchaseAndWaitForReceiptAsync(new PurchaseModelTraderApi { ContractAddr = Qv, TokenId = 4 }, "high", Network, web3));
        // Status 0 means the transaction was mined but reverted; the exception carries that
        // receipt, so a caller can inspect it.
        Assert.Equal(0, error.Receipt.Status.Value);
    }

    [Fact]
    public async Task Created_token_id_is_read_from_the_last_ReturnInt_log()
    {
        var (web3, _) = f.Reset(Dave);
        var token = new SimpleApi();
        var first = await token.CreateNftAndWaitForReceiptAsync("high", Network, web3);
        var second = await token.CreateNftAndWaitForReceiptAsync("high", Network, web3);
        // Ids are handed out in sequence and Reset leaves no other sender at work, so the second
        // creation gives the next id.
        Assert.Equal(first + 1, second);
        // Asks the contract who created the second id, which shows that the number read from the
        // log is a real token of this account.
        Assert.Equal(web3.TransactionManager.Account.Address.ToLowerInvariant(),
            (await token.GetNftCreator(new CreatorModel { TokenId = (int)second }, Network, web3)).ToLowerInvariant());
    }

    [Fact]
    public async Task Receipt_with_two_ReturnInt_logs_gives_the_last_value_and_one_without_gives_0()
    {
        var web3 = f.Chain.Client(Dave);
        // Uses the contract binding directly, because the facade returns only the number and this
        // test needs the receipts.
        var qv = new Token.Contracts.Contracts.QV.QvService(web3, Qv, f.Chain.Chain.Accounts[Dave].Address);
        var a = await qv.CreateNFTRequestAndWaitForReceiptAsync(new Token.Contracts.Contracts.QV.ContractDefinition.CreateNFTFunction(), 3_000_000_000);
        var b = await qv.CreateNFTRequestAndWaitForReceiptAsync(new Token.Contracts.Contracts.QV.ContractDefinition.CreateNFTFunction(), 3_000_000_000);
        var burn = await qv.BurnRequestAndWaitForReceiptAsync(0, 0, 3_000_000_000);

        // One receipt holding the logs of both creations, in order.
        var both = new TransactionReceipt { Logs = a.Logs.Concat(b.Logs).ToArray() };

        Assert.Equal(SimpleApi.LastReturnInt(a) + 1, SimpleApi.LastReturnInt(b));
        // The joined receipt has a's value first and b's second. Since b is a + 1, reading the
        // first log instead of the last would fail here.
        Assert.Equal(SimpleApi.LastReturnInt(b), SimpleApi.LastReturnInt(both));
        Assert.Equal(0, SimpleApi.LastReturnInt(burn));
    }

    [Fact]
    public async Task Gallery_price_change_reaches_the_chain_exactly_and_reads_back_as_the_same_amount()
    {
        var (web3, _) = f.Reset(Admin);
        var gallery = new GalleryApi();
        await gallery.ChangePricePerTokenAsync(new ChangePriceModel { TokenId = 2, Price = 0.009m }, Network, web3);

        var contract = new Project.Contracts.Gallery.GalleryService(web3, f.Address("GALLERY_CONTRACT_ADDRESS"), "");
        // 0.009 times 10^18 is 9,000,000,000,000,000 wei. Reading it through the binding keeps the
        // facade's two conversions apart: if both were wrong by the same factor, the round trip
        // below would still pass.
        Assert.Equal(BigInteger.Parse("9000000000000000"), await contract.TokenPriceQueryAsync(2));
        Assert.Equal(0.009m, await gallery.ShowPricePerToken(new GalleryApi.BalanceModel { TokenId = 2 }, Network, web3));
    }

    [Fact]
    public async Task Balance_is_an_exact_decimal_and_is_written_in_the_current_culture()
    {
        var (web3, _) = f.Reset(Bob);
        var output = new StringWriter();
        StandardOutput.Writer = output;
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a balance printed in the invariant culture would
        // differ from the expected line.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var balance = await new GalleryApi().GetEthBalance(Network, web3);
            var wei = (await web3.Eth.GetBalance.SendRequestAsync(f.Chain.Chain.Accounts[Bob].Address)).Value;
            // Converting the decimal back must give the same wei, which a balance rounded on the
            // way, as through a double, could miss.
            Assert.Equal(wei, Wei.FromAmount(balance));
            Assert.Equal(["Get txCount " + balance.ToString(CultureInfo.GetCultureInfo("de-DE"))], Lines(output));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            StandardOutput.Reset();
        }
    }

    [Fact]
    public async Task Offer_is_converted_and_a_price_beyond_32_bits_fails()
    {
        var (web3, _) = f.Reset(Alice);
        var trader = new TraderApi();
        await trader.AddOfferAsync(new AddOfferModelTraderApi { ContractAddress = Qv, Id = 1, Price = 150, Creator = f.Chain.Chain.Accounts[Alice].Address }, "high", Network, web3);
        var offer = await trader.ShowTokenOffer(new TokenOfferModelTraderApi { ContractAddr = Qv, TokenId = 1 }, Network, web3);
        Assert.Equal((1, 150), (offer!.TokenId, offer.Price));
        // A null list becomes an empty one, so the assertion reports a missing offer instead of
        // failing on null.
        Assert.Contains(await trader.ShowAllOffers(Network, web3) ?? [], o => o.TokenId == 1 && o.Price == 150);

        var binding = new Token.Contracts.Contracts.QV_Trader.QvTraderService(web3, f.Address("TRADER_CONTRACT_ADDRESS"), f.Chain.Chain.Accounts[Alice].Address);
        // 3,000,000,000 is above int.MaxValue, 2,147,483,647. The binding puts it on the chain
        // without the facade's model, and reading it back must overflow instead of wrapping to a
        // negative price.
        await binding.AddOfferRequestAsync(Qv, 1, 3_000_000_000, f.Chain.Chain.Accounts[Alice].Address, 3_000_000_000);
        try
        {
            await Assert.ThrowsAsync<OverflowException>(() => trader.ShowTokenOffer(new TokenOfferModelTraderApi { ContractAddr = Qv, TokenId = 1 }, Network, web3));
            // One offer that does not fit fails the whole list; it is not skipped.
            await Assert.ThrowsAsync<OverflowException>(() => trader.ShowAllOffers(Network, web3));
        }
        finally
        {
            // Puts the readable price back even when an assertion fails, since the offer stays on
            // the shared chain.
            await binding.AddOfferRequestAsync(Qv, 1, 150, f.Chain.Chain.Accounts[Alice].Address, 3_000_000_000);
        }
    }

    [Fact]
    public async Task Gold_minting_writes_the_gas_price_then_the_amount()
    {
        var (web3, _) = f.Reset(Dave);
        var output = new StringWriter();
        StandardOutput.Writer = output;
        try
        {
            await new TraderApi().MintGoldAsync(new MintGoldModelTraderApi { Amount = 3 }, "medium", Network, web3);
            // The first line is the medium price in wei, the second the amount of 3; the
            // comparison is sensitive to order.
            Assert.Equal(["20000000000", "3"], Lines(output));
        }
        finally
        {
            StandardOutput.Reset();
        }
    }

    [Fact]
    public async Task Transfer_sends_from_the_own_address_with_one_zero_byte()
    {
        var (web3, _) = f.Reset(Carol);
        var recipient = f.Chain.Chain.Accounts[Dave].Address;
        var hash = await new TraderApi().TransferAsync(new TransferModelTraderApi { RecipientAddress = recipient, TokenId = 0, Amount = 5 }, "high", Network, web3);
        var tx = await web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash);
        // Decodes the call data of the sent transaction, so the arguments are checked as the
        // contract receives them.
        var sent = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.SafeTransferFromFunction().DecodeTransaction(tx);
        // "00" is the hex form of a single zero byte; empty data would give an empty text.
        Assert.Equal((f.Chain.Chain.Accounts[Carol].Address, recipient, 0, 5, "00"),
            (sent.From.ToLowerInvariant(), sent.To.ToLowerInvariant(), (int)sent.Id, (int)sent.Amount, Convert.ToHexString(sent.Data)));
    }

    [Fact]
    public async Task Registration_posts_the_gallery_wallets_and_an_invariant_price()
    {
        var (web3, _) = f.Reset(Dave);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The result is an empty text although the fake service answers with a JSON body.
            Assert.Equal("", await new GalleryApi().RegisterCollection(new DbRegistrationModel { TokenId = 12, Amount = 100, PricePerOne = 0.5m }, Network, web3));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var (path, body) = Assert.Single(f.Config.Registrations);
        Assert.Equal($"/contracts/{f.Address("GALLERY_CONTRACT_ADDRESS")}/nfts", path);
        // One registration reads the configuration three times, unlike the operations above, which
        // read it once.
        Assert.Equal(3, f.Config.Log.Count(l => l == "/config"));
        var document = System.Text.Json.Nodes.JsonNode.Parse(body)!.AsObject();
        // Compares the members in document order, so reordering them in the request fails as well.
        Assert.Equal(["id", "owner_id", "author_id", "price", "total_quantity"], document.Select(p => p.Key));
        // All three are JSON strings, not numbers. The price is "0.5" although the culture in
        // force would write "0,5".
        Assert.Equal(("12", "0.5", "100"), ((string)document["id"]!, (string)document["price"]!, (string)document["total_quantity"]!));
        // The owner is account 3 and the author is the admin account; neither is Dave, who makes
        // the call.
        Assert.Equal(f.Chain.Chain.Accounts[3].Address, ((string)document["owner_id"]!).ToLowerInvariant());
        Assert.Equal(f.Chain.Chain.Accounts[Admin].Address, ((string)document["author_id"]!).ToLowerInvariant());
        // The body has to contain CRLF line breaks, so a compact body or one with bare line feeds
        // fails.
        Assert.Contains("\r\n", body);
    }

    /// <summary>
    /// Dropping empty entries removes the one after the final line break; it also means that blank
    /// lines in the output go unnoticed.
    /// </summary>
    static string[] Lines(StringWriter output) => output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
