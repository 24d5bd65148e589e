/*
 * Covers the account provider and the helpers that join tasks to the engine loop. The provider
 * tests build a real NftAppParameters through Context, wait until its start-up has ended, then
 * change the sign-in state and ask one provider again. The wallet client sits in the static
 * WalletConnection.Instance, which Dispose clears after each test. The remaining tests block on
 * async code from the loop's thread and wait for tasks inside a routine, checking both completion
 * and the errors that come out.
 */
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Wallet;
using Document = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>The account provider follows the context at each call; the task helpers neither deadlock nor hide errors.</summary>
public class AccountAndTaskTests : NftTest
{
    const string Key = "0x6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1";
    /// <summary>
    /// The address that belongs to Key; the provider has to derive it, as nothing hands it over.
    /// </summary>
    const string KeyAddress = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";

    /// <summary>
    /// The tests only ask for accounts and clients and call no contract, so one address serves for
    /// all five names.
    /// </summary>
    static NetworkConfiguration View()
    {
        var json = Ovarek.Facades.Tests.FakeChainConfig.ConfigFor(
            new[] { "SIMPLE_CONTRACT_ADDRESS", "SPLITTER_CONTRACT_ADDRESS", "TRADER_CONTRACT_ADDRESS", "AUCTIONEER_CONTRACT_ADDRESS", "GALLERY_CONTRACT_ADDRESS" }
                .ToDictionary(k => k, _ => "0x5b1869d9a4c187f2eaa108f3062412ecf0526b24"), "http://127.0.0.1:9", 1337);
        var document = System.Text.Json.JsonSerializer.Deserialize<Document>(json)!;
        return new NetworkConfiguration(document, Network.ethereum_test);
    }

    NftAppParameters Context()
    {
        // Start-up fails quietly without a configuration service; the provider needs only the sign-in state.
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadPort.Url);
        var context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        // The start-up takes the stored sign-in kind when it ends: it must not end over the test's own.
        Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "Start-up did not finish:\n" + string.Join("\n", Logs.Entries));
        return context;
    }

    public override void Dispose()
    {
        // The instance is static and would otherwise carry this test's wallet into the next one.
        WalletConnection.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void The_provider_follows_a_change_of_sign_in_kind_without_being_rebuilt()
    {
        var context = Context();
        // Built once, before any sign-in state is set, so each later answer must come from what
        // the context says at the time of the call.
        var provider = new AccountProvider(View());
        var wallet = new ScriptedWallet("0xadd53f9a7e588d003326d1cbf9e4a43c061aadd9bc938c843a79e7b4fd2ad743");
        var client = new WalletClient(wallet);
        WalletConnection.Instance = client;
        context.UserPrivateKey = Key;

        context.AuthorizationType = AuthorizationType.PrivateKey;
        Assert.Equal(KeyAddress, provider.GetAccount(null));
        Assert.Equal(KeyAddress, provider.GetWeb3()!.TransactionManager.Account.Address);

        context.AuthorizationType = AuthorizationType.WalletConnect;
        // The private key is still set in the context, but the provider must not fall back to it
        // while a wallet sign-in is chosen and not yet connected.
        Assert.Null(provider.GetAccount(null));
        Assert.Null(provider.GetWeb3());

        Run(() => client.Connect(1337));
        Assert.Equal(wallet.Address, provider.GetAccount(null));
        Assert.Equal(wallet.Address, provider.GetWeb3()!.TransactionManager.Account.Address);

        // A session that exists but is not connected gives no client.
        client.Session!.Connected = false;
        Assert.Null(provider.GetWeb3());
    }

    /// <summary>
    /// The rows are a missing key, one with letters that are not hex, and one that is a single byte
    /// too long. The first has its own message; the other two share the one for invalid keys.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0x12345678deadbeefnothex")]
    [InlineData("6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1ff")]
    public void A_missing_or_invalid_key_gives_none_and_never_reaches_the_log(string key)
    {
        var context = Context();
        context.AuthorizationType = AuthorizationType.PrivateKey;
        context.UserPrivateKey = key;
        var provider = new AccountProvider(View());

        Assert.Null(provider.GetAccount(null));
        Assert.Null(provider.GetWeb3());

        Assert.Contains(Logs.At(LogLevel.Error), e => e.Message.StartsWith(key == "" ? AccountProvider.NoPrivateKeyMessage : AccountProvider.InvalidPrivateKeyMessage, StringComparison.Ordinal));
        // Looks for eight characters from inside the key, "345678de" in the second row, so a log
        // line that quotes only part of it is caught too. The empty key is skipped because the
        // range would throw on it.
        if (key != "") Assert.DoesNotContain(Logs.Entries, e => e.ToString().Contains(key[4..12], StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Sync_under_the_loops_context_does_not_deadlock_and_rethrows_the_functions_own_error()
    {
        int? result = null;
        Exception? error = null;
        // Posted to the loop so that it runs during Step with the loop's context current, which is
        // the situation where blocking on async code can deadlock. The outcomes go into locals and
        // are checked after the step.
        Loop.Post(() =>
        {
            Assert.Same(Loop.SyncContext, SynchronizationContext.Current);
            // The awaits inside would need the blocked loop thread if they kept its context.
            result = AsyncHelper.Sync(async () => { await Task.Yield(); await Task.Delay(1); return 7; });
            try { AsyncHelper.Sync(async () => { await Task.Yield(); throw new InvalidDataException("own"); }); }
            catch (Exception e) { error = e; }
        });
        Loop.Step(1.0 / 60);

        Assert.Equal(7, result);
        // IsType accepts only the exact type, so an AggregateException, as a blocking Task.Wait
        // would throw, fails the test.
        Assert.Equal("own", Assert.IsType<InvalidDataException>(error).Message);
    }

    [Fact]
    public void Task_waits_stop_in_the_frame_after_the_task_ends_whatever_its_outcome()
    {
        var cancelled = new TaskCompletionSource();
        var wait = new DefaultNamespace.WaitForTask(cancelled.Task);
        // This task and the next have ended before the wait is made, so neither should hold up a
        // routine at all.
        var failed = new DefaultNamespace.WaitForTaskResult<int>(Task.FromException<int>(new InvalidOperationException("x")));
        var done = new DefaultNamespace.WaitForTaskResult<int>(Task.FromResult(3));
        Assert.True(wait.keepWaiting);

        // Cancelling must release the waiting routine just as success does, without an exception
        // thrown into it.
        cancelled.SetCanceled();
        var resumed = false;
        RunRoutine(Routine());

        Assert.True(resumed);
        Assert.False(failed.keepWaiting);
        // The wait itself ends quietly on failure; the error appears only when Result is read,
        // wrapped in an AggregateException as Task.Result does.
        Assert.IsType<InvalidOperationException>(Assert.Throws<AggregateException>(() => failed.Result).InnerException);
        Assert.Equal(3, done.Result);

        System.Collections.IEnumerator Routine()
        {
            yield return wait;
            resumed = true;
        }
    }
}
