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
    public const string Usage = "usage: glint bench [--window] [--json] [--runs N] [--seconds S] [--all-cores] [--allocations] [--start-unpaced]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool window = false, json = false, pin = true, allocations = false, startUnpaced = false;
        int runs = 5;
        float seconds = 3f;
        for (int i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--window": window = true; break;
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

    // The runtime holds back recompiling hot code while it still compiles new code; in a long headless run that delay
    // decided, run by run, whether the frames ran fully compiled code or not (the same build gave 70,000 and 540,000
    // still frames a second). The headless figures measure the game's code, so they run in a copy of the tool with
    // that delay off. Null when this process is already that copy, or cannot start one.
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
        if (pin) PinToOneCore();
        var still = Repeat(runs, () => HeadlessBench.Still(HeadlessBench.StillLevel, 20_000));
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
        yield return new Figure("still_fps", stillFps, $"still level {HeadlessBench.StillLevel}: {stillFps:N0} frames/s (median of {runs})");
        double stillBytes = Median(still.Select(f => f.BytesPerFrame));
        yield return new Figure("still_bytes_per_frame", stillBytes, $"still level {HeadlessBench.StillLevel}: {stillBytes:0.##} managed bytes/frame, {still.Max(f => f.Gen2)} gen-2 collections");

        var b = bot[0];
        double botFps = Median(bot.Select(x => x.all.FramesPerSecond));
        yield return new Figure("bot_fps", botFps, $"greedy bot, levels 1-{b.levels} ({b.all.Frames} frames, {b.moves} moves): {botFps:N0} frames/s (median of {runs})");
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
        run(); // warm the JIT and the caches once; the figures come from the runs after it
        WaitForJitQuiet();
        return Enumerable.Range(0, runs).Select(_ => run()).ToList();
    }

    // On one core the runtime's background compiler shares the core with the frames: let it finish recompiling
    // what the warm-up made hot, so the runs measure the game's code rather than when the compiler got its turn.
    private static void WaitForJitQuiet()
    {
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (quietSince.ElapsedMilliseconds < 500 && total.ElapsedMilliseconds < 10_000)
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

    // The headless figures are per core: the game's thread runs on one. On Linux only that thread is pinned, so the
    // runtime's background compiler does not take its turns out of the measured frames (the whole process pinned,
    // the figures swung by half from run to run with when the compiler got the core).
    private static void PinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                ulong mask = 1;
                if (SchedSetAffinity(0, (nint)sizeof(ulong), ref mask) == 0) return;
                Console.Error.WriteLine($"bench: could not pin the game thread to one core (errno {Marshal.GetLastPInvokeError()}); figures use the whole machine");
                return;
            }
            if (OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"bench: could not pin to one core ({ex.Message}); figures use the whole machine");
        }
    }

    // pid 0: the calling thread.
    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SchedSetAffinity(int pid, nint size, ref ulong mask);
}

/// <summary>One figure: its key in the JSON dump, its value and its printed line.</summary>
internal readonly record struct Figure(string Key, double Value, string Line);
