using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Devstack;
using Ovarek.Engine;
using Ovarek.Facades.Tests;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Wallet;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>A started NFT context on the local chain, a popup factory, and the services' clock in the test's hand.</summary>
public abstract class ServiceTest : NftTest
{
    protected readonly FacadeFixture Fixture;
    protected readonly RecordingClock Clock = new();
    protected static readonly TimeSpan Pause = TimeSpan.FromSeconds(5);
    protected readonly PopupFactory Popups;
    protected readonly NftAppParameters Context;

    protected ServiceTest(FacadeFixture fixture)
    {
        Fixture = fixture;
        fixture.ResetConfig();
        ContractServiceSettings.Clock = Clock;
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, fixture.Config.Url);
        Popups = NftWidgets.PopupFactory();
        Created.Add(Popups.SceneObject);
        Context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        Assert.True(Loop.StepUntil(() => Context.IsReady, 20, realTime: true), "Start-up did not finish:\n" + string.Join("\n", Logs.Entries));
        Context.NetworkName = NftSdkApi.Scripts.Enums.Network.ethereum_test;
    }

    public override void Dispose()
    {
        ContractServiceSettings.Clock = TimeProvider.System;
        WalletConnection.Instance = null;
        base.Dispose();
    }

    protected LocalChain Chain => Fixture.Chain.Chain;
    protected LocalChain.ChainAccount Account(int index) => Chain.Accounts[index];
    protected string Simple => Chain.Contracts["SIMPLE_CONTRACT_ADDRESS"];

    protected void SignInWithKey(LocalChain.ChainAccount account)
    {
        Context.AuthorizationType = AuthorizationType.PrivateKey;
        Context.UserPrivateKey = account.PrivateKey;
        Context.User.Address = account.Address;
    }

    protected ScriptedWallet SignInWithWallet(LocalChain.ChainAccount account)
    {
        var wallet = new ScriptedWallet(account.PrivateKey);
        var client = new WalletClient(wallet);
        WalletConnection.Instance = client;
        Run(() => client.Connect(Chain.ChainId), 20);
        Context.AuthorizationType = AuthorizationType.WalletConnect;
        Context.User.Address = account.Address;
        return wallet;
    }

    protected int StatusRequests => Fixture.Config.Log.Count(l => l.StartsWith("/getTxStatus", StringComparison.Ordinal));

    /// <summary>Starts the work on the loop and hands back its task; the test drives loop and clock.</summary>
    protected Task Start(Func<Task> work)
    {
        Task? task = null;
        Loop.Post(() => task = work());
        Loop.Step(1.0 / 60);
        return task!;
    }

    /// <summary>Steps the loop (in real time, for the servers' answers) until the condition holds.</summary>
    protected void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Loop.StepUntil(condition, 20, realTime: true), what + "\n" + string.Join("\n", Logs.Entries));

    /// <summary>Runs the work to its end, moving the clock on whenever it waits on a pause.</summary>
    protected void Finish(Task task)
    {
        StepUntil(() =>
        {
            if (!task.IsCompleted) Clock.Advance(TimeSpan.FromSeconds(5));
            return task.IsCompleted;
        }, "The work did not finish.");
    }
}
