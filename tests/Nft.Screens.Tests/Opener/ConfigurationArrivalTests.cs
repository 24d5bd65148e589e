using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Opener;

/// <summary>A configuration that does not come at the first request: the service still starting its chain, or
/// an answer cut off. The token half says so when a scene is asked for, and takes the configuration once it comes.</summary>
public sealed class ConfigurationArrivalTests : ScreensTest
{
    const string RunningNode = "http://127.0.0.1:47001";

    static string Document(string nodeUrl)
    {
        var config = ConfigDocument.Sample();
        foreach (var n in ConfigDocument.Networks) config["URL"]![n] = nodeUrl;
        return config.ToJsonString();
    }

    static string NodeOf(NftAppParameters context) =>
        new NetworkConfiguration(context.BlockchainConfiguration!, Network.ethereum_main).Url ?? "";

    [Fact]
    public async Task Start_before_the_chain_is_up_ends_with_the_running_chains_configuration()
    {
        // The checked-in document names the default port; the chain being started gets another.
        var checkedIn = Path.Combine(Folder, "deployed-config.json");
        File.WriteAllText(checkedIn, Document("http://127.0.0.1:8545"));
        var chainUp = new TaskCompletionSource();
        var options = new ChainConfigOptions
        {
            Port = 0,
            DeployedConfigPath = checkedIn,
            SeedPath = Path.Combine(Folder, "none.json"),
            ChainStarting = chainUp.Task,
            ChainWait = TimeSpan.FromMilliseconds(100),
        };
        await using var server = await ChainConfigServer.StartAsync(options);
        using (var http = new HttpClient())
        {
            var answer = await http.GetAsync(server.BaseUrl + "/config");
            Assert.Equal(503, (int)answer.StatusCode);
            Assert.Contains(ChainConfigServer.StartingError, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        var context = Context(server.BaseUrl);
        Assert.Null(context.BlockchainConfiguration);

        // The chain is up: the stand-in now serves the document written for it.
        var running = Path.Combine(Folder, "running-chain-config.json");
        File.WriteAllText(running, Document(RunningNode));
        options.DeployedConfigPath = running;
        chainUp.SetResult();

        StepUntil(() => context.BlockchainConfiguration is not null, "The context never asked again.");
        Assert.Equal(RunningNode, NodeOf(context));
        Assert.NotNull(context.SimpleContractService);
        Assert.True(NftSceneOpener.LoadAccountSceneWithCheck([]));
    }

    [Fact]
    public async Task A_cut_off_configuration_is_said_on_the_tap_and_asked_for_again()
    {
        var full = Document(RunningNode);
        var cut = true;
        await using var server = await FixtureServer.StartAsync(app =>
            app.MapGet("/config", () => Results.Text(cut ? full[..(full.Length / 2)] : full, "application/json")));

        // The rest of the start-up still runs: the picture cache and the scene survival do not wait for it.
        var context = Context(server.BaseUrl);
        Assert.Null(context.BlockchainConfiguration);
        Assert.NotNull(context.TextureCache);
        cut = false;
        var asked = server.Requests.All.Count;

        Assert.False(NftSceneOpener.LoadAccountSceneWithCheck([]));
        Assert.Equal([NftSceneOpener.ConfigurationMissingMessage], Popups);
        // The tap itself asks again, without waiting for the next retry.
        StepUntil(() => server.Requests.All.Count > asked, "The tap did not ask for the configuration again.");
        StepUntil(() => context.BlockchainConfiguration is not null, "The configuration did not arrive.");

        Assert.True(NftSceneOpener.LoadAccountSceneWithCheck([]));
        Loop.Step(0.02);
        Assert.Equal(1, LoadedCopies(NftSceneOpener.AccountScene));
    }
}
