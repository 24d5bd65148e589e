/*
 * Runs the account screen against a real local chain, from key sign-in to the transaction receipt.
 * The class fixture starts one chain for the class, and InitializeAsync resets it, writes a
 * configuration document for it and starts a configuration server that reads that document.
 * Overriding ConfigUrl points the screen at this server, while users and tokens still come from
 * the base class's fixture server. The test then signs bob in, makes a purchase, and follows the
 * newest history row to its receipt.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using NftSdkApi.Scripts.Enums;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Facades;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>One local chain for the class, deployed and seeded as the demo is.</summary>
public sealed class LocalChainFixture : IAsyncLifetime
{
    public LocalChain Chain { get; private set; } = null!;

    public async Task InitializeAsync() => Chain = await LocalChain.StartAsync();

    public Task DisposeAsync()
    {
        Chain.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>The account scene over the local chain, with the configuration stand-in reading the chain's blocks
/// for the history: bob signs in with his key, sees his gold, buys alice's token 2 and finds the purchase in
/// his history.</summary>
public sealed class AccountChainTests(LocalChainFixture fixture) : AccountSceneTest, IClassFixture<LocalChainFixture>
{
    RunningStandIn config = null!;
    string facadeConfig = "";

    protected override string ConfigUrl => config.BaseUrl;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // The chain outlives a single test, so it is reset before its configuration is written and
        // before the balance is read.
        await fixture.Chain.ResetAsync();
        var path = ConfigDocument.WriteFor(fixture.Chain, Path.Combine(Folder, "deployed-config.json"));
        config = await ChainConfigServer.StartAsync(new ChainConfigOptions { Port = 0, DeployedConfigPath = path, SeedPath = Path.Combine(Folder, "none.json") });
        // The service address is static state shared beyond this test; the old value is kept so
        // that DisposeAsync can put it back.
        facadeConfig = FacadeSettings.BlockchainServiceUrl;
        FacadeSettings.BlockchainServiceUrl = config.BaseUrl;
    }

    public override async Task DisposeAsync()
    {
        // Restored before the server goes down, so the static address does not go on pointing at a
        // closed port.
        FacadeSettings.BlockchainServiceUrl = facadeConfig;
        await config.DisposeAsync();
        await base.DisposeAsync();
    }

    static string Row(TransactionInfoLoader row) => row._statusText!.Text + " " + row._dateText!.Text;

    [Fact]
    public void A_local_chain_key_signs_in_shows_its_gold_and_finds_its_purchase_in_the_history()
    {
        var bob = fixture.Chain.Accounts[2];
        var screen = Open();
        Assert.Equal(Network.ethereum_main, Ctx.NetworkName);
        // The context starts on ethereum_main, so the test network has to be chosen before the key
        // is saved; the receipt link checked below carries that network's name.
        Run(() => screen.OnNetworkChange((int)Network.ethereum_test));

        screen._savePrivateKeyInputField!.Text = bob.PrivateKey;
        Run(screen.OnSavePrivateKey, 30);
        Assert.Equal(bob.Address, Ctx.User.Address, ignoreCase: true);
        var gold = Ctx.Balance;
        Assert.True(gold > 0, "balance " + gold);
        // The screen formats the amount with the current culture, so the expected text is built
        // the same way and holds on machines with other number formats.
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.CurrentCulture) + " Gold", screen._balanceText!.Text);

        Run(() => Ctx.TraderContractService!.PurchaseAsync(new BigInteger(2), fixture.Chain.Contracts["SIMPLE_CONTRACT_ADDRESS"]), 60);
        Run(screen.UpdateBalance, 30);
        // UpdateBalance has to run first, since the purchase went through the service and not
        // through the screen. The balance must drop by exactly 150.
        Assert.Equal(gold - 150, Ctx.Balance);

        var history = screen._transactionHistoryUIManager!;
        Task? shown = null;
        // Show is started from the loop so that its awaits resume there. IsCompleted is also true
        // for a failed task, hence the separate success check, which prints the exception.
        Loop.Post(() => shown = history.Show());
        StepUntil(() => shown is { IsCompleted: true }, "The history did not load.");
        Assert.True(shown!.IsCompletedSuccessfully, shown.Exception?.ToString());
        var rows = history._historyParent!.Children.Select(c => c.SceneObject.GetComponent<TransactionInfoLoader>()!).ToArray();
        // Newest first: the purchase, then what the seed did for bob (his tokens, his gold, the trader's approval).
        Assert.True(rows.Length >= 5, string.Join(", ", rows.Select(Row)));
        Assert.All(rows, r => Assert.Equal("Success", r._statusText!.Text));
        // Row 0 is the purchase made moments ago, so it must carry today's date, taken in UTC and
        // written day first.
        Assert.Equal(DateTime.UtcNow.ToString("dd-MM-yyyy", System.Globalization.CultureInfo.InvariantCulture), rows[0]._dateText!.Text);

        // The recorder takes the place of the platform's opener, so the click yields a link to
        // inspect instead of opening a browser. The base class resets Platform afterwards.
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        rows[0]._moreButton!.OnClick.Invoke();
        var link = Assert.Single(opener.Opened);
        Assert.StartsWith(config.BaseUrl + "/tx/ethereum_test/0x", link);
        var receipt = JsonNode.Parse(Run(() => new HttpClient().GetStringAsync(link)))!;
        // The purchase is a call to the trader contract, not to the token contract passed as its
        // argument, so the receipt's recipient is the trader. Case is ignored because upper and
        // lower case in a hex address carry only a checksum.
        Assert.Equal(fixture.Chain.Contracts["TRADER_CONTRACT_ADDRESS"], receipt["to"]!.GetValue<string>(), ignoreCase: true);
        Assert.Equal(bob.Address, receipt["from"]!.GetValue<string>(), ignoreCase: true);
    }
}
