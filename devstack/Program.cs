namespace Ovarek.Devstack;

/// <summary>Runs the local stand-in servers on their default ports until Ctrl+C.</summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        await using var stack = await DevStack.StartAsync();
        Console.WriteLine("Stand-ins running on 127.0.0.1; Ctrl+C stops them.");
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
        await done.Task;
    }
}
