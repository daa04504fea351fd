using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Glint.Platform;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// "glint bench [--window] [--json] [--runs N]": the whole-game figures, each the median of several runs.
/// Headless by default; --window measures the game in a real window against a bare drawing loop.
/// </summary>
internal static partial class BenchVerb
{
    public const string Usage = "usage: glint bench [--window] [--json] [--runs N] [--seconds S] [--all-cores] [--allocations] [--start-unpaced] [--empty-window]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool window = false, json = false, pin = true, allocations = false, startUnpaced = false, empty = false;
        int runs = 5;
        float seconds = 3f;
        for (int i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--window": window = true; break;
                case EmptyWindow.Option: empty = true; break;
                case "--start-unpaced": startUnpaced = true; break;
                case "--json": json = true; break;
                case "--all-cores": pin = false; break;
                case "--allocations": allocations = true; break;
                case "--runs" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r >= 1:
                    runs = r; i++; break;
                case "--seconds" when i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0:
                    seconds = s; i++; break;
                default:
                    error.WriteLine($"bench: unknown or malformed option '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }

        if (empty) return EmptyWindow.Run(seconds, output);
        if (!window && !allocations && RunWithoutPromotionDelay(args, output) is { } code) return code;
        var figures = new List<Figure>();
        Log.ToConsole = false;
        if (allocations) return Allocations(output);
        try
        {
            if (window) figures.AddRange(WindowBench.Run(runs, seconds, startUnpaced));
            else figures.AddRange(Headless(runs, pin));
        }
        catch (Exception ex) when (ex is TimeoutException or InvalidOperationException)
        {
            error.WriteLine($"bench: {ex.Message}");
            return 1;
        }
        if (json) output.WriteLine(JsonSerializer.Serialize(figures.ToDictionary(f => f.Key, f => f.Value)));
        else foreach (var f in figures) output.WriteLine(f.Line);
        return 0;
    }

    private const string PromotionDelay = "DOTNET_TC_CallCountingDelayMs";

    // The runtime holds back recompiling hot code while it still compiles new code, ten times as long on a process
    // started on one core; with the bench making new games round after round, the warm-up below could end with the
    // frames still in their first compile (on one core 120,000-190,000 still frames a second instead of a million),
    // or go on for all its rounds. The headless figures measure the game's code, so they run in a copy of the tool
    // with that delay off (it inherits this process's cores). Null when this process is that copy, or cannot start one.
    private static int? RunWithoutPromotionDelay(IReadOnlyList<string> args, TextWriter output)
    {
        var self = Environment.ProcessPath;
        if (Environment.GetEnvironmentVariable(PromotionDelay) != null || self == null
            || !Path.GetFileNameWithoutExtension(self).Equals("glint", StringComparison.OrdinalIgnoreCase))
            return null;
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[PromotionDelay] = "0";
        using var child = Process.Start(start);
        if (child == null) return null;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null) output.WriteLine(line);
        child.WaitForExit();
        return child.ExitCode;
    }

