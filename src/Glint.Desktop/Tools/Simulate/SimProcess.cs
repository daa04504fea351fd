using System.Diagnostics;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>
/// Starts "levels simulate" again in a copy of the tool whose runtime is set for many worlds on many threads: the
/// collector's kind is fixed when a process starts, so the command cannot change its own. Its jobs are threads of
/// one process sharing the compiled code. Measured on 15 cores (BENCHMARKS.md), these settings scale best: server
/// collection with four heaps and a 64 MiB young budget each, so the threads allocate for a good part of a second
/// between collections instead of stopping each other every few milliseconds; and no tiers, so the code the jobs
/// compile together before their first game (<see cref="SimWarmup"/>) is the code they keep, with no recompiles
/// queued behind one background compiler while fifteen threads run the quick first tier.
/// </summary>
public static class SimProcess
{
    /// <summary>Set in the copy, so that it plays instead of starting another.</summary>
    public const string Marker = "GLINT_SIMULATE_TUNED";

    /// <summary>The runtime's settings of the copy; one the caller has set already is left as the caller set it.</summary>
    public static readonly IReadOnlyList<(string name, string value)> Settings =
    [
        ("DOTNET_gcServer", "1"),
        ("DOTNET_GCHeapCount", "4"),
        ("DOTNET_GCNoAffinitize", "1"),
        ("DOTNET_GCgen0size", "4000000"),
        ("DOTNET_TieredCompilation", "0"),
    ];

    /// <summary>
    /// Runs "levels simulate" with <paramref name="args"/> in the tuned copy and returns its exit code; null when
    /// this process is that copy, or when no copy can be started (then this process plays, as it is).
    /// </summary>
    public static int? Rerun(IReadOnlyList<string> args)
    {
        if (Environment.GetEnvironmentVariable(Marker) == "1" || SimChild.Executable is not { } exe) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        start.ArgumentList.Add("levels");
        start.ArgumentList.Add("simulate");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Marker] = "1";
        foreach (var (name, value) in Settings)
            if (Environment.GetEnvironmentVariable(name) == null) start.Environment[name] = value;
        try
        {
            // Standard input, output and error are this process's own: the copy prints the table and the progress.
            using var p = Process.Start(start);
            if (p == null) return null;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
