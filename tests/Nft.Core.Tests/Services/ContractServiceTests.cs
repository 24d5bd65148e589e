/*
 * Runs the gallery, trader and token services against a local chain and a service whose status
 * answers can be scripted, on a clock that moves only when the test advances it. A test signs in
 * and adjusts Context first, starts the operation on the loop with Start, then drives it with
 * StepUntil and Clock.Advance or with Finish. It ends by checking the task's inner exception, the
 * popups, the log, the request log and the chain itself. The chain belongs to a fixture shared
 * within the "facades" collection, so supplies, balances and nonces are read before an operation
 * and compared afterwards.
 */
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Facades;
using Ovarek.Facades.Tests;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>The contract services' paths around the facades: no signer, the wallet hand-off, the wait for
/// completion and its bound, the chain-error popups, and the fallbacks of the queries.</summary>
[Collection("facades")]
public class ContractServiceTests : ServiceTest
{
    /// <summary>
    /// These are indexes into Chain.Accounts, not addresses; Account(index) gives the key and
    /// address.
    /// </summary>
    const int Bob = 2, Carol = 4, Dave = 5;

    /// <summary>
    /// The setting counts minutes. Finish moves the clock 5 s at each check, so 10000 minutes leave
    /// room for 120,000 checks before the bound could end an operation early.
    /// </summary>
    public ContractServiceTests(FacadeFixture fixture) : base(fixture) =>
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "10000");

    /// <summary>
    /// These three read Context at each use, so a test gets the service that Context holds at that
    /// moment, also after it has changed the sign-in or the network.
    /// </summary>
    GalleryTraderContractService Gallery => Context.GalleryTraderContractService!;
    TraderContractService Trader => Context.TraderContractService!;
    SimpleContractService Token => Context.SimpleContractService!;

    /// <summary>
    /// Each name must have an arm in Transaction, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Transactions => new() { "gallery purchase", "price change", "transfer", "trader purchase", "listing" };

    Task Transaction(string name) => name switch
    {
        "gallery purchase" => Gallery.PurchaseAsync(1, 1),
        "price change" => Gallery.ChangePricePerTokenAsync(1, 0.01m),
        "transfer" => Gallery.TransferAsync(Account(Bob).Address),
        "trader purchase" => Trader.PurchaseAsync(2, Simple),
        "listing" => Trader.AddOfferAsync(6, 10, Account(Bob).Address, Simple),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Transactions))]
    public void Without_a_signer_a_transaction_sends_nothing_and_fails_as_not_signed_in(string name)
    {
        // A wallet user whose client has no session.
        WalletConnection.Instance = new WalletClient(new ScriptedWallet(Account(Carol).PrivateKey));
        Context.AuthorizationType = AuthorizationType.WalletConnect;
        // Start-up in the base constructor may have left entries, so both logs are emptied right
        // before the call; the Empty checks below then speak of the transaction alone.
        Fixture.Config.Log.Clear();
        Logs.Clear();

        var task = Start(() => Transaction(name));
        // One more frame must be enough, since the failure may not depend on a server's answer. If
        // the task were still running, its Exception would be null and the type check would fail.
        Loop.Step(1.0 / 60);

        Assert.IsType<NotSignedInException>(task.Exception?.InnerException);
        Assert.Empty(Fixture.Config.Log);
        Assert.Empty(Logs.Entries);
        Assert.Empty(NftWidgets.ShownMessages(Popups));
    }

    [Fact]
    public void Without_a_signer_the_queries_give_their_unknown_values()
    {
        Context.AuthorizationType = AuthorizationType.PrivateKey;
        Context.UserPrivateKey = "";

        // An unknown amount is -1, which a caller can tell from a real balance or supply of 0. The
        // queries end normally here, as Run would pass a failure on to the test.
        Assert.Equal(-1m, Run(() => Gallery.GetCurrencyBalanceAsync()));
        Assert.Equal(BigInteger.MinusOne, Run(() => Gallery.CheckSupplyAsync(1)));
        Assert.Equal(BigInteger.MinusOne, Run(() => Trader.GetBalanceAsync(null)));
        Assert.Equal(BigInteger.MinusOne, Run(() => Trader.GetPriceAsync(2, null)));
        Assert.Equal("", Run(() => Token.GetOwnerAddressAsync(1)));
        Assert.Equal(("", "", ""), Run(() => Token.GetPropertiesAsync(1, null)));
        Assert.True(Logs.Contains(LogLevel.Error, AccountProvider.NoPrivateKeyMessage));
    }

    [Fact]
    public void A_wallet_user_gets_the_wallet_after_five_seconds_and_success_only_after_a_true_status()
    {
        var wallet = SignInWithWallet(Account(Carol));
        // Just the first status is scripted as false; the second request gets the service's
        // unscripted answer, which has to let the purchase succeed.
        Fixture.Config.StatusAnswers.Enqueue((200, """{"status":false}"""));

        var task = Start(() => Gallery.PurchaseAsync(1, 1));
        // This first 5 s wait is the delay before the wallet is brought forward, not a pause
        // between status requests. That is why the first polling pause below is number 2.
        Assert.Equal(1, Clock.WaitsOf(Pause));
        // 4999 ms and then 1 ms check both sides of the 5 s limit. The frames in between give a
        // continuation that came due too early the chance to run and be seen.
        Clock.Advance(TimeSpan.FromMilliseconds(4999));
        Loop.StepFrames(5, 1.0 / 60);
        Assert.Equal(0, wallet.BroughtForward);
        Clock.Advance(TimeSpan.FromMilliseconds(1));
        StepUntil(() => wallet.BroughtForward == 1, "The wallet was not brought forward.");

        // The first status is false: a pause, and no success yet.
        StepUntil(() => Clock.WaitsOf(Pause) == 2, "No pause after the first status.");
        Assert.Equal(1, StatusRequests);
        Assert.False(Logs.Contains("Purchased successfully"));
        Clock.Advance(Pause);
        StepUntil(() => task.IsCompleted, "The purchase did not end.");

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(2, StatusRequests);
        Assert.True(Logs.Contains(LogLevel.Info, "Purchased successfully"));
        // Asking for the status again must not ask the wallet for a second approval.
        Assert.Single(wallet.Requests);
    }

    [Fact]
    public void Status_none_none_false_true_asks_four_times_with_two_warnings_and_three_pauses()
    {
        // A key user has no wallet delay, so each 5 s wait counted below is a pause between status
        // requests.
        SignInWithKey(Account(Bob));
        // A 404 counts as no status and brings a warning, while false brings a pause only. The
        // four answers thus give 2 warnings and 3 pauses, and the fourth ends the wait.
        foreach (var answer in new[] { (404, ""), (404, ""), (200, """{"status":false}"""), (200, """{"status":true}""") })
            Fixture.Config.StatusAnswers.Enqueue(answer);

        var task = Start(() => Gallery.PurchaseAsync(1, 1));
        for (int pauses = 1; pauses <= 3; pauses++)
        {
            // The pause must have begun before the clock moves. A timer created after Advance
            // would count its 5 s from the new time, and the loop would hang until StepUntil gives
            // up.
            StepUntil(() => Clock.WaitsOf(Pause) == pauses, $"Pause {pauses} did not start.");
            Assert.Equal(pauses, StatusRequests);
            Assert.False(Logs.Contains("Purchased successfully"));
            Clock.Advance(Pause);
        }
        StepUntil(() => task.IsCompleted, "The purchase did not end.");

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal((4, 3), (StatusRequests, Clock.WaitsOf(Pause)));
        Assert.Equal(2, Logs.At(LogLevel.Warning).Count(e => e.Message == GalleryTraderContractService.NullStatusWarning));
        Assert.True(Logs.Contains(LogLevel.Info, "Purchased successfully"));
    }

    [Theory]
    [InlineData(true, "high")]
    [InlineData(false, "medium")]
    public void The_demo_mode_picks_the_gas_tariff(bool demo, string tariff)
    {
        // The mode is static state, so each case sets it itself, false included, and does not rely
        // on what an earlier test left.
        PreferenceUtils.DemoMode = demo;
        Assert.Equal(tariff, Trader.GetGasTariff());
    }

    /// <summary>
    /// The columns are the case name, a part of the chain's message, and the exact popup text. The
    /// address in the first row is that of Chain.Unfunded in lower case.
    /// </summary>
    public static TheoryData<string, string, string> ChainErrors => new()
    {
        { "gallery purchase without funds", "insufficient funds", "Your blockchain address (0x7e5f4552091a69125d5dfcb7b8c2659029395bdf) does not have enough funds to pay for a transaction." },
        { "gallery purchase of a set not on sale", "Token is not on sale", "The token \"Sunrise\" is not on sale. Please contact administrator." },
        { "trader purchase without an offer", "Token is not on sale", "The token \"Sunrise\" is not on sale. Please contact administrator." },
        { "listing by another than the owner", "Seller must own the token", "According to the blockchain, the token \"Sunrise\" belongs to another address. Please contact administrator." },
        { "price change without copies", "Seller must own the token", "According to the blockchain, the token \"Sunrise\" belongs to another address. Please contact administrator." },
    };

    [Theory]
    [MemberData(nameof(ChainErrors))]
    public void A_known_chain_error_shows_its_popup_and_still_fails_the_operation(string name, string error, string popup)
    {
        if (name == "gallery purchase without funds")
        {
            SignInWithKey(Chain.Unfunded);
            // This must follow SignInWithKey, which writes the address in the account's own
            // spelling; the popup is compared letter by letter with a lower-case one.
            Context.User.Address = Chain.Unfunded.Address.ToLowerInvariant();
        }
        else
        {
            SignInWithKey(Account(Dave));
        }

        Context.CurrentNftObject = new NftObject { Name = "Sunrise" };

        // "price change without copies" is handled by the last arm, so a new or misspelled case
        // name would silently run a price change.
        var task = Start(() => name switch
        {
            "gallery purchase without funds" => Gallery.PurchaseAsync(1, 1),
            "gallery purchase of a set not on sale" => Gallery.PurchaseAsync(3, 1),
            "trader purchase without an offer" => Trader.PurchaseAsync(4, Simple),
            "listing by another than the owner" => Trader.AddOfferAsync(4, 10, Account(Dave).Address, Simple),
            _ => Gallery.ChangePricePerTokenAsync(1, 0.02m),
        });
        Finish(task);

        Assert.Contains(error, task.Exception!.InnerException!.Message);
        Assert.Equal([popup], NftWidgets.ShownMessages(Popups));
        Assert.True(Logs.Contains(LogLevel.Error, error));
        // The chain refuses the operation while it is being sent, so the wait for completion never
        // begins.
        Assert.Equal(0, StatusRequests);
    }

    [Fact]
    public void A_token_popup_without_a_current_token_has_an_empty_name()
    {
        SignInWithKey(Account(Dave));
        // With no current token there is no name to show; the popup must still appear, with
        // nothing between the quotes, and the chain's error must still reach the caller.
        Context.CurrentArObject = null;

        var task = Start(() => Trader.PurchaseAsync(4, Simple));
        Finish(task);

        Assert.Contains("Token is not on sale", task.Exception!.InnerException!.Message);
        Assert.Equal(["The token \"\" is not on sale. Please contact administrator."], NftWidgets.ShownMessages(Popups));
    }

    [Fact]
    public void A_listing_logs_the_hash_and_no_success_text_and_the_offer_is_on_the_chain()
    {
        SignInWithKey(Account(Bob));

        var task = Start(() => Trader.AddOfferAsync(6, 42, Account(Bob).Address, Simple));
        Finish(task);

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        // The hash line must appear exactly once, with 64 lower-case hex digits, which are 32
        // bytes.
        var line = Assert.Single(Logs.Messages, m => m.StartsWith("TransactionIdReceived: ", StringComparison.Ordinal));
        Assert.Matches("^TransactionIdReceived: 0x[0-9a-f]{64}$", line);
        // A listing reports no success in the log, unlike a purchase, so the offer is proved by
        // reading its price of 42 back from the chain.
        Assert.DoesNotContain(Logs.Messages, m => m.Contains("successfully", StringComparison.Ordinal));
        Assert.Equal(new BigInteger(42), Run(() => Trader.GetPriceAsync(6, Simple)));
    }

    [Fact]
    public void A_token_id_beyond_32_bits_fails_before_anything_is_sent()
    {
        SignInWithKey(Account(Bob));
        Fixture.Config.Log.Clear();

        // 2^31 is 2147483648, one more than the largest signed 32-bit integer, 2147483647.
        var task = Start(() => Trader.PurchaseAsync(BigInteger.Pow(2, 31), Simple));
        Finish(task);

        Assert.IsType<OverflowException>(task.Exception!.InnerException);
        // The missing gas price request shows that the conversion fails before the service
        // prepares a transaction.
        Assert.DoesNotContain(Fixture.Config.Log, l => l.StartsWith("/showEtherscanGasPice", StringComparison.Ordinal));
        Assert.True(Logs.Contains(LogLevel.Error, "OverflowException"));
        Assert.Empty(NftWidgets.ShownMessages(Popups));
    }

    [Fact]
    public void An_unreachable_node_gives_unknown_balances_and_a_logged_error()
    {
        SignInWithKey(Account(Bob));
        Context.BlockchainConfiguration!.URL!.ethereum_test = DeadPort.Url;
        // Assigned after the URL, so that anything the setter builds from the configuration gets
        // the dead address. The value itself is the one the base constructor chose.
        Context.NetworkName = NftSdkApi.Scripts.Enums.Network.ethereum_test;
        Logs.Clear();

        Assert.Equal(BigInteger.MinusOne, Run(() => Trader.GetBalanceAsync(null)));
        Assert.Equal(-1m, Run(() => Gallery.GetCurrencyBalanceAsync()));
        Assert.Equal(SimpleContractService.UnableToGetOwner, Run(() => Token.GetOwnerAddressAsync(1)));
        // One error for each of the three queries: a failed query is logged once and still returns
        // its fallback.
        Assert.Equal(3, Logs.At(LogLevel.Error).Count());
    }

    [Fact]
    public void A_key_user_does_not_sign_for_a_node_of_another_chain()
    {
        SignInWithKey(Account(Bob));
        // The node keeps its own chain id while the configuration now expects one higher, so the
        // two disagree.
        Context.BlockchainConfiguration!.CHAIN_ID!.ethereum_test = Chain.ChainId + 1;
        Context.NetworkName = NftSdkApi.Scripts.Enums.Network.ethereum_test;
        var nonce = Nonce(Account(Bob).Address);

        var task = Start(() => Gallery.PurchaseAsync(1, 1));
        Finish(task);

        Assert.IsType<ChainIdMismatchException>(task.Exception!.InnerException);
        // An unchanged transaction count shows that nothing from this account was mined.
        Assert.Equal(nonce, Nonce(Account(Bob).Address));
    }

    [Theory]
    [InlineData("0.001", false)]
    [InlineData("0.009", true)]
    public void Copies_are_paid_at_the_agreed_price_which_the_gallery_refuses_when_its_own_differs(string agreed, bool bought)
    {
        // The agreed price is the case's third argument to PurchaseAsync. It comes as text because
        // an attribute cannot hold a decimal, and is parsed with the invariant culture so that the
        // point is read alike on every machine.
        SignInWithKey(Account(Dave));
        var unit = Run(() => Gallery.GetPricePerTokenAsync(1));
        Assert.Equal(0.009m, unit);
        var copies = Run(() => Gallery.CheckSupplyAsync(1));
        var ether = Run(() => Gallery.GetCurrencyBalanceAsync());

        var task = Start(() => Gallery.PurchaseAsync(1, 2, decimal.Parse(agreed, System.Globalization.CultureInfo.InvariantCulture)));
        Finish(task);

        Assert.Equal(bought, task.IsCompletedSuccessfully);
        Assert.Equal(bought ? copies - 2 : copies, Run(() => Gallery.CheckSupplyAsync(1)));
        // For the bought case the lower limit is 2 × 0.009 = 0.018, and 0.025 leaves 0.007 for
        // gas.
        var spent = ether - Run(() => Gallery.GetCurrencyBalanceAsync());
        // Two copies at the chain's price and the gas; nothing but gas, if anything, when refused.
        if (bought) Assert.InRange(spent, 0.018m, 0.025m);
        else Assert.InRange(spent, 0m, 0.001m);
    }

    [Fact]
    public void A_transaction_that_the_chain_reverted_fails_the_wait()
    {
        // Sent with a fixed gas limit, so the node mines it and reverts it instead of refusing it.
        var bob = Account(Bob);
        var web3 = Fixture.Chain.Client(bob);
        // Token 4 has no offer, as the "trader purchase without an offer" case shows, so this call
        // is bound to revert. It is encoded and sent past the trader service, which then gets only
        // the hash.
        var data = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction { ContractAddr = Simple, TokenId = 4 }.GetCallData().ToHex(prefix: true);
        var hash = Run(() => web3.TransactionManager.SendTransactionAsync(new TransactionInput
        {
            From = bob.Address,
            To = Chain.Contracts["TRADER_CONTRACT_ADDRESS"],
            Data = data,
            Gas = new HexBigInteger(400_000),
            GasPrice = new HexBigInteger(1_000_000_000),
        }));

        var task = Start(() => Trader.WaitForTransactionToComplete(hash));
        Finish(task);

        Assert.IsType<TransactionFailedException>(task.Exception!.InnerException);
    }

    [Fact]
    public void The_wait_ends_with_a_time_out_after_its_bound()
    {
        // Replaces the constructor's 10000 with one minute, and must come before the wait starts.
        BuildSettings.Override(ContractServiceSettings.CompletionTimeoutSetting, "1");
        // Twenty false answers are more than the twelve pauses that fit into the minute, so the
        // script cannot run out and let the wait succeed.
        for (int i = 0; i < 20; i++) Fixture.Config.StatusAnswers.Enqueue((200, """{"status":false}"""));

        var task = Start(() => Gallery.WaitForTransactionToComplete("0x" + new string('a', 64)));
        // The bound is the first timer created, before any pause, so it covers the whole wait.
        Assert.Equal(TimeSpan.FromMinutes(1), Clock.Waits.First());
        // Eleven pauses of 5 s reach 55 s: still waiting.
        for (int pauses = 1; pauses <= 11; pauses++)
        {
            StepUntil(() => Clock.WaitsOf(Pause) == pauses, $"Pause {pauses} did not start.");
            Clock.Advance(Pause);
        }
        StepUntil(() => Clock.WaitsOf(Pause) == 12, "Pause 12 did not start.");
        Assert.False(task.IsCompleted);
        // The twelfth pause ends at 12 × 5 = 60 s, just when the bound of one minute is reached.
        Clock.Advance(Pause);
        StepUntil(() => task.IsCompleted, "The wait did not end.");

        var timeout = Assert.IsType<TransactionWaitTimeoutException>(task.Exception!.InnerException);
        // The exception carries the hash, so a caller can still tell which transaction was left
        // undecided.
        Assert.Equal("0x" + new string('a', 64), timeout.TransactionHash);
    }

    /// <summary>
    /// Asks the chain through a client of its own, so the count does not depend on the URL or chain
    /// id that a test has changed in Context.
    /// </summary>
    BigInteger Nonce(string address) =>
        Run(async () => (await new Web3(Chain.Url).Eth.Transactions.GetTransactionCount.SendRequestAsync(address)).Value);
}