    private static IEnumerable<Figure> Headless(int runs, bool pin)
    {
        int core = pin ? PinToOneCore() : -1;
        string where = core >= 0 ? $"one core (cpu {core}), whole process" : "all cores";
        var still = Repeat(runs, () => HeadlessBench.Still(HeadlessBench.StillLevel, 20_000));
        WarmUp(() => HeadlessBench.Bot(1));
        var bot = Enumerable.Range(0, runs).Select(i => HeadlessBench.Bot(1)).ToList();
        // Each board once untimed, then the two alternated, as the maps below: run after run the code they share is
        // recompiled, and two sets run one after the other measured that as much as the boards.
        var small = new List<FrameFigures>();
        var large = new List<FrameFigures>();
        HeadlessBench.StillOpenBoard(7, 10_000);
        HeadlessBench.StillOpenBoard(13, 10_000);
        for (int i = 0; i < runs; i++)
        {
            small.Add(HeadlessBench.StillOpenBoard(7, 10_000));
            large.Add(HeadlessBench.StillOpenBoard(13, 10_000));
        }
        // Alternated, so both maps see the same load on a shared machine.
        var fewMap = new List<FrameFigures>();
        var manyMap = new List<FrameFigures>();
        MapBench.Idle(MapBench.ManyMarkers, 10_000);
        for (int i = 0; i < runs; i++)
        {
            fewMap.Add(MapBench.Idle(MapBench.FewMarkers, 10_000));
            manyMap.Add(MapBench.Idle(MapBench.ManyMarkers, 10_000));
        }

        double stillFps = Median(still.Select(f => f.FramesPerSecond));
        yield return new Figure("still_fps", stillFps, $"still level {HeadlessBench.StillLevel}, {where}: {stillFps:N0} frames/s (median of {runs}; {WarmUpNote(0)})");
        double stillBytes = Median(still.Select(f => f.BytesPerFrame));
        yield return new Figure("still_bytes_per_frame", stillBytes, $"still level {HeadlessBench.StillLevel}: {stillBytes:0.##} managed bytes/frame, {still.Max(f => f.Gen2)} gen-2 collections");

        var b = bot[0];
        double botFps = Median(bot.Select(x => x.all.FramesPerSecond));
        yield return new Figure("bot_fps", botFps, $"greedy bot, levels 1-{b.levels} ({b.all.Frames} frames, {b.moves} moves), {where}: {botFps:N0} frames/s (median of {runs}; {WarmUpNote(1)})");
        double botBytes = Median(bot.Select(x => x.all.BytesPerFrame));
        double busyBytes = Median(bot.Select(x => x.busy.BytesPerFrame));
        yield return new Figure("bot_bytes_per_frame", botBytes, $"greedy bot: {botBytes:0.#} managed bytes/frame overall");
        yield return new Figure("busy_bytes_per_frame", busyBytes, $"greedy bot: {busyBytes:0.#} managed bytes/frame while a move or cascade runs ({b.busy.Frames} frames)");
        yield return new Figure("bot_gen2", bot.Max(x => x.all.Gen2), $"greedy bot: {bot.Max(x => x.all.Gen2)} gen-2 collections in a run");

        double ns7 = Median(small.Select(f => f.NanosPerFrame)), ns13 = Median(large.Select(f => f.NanosPerFrame));
        double growth = ns7 > 0 ? (ns13 / ns7 - 1) * 100 : 0;
        yield return new Figure("idle_ns_7x7", ns7, $"idle 7x7 board: {ns7:N0} ns/frame");
        yield return new Figure("idle_ns_13x13", ns13, $"idle 13x13 board: {ns13:N0} ns/frame");
        yield return new Figure("idle_growth_percent", growth, $"idle 13x13 against 7x7: {growth:+0.0;-0.0}% ({(ns13 - ns7) / (13 * 13 - 7 * 7):0.#} ns per extra cell)");

        int few = MapBench.FewMarkers, many = MapBench.ManyMarkers;
        double nsFew = Median(fewMap.Select(f => f.NanosPerFrame)), nsMany = Median(manyMap.Select(f => f.NanosPerFrame));
        double mapGrowth = nsFew > 0 ? (nsMany / nsFew - 1) * 100 : 0;
        yield return new Figure("map_ns_30", nsFew, $"idle map, {few} markers: {nsFew:N0} ns/frame");
        yield return new Figure("map_ns_300", nsMany, $"idle map, {many} markers: {nsMany:N0} ns/frame, {Median(manyMap.Select(f => f.BytesPerFrame)):0.##} managed bytes/frame");
        yield return new Figure("map_growth_percent", mapGrowth, $"idle map, {many} markers against {few}: {mapGrowth:+0.0;-0.0}% ({(nsMany - nsFew) / (many - few):0.##} ns per extra marker)");
    }

    // What the bot's play allocates, by type: where the bytes per frame come from.
    private static int Allocations(TextWriter output)
    {
        using var sampler = new AllocationSampler();
        var (all, _, _, _) = HeadlessBench.Bot(1);
        output.WriteLine($"greedy bot: {all.BytesPerFrame:0.#} managed bytes/frame; sampled allocations by type:");
        foreach (var (type, share) in sampler.Top(25)) output.WriteLine($"  {share * 100,5:0.0}%  {type}");
        return 0;
    }

    private static List<FrameFigures> Repeat(int runs, Func<FrameFigures> run)
    {
        WarmUp(() => run());
        return Enumerable.Range(0, runs).Select(_ => run()).ToList();
    }

    /// <summary>Each warm-up's rounds and what its last round compiled: printed beside the figures.</summary>
    internal static readonly List<(int rounds, long last)> WarmUpRounds = new();

    private static string WarmUpNote(int i) =>
        i < WarmUpRounds.Count ? $"warmed up in {WarmUpRounds[i].rounds} rounds, the last compiling {WarmUpRounds[i].last} methods" : "not warmed up";

