using BenchmarkDotNet.Running;

namespace Glint.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Glint.Benchmarks -- --filter '*'
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
