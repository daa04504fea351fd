using BenchmarkDotNet.Running;

namespace Glint.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Glint.Benchmarks -- --filter '*'
    private static void Main(string[] args)
    {
        // The project BenchmarkDotNet generates is restored without the configuration and built as Release, and the
        // desktop's Release build names this machine's runtime (to compile ahead of time), so that build would not
        // find the runtime in its assets. MSBuild takes the environment as properties: the desktop is a plain
        // library in those builds, which is all the hot paths need.
        Environment.SetEnvironmentVariable("GlintReadyToRun", "false");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
