using System.Globalization;
using System.Runtime.InteropServices;

namespace Ovarek.Devstack;

/// <summary>Runs the local stand-in servers until Ctrl+C or SIGTERM. "--port NAME=N" moves one (0: a free port).</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var ports = new DevStackPorts();
        for (int i = 0; i < args.Length; i++)
        {
            var kv = args[i] == "--port" && i + 1 < args.Length ? args[++i].Split('=', 2) : null;
            // NumberStyles.None takes digits alone, so "-1" fails to parse and just the upper
            // bound needs a test.
            if (kv is not { Length: 2 } || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) ||
                port > 65535 || !DevStackPorts.Names.Contains(kv[0], StringComparer.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"Usage: devstack [--port NAME=PORT]...   NAME is one of {string.Join(", ", DevStackPorts.Names)}");
                return 2;
            }
            ports = ports.With(kv[0], port);
        }

        var done = new TaskCompletionSource();
        // Cancel suppresses the default termination, which would skip disposing the stack;
        // TrySetResult tolerates a repeated signal.
        void Stop(PosixSignalContext c) { c.Cancel = true; done.TrySetResult(); }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        await using var stack = await DevStack.StartAsync(ports: ports);
        if (stack.Urls.Count == 0)
        {
            Console.Error.WriteLine("No stand-in could start.");
            return 1;
        }
        foreach (var (name, url) in stack.Urls) Console.WriteLine($"{name} running on {url}");
        Console.WriteLine("Ctrl+C stops them.");
        await done.Task;
        return 0;
    }
}
