using System.Text.RegularExpressions;

namespace Ovarek.App.Tests;

/// <summary>The whole sign-in in the real program over the stand-ins and the local chain, walked through the
/// account scene's controls: from the AR view into the account, a sign-in, the local chain's gold, a purchase,
/// the history with that purchase on top, and back to the AR view with the session stored.</summary>
public class AccountFlowWindowTests
{
    static string Walk(string flow)
    {
        // The walk waits for the local chain to start beside the program, which takes longer than a screenshot.
        using var p = WindowTests.StartProgram(["--scene", flow, "--verbose"]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(360_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        var code = p.HasExited ? p.ExitCode : -1;
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        var steps = string.Join("\n", output.Split('\n').Where(l => l.Contains("Account flow: ", StringComparison.Ordinal)));
        Assert.True(code == 0 && steps.Contains("Account flow: done", StringComparison.Ordinal),
            $"exit {code}; steps:\n{steps}\nlog:\n{output[^Math.Min(output.Length, 4000)..]}");
        return steps;
    }

    static void AssertBoughtAndListed(string steps, string address, string kind)
    {
        Assert.Contains("Account flow: in the AR view", steps);
        var signedIn = Regex.Match(steps, $@"signed in as {address} \({kind}\), balance (\d+) Gold", RegexOptions.IgnoreCase);
        Assert.True(signedIn.Success, steps);
        var bought = Regex.Match(steps, @"bought token 2, balance (\d+) Gold");
        Assert.True(bought.Success, steps);
        Assert.Equal(int.Parse(signedIn.Groups[1].Value) - 150, int.Parse(bought.Groups[1].Value));
        Assert.Matches($@"history: \d+ rows, newest Success {DateTime.UtcNow:dd-MM-yyyy} \d\d:\d\d", steps);
        Assert.Matches($"back in the AR view, stored {address}", steps);
    }

    [Fact]
    public void A_local_chain_key_signs_in_buys_finds_the_purchase_in_the_history_and_returns()
    {
        var steps = Walk("account-flow-key");
        AssertBoughtAndListed(steps, "0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b", "PrivateKey");
    }

    [Fact]
    public void The_desktop_wallet_approves_the_codes_request_and_the_purchase()
    {
        var steps = Walk("account-flow-wallet");
        Assert.Contains("wallet asks: Program Ovarek", steps);
        AssertBoughtAndListed(steps, "0x[0-9a-fA-F]{40}", "WalletConnect");
    }
}
