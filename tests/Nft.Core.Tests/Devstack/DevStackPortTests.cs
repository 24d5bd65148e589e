/*
 * Starts the development servers together through DevStack.StartAsync and checks which addresses
 * they end up on. Both tests set port 0 for every name in DevStackPorts.Names, point XDG_DATA_HOME
 * at the test's own folder and restore the process-wide state in a finally block. The first
 * follows the node address handed out by the configuration server to a running chain. The second
 * occupies one port beforehand and expects the remaining servers to start without the blocked one.
 */
using System.Net;
using System.Net.Sockets;
using Ovarek.Devstack;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Devstack;

/// <summary>The stand-ins together, each on a port of its own choosing, beside a port that something else holds.</summary>
public sealed class DevStackPortTests : NftTest
{
    [Fact]
    public async Task Asked_before_its_chain_is_up_the_configuration_names_the_chain_that_runs()
    {
        var ports = new DevStackPorts();
        // Port 0 lets the system pick a free port, so a run does not collide with servers already
        // on the machine. With hands back the changed set, so its result has to be assigned.
        foreach (var name in DevStackPorts.Names) ports = ports.With(name, 0);
        var oldHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Set before StartAsync so that the servers see the test folder as their data home. The
        // variable belongs to the whole process, hence the restore in the finally block.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Folder, "home"));
        try
        {
            await using var stack = await DevStack.StartAsync(withChain: true, ports: ports);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            // At once, as a program started with the stand-ins asks: the chain is still starting.
            string? node = null;
            // A 503 means the chain is not ready, and the loop asks again at once. Any other
            // status but 200 fails the test, and after 120 seconds the loop ends with node still
            // null, which the assertion below reports.
            for (var until = DateTime.UtcNow.AddSeconds(120); node is null && DateTime.UtcNow < until;)
            {
                using var answer = await http.GetAsync(stack.Urls["ChainConfig"] + "/config");
                if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) continue;
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                var config = System.Text.Json.Nodes.JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
                node = Ovarek.Devstack.ChainConfig.ConfigDocument.Entry(config, "URL", "ethereum_main");
            }
            Assert.NotNull(node);
            // The chain got a free port, so the checked-in document's node is not the one named.
            Assert.NotEqual(8545, new Uri(node!).Port);
            // A JSON-RPC answer with a result shows that a live node stands behind the address,
            // not just a well-formed URL.
            using var call = await http.PostAsync(node, new StringContent("""{"jsonrpc":"2.0","id":1,"method":"eth_blockNumber","params":[]}""",
                System.Text.Encoding.UTF8, "application/json"));
            Assert.Contains("\"result\"", await call.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldHome);
        }
    }

    [Fact]
    public async Task A_taken_port_is_reported_and_only_the_stand_ins_that_listen_are_named()
    {
        // Holds a real port for the length of the test. The number is known only after Start, when
        // the system has chosen it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int busy = ((IPEndPoint)taken.LocalEndpoint).Port;
        var ports = new DevStackPorts();
        foreach (var name in DevStackPorts.Names) ports = ports.With(name, 0);
        // Must come after the loop, which would otherwise set this port back to 0.
        ports = ports.With("Localization", busy);

        // The NFT cache keeps its database under the data home: this test's own folder.
        var oldHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Folder, "home"));
        var oldError = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            await using var stack = await DevStack.StartAsync(withChain: false, ports: ports);

            Assert.DoesNotContain("Localization", stack.Urls.Keys);
            Assert.Contains("localization stand-in did not start", errors.ToString());
            // Sorted first, so the comparison does not depend on the order in which the servers
            // were added.
            Assert.Equal(["ChainConfig", "Content", "Markers", "Metadata", "NftCache"], stack.Urls.Keys.Order());
            using var http = new HttpClient();
            foreach (var url in stack.Urls.Values)
            {
                Assert.NotEqual(busy, new Uri(url).Port);
                // Shows that something listens at each named address. A 404 for the root is fine;
                // a refused connection throws and a 500 fails.
                using var answer = await http.GetAsync(url + "/");
                Assert.NotEqual(HttpStatusCode.InternalServerError, answer.StatusCode);
            }
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldHome);
        }
    }
}