    // The runs measure the game's code, not the compiler: warm up until a round compiles next to nothing. Hot code
    // climbs the tiers in steps (first compile, an instrumented copy, the final one), each after enough calls, and
    // each step is compiled on a background thread; one round and a quiet spell left the instrumented copies
    // running in the timed frames, and on one core the compiles that followed took the frames' turns.
    // A new game each round: a few cold methods (the scene's start) still cross a tier now and then; they are not the frames'.
    private const int QuietRound = 10;

    private static void WarmUp(Action run)
    {
        int rounds = 0;
        long compiled;
        do
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            run();
            WaitForJitQuiet();
            rounds++;
            compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - before;
        }
        while (compiled > QuietRound && rounds < 12);
        WarmUpRounds.Add((rounds, compiled));
    }

    // Let the background compiler finish what the frames so far made hot. The runtime starts counting calls only
    // once no new code has been compiled for a while: 100 ms, and ten times that on a process started on one core
    // (`taskset -c 0`). A shorter quiet spell there ended the warm-up before a single method had been recompiled,
    // and the figures measured the first, quick compile (190,000 still frames a second instead of a million).
    private static readonly int QuietMs = Environment.ProcessorCount == 1 ? 1500 : 300;

    private static void WaitForJitQuiet()
    {
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (quietSince.ElapsedMilliseconds < QuietMs && total.ElapsedMilliseconds < 10_000)
        {
            Thread.Sleep(50);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != last) { last = now; quietSince.Restart(); }
        }
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // The headless figures are per core, with the whole process on that core: the game's thread, the runtime's
    // background compiler, the collector and the finalizer, as on a one-core machine or a laptop under load.
    // Pinning only the game's thread let the compiler take another core and flattered the figures. On Linux
    // every thread the process has is pinned (threads started later inherit it); returns the core, or -1.
    private static int PinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                int cpu = IdlestCore();
                ulong mask = 1UL << cpu;
                foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                {
                    if (!int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int tid)) continue;
                    if (SchedSetAffinity(tid, (nint)sizeof(ulong), ref mask) != 0 && tid == Environment.ProcessId)
                    {
                        Console.Error.WriteLine($"bench: could not pin to one core (errno {Marshal.GetLastPInvokeError()}); figures use the whole machine");
                        return -1;
                    }
                }
                return cpu;
            }
            if (OperatingSystem.IsWindows())
            {
                Process.GetCurrentProcess().ProcessorAffinity = 1;
                return 0;
            }
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"bench: could not pin to one core ({ex.Message}); figures use the whole machine");
        }
        return -1;
    }

    // On a shared machine a core another program keeps busy halves the figures; of the cores this process may use
    // (all of them, or the one `taskset` gave it), take the one that was idle longest over a quarter of a second.
    private static int IdlestCore()
    {
        var allowed = AllowedCores();
        var first = IdleTicks();
        Thread.Sleep(250);
        var second = IdleTicks();
        int best = allowed.Count > 0 ? allowed[0] : 0;
        long most = -1;
        foreach (int c in allowed)
        {
            if (!first.TryGetValue(c, out long a) || !second.TryGetValue(c, out long b) || b - a <= most) continue;
            most = b - a;
            best = c;
        }
        return best;
    }

    // "Cpus_allowed_list:\t0-3,8" in /proc/self/status, limited to the 64 cores one mask holds.
    private static List<int> AllowedCores()
    {
        var cores = new List<int>();
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        foreach (var part in (line?[18..] ?? "").Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)) continue;
            int to = ends.Length > 1 && int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out int t) ? t : from;
            for (int c = from; c <= to && c < 64; c++) cores.Add(c);
        }
        return cores;
    }

    // Each core's idle time so far, in clock ticks ("cpuN user nice system idle ..." in /proc/stat).
    private static Dictionary<int, long> IdleTicks()
    {
        var idle = new Dictionary<int, long>();
        foreach (var line in File.ReadLines("/proc/stat"))
        {
            if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.Length < 4 || !char.IsDigit(line[3])) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length > 4 && int.TryParse(f[0].AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out int c)
                && long.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
                idle[c] = ticks;
        }
        return idle;
    }

    // A thread id, or 0: the calling thread.
    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SchedSetAffinity(int pid, nint size, ref ulong mask);
}

/// <summary>One figure: its key in the JSON dump, its value and its printed line.</summary>
internal readonly record struct Figure(string Key, double Value, string Line);
