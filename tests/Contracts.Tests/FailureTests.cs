/*
 * Drives the contract services into errors and checks both the message and that the sender's
 * transaction count did not move. Case turns a test name into an action and a fragment of the
 * expected message; the action receives the client and sender, so the calling theory decides who
 * acts. Refusals run as Bob and must stop at the gas estimate, while the Unfunded names run as an
 * account that cannot pay. The last theory needs no action, since the service constructors
 * themselves must throw. The chain is reset before each test, so the expected errors rest on
 * seeded ownership and offers.
 */
using Nethereum.Web3;
using Project.Contracts.Gallery;
using Token.Contracts.Contracts.QV;
using Token.Contracts.Contracts.QV_Trader;

namespace Ovarek.Contracts.Tests;

/// <summary>Operations that the node refuses: the error comes back unchanged and nothing is sent.</summary>
[Collection("chain")]
public class FailureTests(ChainFixture chain) : IAsyncLifetime
{
    // Each test starts on the seeded chain, whatever the tests before it sent.
    public Task InitializeAsync() => chain.Chain.ResetAsync();
    /// <summary>
    /// Nothing to undo here, because the next test resets the chain and the collection fixture owns
    /// its lifetime.
    /// </summary>
    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Indexes into Chain.Accounts. The cases depend on what the seeded accounts own: Alice can
    /// list token 1, whereas Bob is refused when he tries.
    /// </summary>
    const int Admin = 0, Alice = 1, Bob = 2, Dave = 5;
    static readonly System.Numerics.BigInteger GasPrice = 3_000_000_000;

    /// <summary>
    /// Each text must equal a label in Case; an unknown one throws ArgumentOutOfRangeException
    /// before any account acts.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "gallery purchase of a set that is not on sale",
        "trader purchase of a token without an offer",
        "trader listing by an account that does not own the token",
        "gallery price change by an account without copies",
        "token minting price change by an account that is not the owner",
    };

    public static TheoryData<string> Unfunded => new()
    {
        "trader purchase from an account without funds",
        "gallery purchase from an account without funds",
        "token burn from an account without funds",
    };

    (Func<Web3, string, Task> act, string message) Case(string name)
    {
        // Addresses are read when the case is built, but nothing is sent until the test invokes
        // the returned action.
        var qv = chain.Address("SIMPLE_CONTRACT_ADDRESS");
        var gallery = chain.Address("GALLERY_CONTRACT_ADDRESS");
        var trader = chain.Address("TRADER_CONTRACT_ADDRESS");
        return name switch
        {
            "gallery purchase of a set that is not on sale" =>
                ((w, from) => new GalleryService(w, gallery, from).PurchaseRequestAsync(3, 1, 0, GasPrice), "Token is not on sale"),
            "trader purchase of a token without an offer" =>
                ((w, from) => new QvTraderService(w, trader, from).PurchaseRequest(qv, 4, GasPrice), "Token is not on sale"),
            "trader listing by an account that does not own the token" =>
                ((w, from) => new QvTraderService(w, trader, from).AddOfferRequestAsync(qv, 1, 10, from, GasPrice), "Seller must own the token"),
            "gallery price change by an account without copies" =>
                ((w, from) => new GalleryService(w, gallery, from).ChangeSetPriceRequestAsync(1, 1, GasPrice), "Seller must own the token"),
            "token minting price change by an account that is not the owner" =>
                ((w, from) => new QvService(w, qv, from).ChangeMintingPriceRequest(1, 1, GasPrice), "Caller is not the owner"),
            "trader purchase from an account without funds" =>
                (async (w, from) =>
                {
                    // Alice lists token 1 first through her own client. Without an offer the
                    // purchase would fail with "Token is not on sale", as it does for token 4, and
                    // never show the lack of funds.
                    var alice = chain.Chain.Accounts[Alice];
                    await new QvTraderService(chain.Client(alice), trader, alice.Address).AddOfferRequestAsync(qv, 1, 20, alice.Address, GasPrice);
                    await new QvTraderService(w, trader, from).PurchaseRequest(qv, 1, GasPrice);
                }, "insufficient funds"),
            "gallery purchase from an account without funds" =>
                ((w, from) => new GalleryService(w, gallery, from).PurchaseRequestAsync(1, 1, 9_000_000_000_000_000, GasPrice), "insufficient funds"),
            "token burn from an account without funds" =>
                ((w, from) => new QvService(w, qv, from).BurnRequest(0, 0, GasPrice), "insufficient funds"),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Failed_estimate_passes_the_error_on_and_sends_nothing(string name)
    {
        var (act, message) = Case(name);
        var recorder = new RpcRecorder();
        var account = chain.Chain.Accounts[Bob];
        var web3 = chain.Client(account, recorder);
        // Read before the action, since Bob's count on the seeded chain need not be zero.
        var nonceBefore = await web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(account.Address);

        // ThrowsAny accepts derived exception types; the message check below decides whether it is
        // the right error.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => act(web3, account.Address));

        Assert.True(error.Message.Contains(message), error.GetType().Name + ": " + error.Message);
        // Exactly one estimate and no raw transaction show that the call stopped at the estimate.
        // The unchanged count confirms it from the node's side.
        Assert.Single(recorder.Of("eth_estimateGas"));
        Assert.Empty(recorder.Of("eth_sendRawTransaction"));
        Assert.Equal(nonceBefore.Value, (await web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(account.Address)).Value);
    }

    [Theory]
    [MemberData(nameof(Unfunded))]
    public async Task Node_refuses_a_transaction_that_the_account_cannot_pay_for(string name)
    {
        var (act, message) = Case(name);
        var account = chain.Chain.Unfunded;
        var web3 = chain.Client(account);

        // The refusal may come from the estimate or from the send: a burn makes no estimate and
        // reaches the node directly. That is why no request counts are checked here.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => act(web3, account.Address));

        Assert.True(error.Message.Contains(message), error.GetType().Name + ": " + error.Message);
        // Zero is the count of an account that has never had a transaction mined, so no earlier
        // reading is needed.
        Assert.Equal(0, (await web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(account.Address)).Value);
    }

    /// <summary>
    /// Besides missing and short values, the list has one of the right length with non-hex letters
    /// and one of 42 hex digits, a byte more than an address.
    /// </summary>
    public static TheoryData<string?> BadAddresses => new()
    {
        null, "", "0x", "0x1234", "not an address", "0xZZcf8fdee72ac11b5c542428b35eef5769c409f0", "0xffcf8fdee72ac11b5c542428b35eef5769c409f0ab",
    };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void Binding_without_a_valid_contract_address_is_refused_before_anything_is_sent(string? address)
    {
        var recorder = new RpcRecorder();
        var web3 = chain.Client(Dave, recorder);
        var from = chain.Chain.Accounts[Dave].Address;

        // Assert.Throws wants the exact type, so a null address must also give ArgumentException
        // and not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => new GalleryService(web3, address!, from));
        Assert.Throws<ArgumentException>(() => new QvService(web3, address!, from));
        Assert.Throws<ArgumentException>(() => new QvTraderService(web3, address!, from));
        Assert.Throws<ArgumentException>(() => new Token.Contracts.Contracts.QV_Splitter.QvSplitterService(web3, address!, from));
        Assert.Throws<ArgumentException>(() => new Token.Contracts.Contracts.QvAuctioner.QvAuctionerService(web3, address!, from));
        // Checks every method, not just sends, so a constructor that made even a read request
        // would fail.
        Assert.Empty(recorder.Calls);
    }
}
