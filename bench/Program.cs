using BenchmarkDotNet.Running;

namespace Ovarek.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*Frame*' (add --job short for a quick run)
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
