using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ovarek.Devstack.ChainConfig;

namespace Ovarek.Devstack;

/// <summary>The local test chain as a child process: node runs start.js beside this file, which starts ganache,
/// deploys the test contracts and seeds the demo tokens. Disposing stops the process.</summary>
public sealed class LocalChain : IDisposable
{
    public sealed record ChainAccount(int Index, string Address, string PrivateKey);

    readonly Process process;
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    readonly SemaphoreSlim resetGate = new(1, 1);
    string? seeded;

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public int ChainId { get; }

    /// <summary>Contract addresses by their member name in the blockchain configuration ("SIMPLE_CONTRACT_ADDRESS", ...).</summary>
    public IReadOnlyDictionary<string, string> Contracts { get; }

    /// <summary>The deterministic, funded accounts; account 0 deployed and owns every contract.</summary>
    public IReadOnlyList<ChainAccount> Accounts { get; }

    /// <summary>An account with no funds at all.</summary>
    public ChainAccount Unfunded { get; }

    LocalChain(Process process, JsonElement ready)
    {
        this.process = process;
        Port = ready.GetProperty("port").GetInt32();
        ChainId = ready.GetProperty("chainId").GetInt32();
        Contracts = ready.GetProperty("contracts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        Accounts = ready.GetProperty("accounts").EnumerateArray()
            .Select(a => new ChainAccount(a.GetProperty("index").GetInt32(), a.GetProperty("address").GetString()!, a.GetProperty("privateKey").GetString()!))
            .ToList();
        var unfunded = ready.GetProperty("unfunded");
        Unfunded = new ChainAccount(-1, unfunded.GetProperty("address").GetString()!, unfunded.GetProperty("privateKey").GetString()!);
    }

    /// <summary>devstack/chain of the source tree that holds the running program.</summary>
    public static string FindChainDirectory() =>
        DevstackFiles.Resolve("chain") is { } dir && File.Exists(Path.Combine(dir, "start.js"))
            ? dir
            : throw new DirectoryNotFoundException("devstack/chain was not found above " + AppContext.BaseDirectory);

    /// <summary>Installs the pinned npm packages when they are missing.</summary>
    public static void EnsureInstalled(string chainDirectory)
    {
        bool Installed() => Directory.Exists(Path.Combine(chainDirectory, "node_modules", "ganache"));
        if (Installed()) return;
        // Test runs of several projects may get here at once; one of them installs.
        using var gate = AcquireInstallLock(TimeSpan.FromMinutes(5));
        if (!Installed()) Run(chainDirectory, "npm", ["ci", "--no-audit", "--no-fund"], TimeSpan.FromMinutes(5));
    }

    static FileStream AcquireInstallLock(TimeSpan timeout)
    {
        var path = Path.Combine(Path.GetTempPath(), "ovarek-chain-npm.lock");
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Starts the chain on the given port (0: a free one) and returns once the contracts are deployed
    /// and seeded. <paramref name="writeConfig"/> rewrites deployed-config.json and seed.json.</summary>
    public static async Task<LocalChain> StartAsync(int port = 0, bool writeConfig = false, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var dir = FindChainDirectory();
        EnsureInstalled(dir);
        var info = new ProcessStartInfo("node")
        {
            WorkingDirectory = dir,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "start.js", "--host", "127.0.0.1", "--port", port.ToString(), "--exit-with-stdin" })
            info.ArgumentList.Add(a);
        if (writeConfig) info.ArgumentList.Add("--write-config");

        var process = Process.Start(info) ?? throw new InvalidOperationException("node did not start");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            cts.CancelAfter(timeout ?? TimeSpan.FromMinutes(2));
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(cts.Token);
                if (line is null)
                {
                    await process.WaitForExitAsync(cts.Token);
                    lock (errors) throw new InvalidOperationException($"The local chain stopped before it was ready: {errors}");
                }
                if (!line.StartsWith("READY ", StringComparison.Ordinal)) continue;
                using var doc = JsonDocument.Parse(line["READY ".Length..]);
                var chain = new LocalChain(process, doc.RootElement.Clone());
                chain.seeded = await chain.SnapshotAsync().ConfigureAwait(false);
                return chain;
            }
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    /// <summary>Takes the chain back to the state it had once deployed and seeded, so that a token one test
    /// listed or bought is not already listed or sold for the next.</summary>
    public async Task ResetAsync()
    {
        await resetGate.WaitAsync().ConfigureAwait(false);
        try
        {
            var node = new ChainNode(Http, Url);
            // A revert consumes its snapshot: a new one keeps the seeded state for the next reset.
            if (await node.CallAsync("evm_revert", seeded).ConfigureAwait(false) is not JsonValue reverted || !reverted.GetValue<bool>())
                throw new InvalidOperationException("The local chain did not go back to its seeded state.");
            seeded = await SnapshotAsync().ConfigureAwait(false);
        }
        finally
        {
            resetGate.Release();
        }
    }

    async Task<string> SnapshotAsync() =>
        (await new ChainNode(Http, Url).CallAsync("evm_snapshot").ConfigureAwait(false))?.GetValue<string>()
        ?? throw new InvalidOperationException("The local chain took no snapshot.");

    public void Dispose() => Stop(process);

    static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    static void Run(string dir, string file, string[] args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeout}");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}{stdout.Result}");
    }
}
