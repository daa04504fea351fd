using System.Diagnostics;
using System.Runtime.InteropServices;
using Glint.Desktop.Hosting;
using Glint.Desktop.Rendering;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// The game in a real window against a bare Raylib loop that draws what a frame of the game drew (the same
/// pictures and lines of glyphs at the same sizes and places, each panel as one quad of its area), the two
/// alternated in one run with vsync off. The game is the demo of level 15 at 720 x 1280.
/// </summary>
internal static partial class WindowBench
{
    private const int Level = 15;
    private const float StartWindowSeconds = 10f, MapSeconds = 1f, MapSecondsMost = 20f;
    private const int StartPace = 60;
    private const int RecordEvery = 12, Recorded = 20;

    private const float EmptySeconds = 5f;

    public static IEnumerable<Figure> Run(int runs, float seconds, bool startUnpaced)
    {
        // The floor first, in a process of its own on the same screen: an empty window.
        double? empty = EmptyWindow.PeakInChild(EmptySeconds);
        // The level is opened from the map, as a player opens it: the map comes first, the start-up's work is let
        // finish there, then the level 15 demo starts.
        var options = new DesktopOptions
        {
            Painter = Program.Paint, ChainPainter = Program.PaintChain, Prepaint = Program.Prepaintable(), Map = true, Demo = true, NoVsync = true, Fps = 0,
            WindowSize = (720, 1280), InMemoryStore = true, Seed = 1, QuietNative = true,
        };
        var host = new DesktopHost(options);
        var figures = new List<Figure>();
        int code = host.Run(world =>
        {
            GlintGame.Start(world);
            new GameObject("DemoBot", null, world).AddComponent<DemoBot>();
        }, h => Loop(h, runs, seconds, startUnpaced, figures));
        if (code != 0 || figures.Count == 0) throw new InvalidOperationException("the window could not be opened or closed early");
        if (empty is { } floor && figures.FirstOrDefault(f => f.Key == "window_game_peak_mib") is { Key: not null } game)
        {
            figures.Add(new("window_empty_peak_mib", floor, $"window: peak resident memory of an empty window (InitWindow, clear, EndDrawing for {EmptySeconds:0} s, its own process) {floor:0} MiB"));
            figures.Add(new("window_memory_ratio", game.Value / floor, $"window: the game's peak against the empty window's: {game.Value / floor:0.00}x"));
        }
        return figures;
    }

    private sealed class Segment
    {
        public readonly List<double> Wall = new(), Cpu = new();
        public readonly List<string> Notes = new();
        public long Sprites, Glyphs;
        public double Seconds => Wall.Sum();
        public double FramesPerSecond => Wall.Count / Math.Max(1e-9, Seconds);
        public double CpuMsPerFrame => Cpu.Count == 0 ? 0 : Cpu.Sum() * 1000 / Cpu.Count;
    }

    private static int Loop(DesktopHost host, int runs, float seconds, bool startUnpaced, List<Figure> figures)
    {
        // The start: from the first frame until the start-up's work is done (the code compiled, the pictures painted
        // and uploaded), and at least a second on the map.
        var startup = new Segment();
        while (startup.Seconds < MapSeconds || !host.StartupSettled)
        {
            if (!GameFrame(host, startup)) return 1;
            if (startup.Seconds > MapSecondsMost) break;
        }
        double startupMax = startup.Wall.Max() * 1000;
        figures.Add(new("window_startup_s", startup.Seconds, $"window: start-up work done {startup.Seconds:0.0} s after the first frame ({startup.Wall.Count} frames on the map, the longest {startupMax:0.0} ms; code warm-up {CodeWarmup.Compiled} methods in {CodeWarmup.Seconds:0.00} s, the collection after it {host.SettleSeconds * 1000:0.0} ms)"));
        GlintGameShortcuts.PlayLevelDirectly(Level);

        // The first seconds of the level, at the pace a 60 Hz display sets (or unpaced): the longest frame against
        // the median one shows any stall.
        if (!startUnpaced) Raylib.SetTargetFPS(StartPace);
        var start = new Segment();
        while (start.Seconds < StartWindowSeconds)
            if (!GameFrame(host, start)) return 1;
        Raylib.SetTargetFPS(0);
        double startMax = start.Wall.Max() * 1000, startMedian = BenchVerb.Median(start.Wall) * 1000;
        // Every frame over the target (twice the median) is named, with what the game was doing then.
        int over = 0;
        for (int i = 0; i < start.Wall.Count; i++)
        {
            if (start.Wall[i] * 1000 <= 2 * startMedian) continue;
            if (++over <= 60) Console.Error.WriteLine($"bench: early frame {i + 1} took {start.Wall[i] * 1000:0.0} ms ({start.Notes[i]})");
        }
        Console.Error.WriteLine($"bench: {over} of {start.Wall.Count} early frames took more than twice the median");

        var game = new List<Segment>();
        var bare = new List<Segment>();
        double gamePeak = 0;
        for (int r = 0; r < runs; r++)
        {
            var g = new Segment();
            var logs = new Queue<DrawLog>();
            for (int n = 1; g.Seconds < seconds; n++)
            {
                if (!GameFrame(host, g)) return 1;
                if (n % RecordEvery != 0) continue;
                // An extra frame of the game, uncounted, records what the bare loop will draw: the last few of
                // them, so the bare loop sees the same mix of quiet and busy frames, and only pictures still kept.
                var log = DrawLog.Recording = new DrawLog();
                bool open = GameFrame(host, new Segment());
                DrawLog.Recording = null;
                if (!open) return 1;
                logs.Enqueue(log);
                if (logs.Count > Recorded) logs.Dequeue();
            }
            game.Add(g);
            // The bare loop draws every glyph the game draws from its pictures, and the rasteriser keeps the memory
            // that geometry took: the game's own peak is read before the bare loop first draws.
            if (r == 0) gamePeak = PeakResidentMib();
            var replays = logs.ToArray();
            var b = new Segment();
            for (int n = 0; b.Seconds < seconds; n++)
                if (!BareFrame(host, replays[n % replays.Length], b)) return 1;
            bare.Add(b);
        }

        double gFps = BenchVerb.Median(game.Select(s => s.FramesPerSecond)), bFps = BenchVerb.Median(bare.Select(s => s.FramesPerSecond));
        double gCpu = BenchVerb.Median(game.Select(s => s.CpuMsPerFrame)), bCpu = BenchVerb.Median(bare.Select(s => s.CpuMsPerFrame));
        long spritesPerFrame = game[^1].Sprites / game[^1].Wall.Count, glyphsPerFrame = game[^1].Glyphs / game[^1].Wall.Count;
        figures.Add(new("window_draws", spritesPerFrame, $"window: the game draws {spritesPerFrame} sprites and panels and {glyphsPerFrame} glyphs a frame; the bare loop draws {Recorded} recorded frames of them in turn"));
        figures.Add(new("window_game_fps", gFps, $"window, vsync off: game {gFps:0.0} frames/s (median of {runs} runs of {seconds:0.#} s)"));
        figures.Add(new("window_bare_fps", bFps, $"window, vsync off: bare loop {bFps:0.0} frames/s"));
        figures.Add(new("window_fps_ratio", gFps / bFps, $"window: game frames/s against the bare loop's: {gFps / bFps:0.00}"));
        figures.Add(new("window_game_cpu_ms", gCpu, $"window: game main-thread CPU {gCpu:0.00} ms/frame"));
        figures.Add(new("window_bare_cpu_ms", bCpu, $"window: bare loop main-thread CPU {bCpu:0.00} ms/frame"));
        figures.Add(new("window_cpu_ratio", gCpu / bCpu, $"window: game main-thread CPU against the bare loop's: {gCpu / bCpu:0.00}x"));
        string pace = startUnpaced ? "unpaced" : $"at {StartPace} frames/s";
        figures.Add(new("window_start_longest_ms", startMax, $"window: longest frame in the first {StartWindowSeconds:0} s of the level ({pace}) {startMax:0.0} ms, median {startMedian:0.0} ms ({startMax / startMedian:0.0}x)"));
        figures.Add(new("window_start_longest_ratio", startMax / startMedian, $"window: longest early frame against the median: {startMax / startMedian:0.0}x"));
        double first = host.FirstFrameSeconds ?? 0;
        figures.Add(new("window_first_frame_s", first, $"window: process start to the first drawn frame {first:0.00} s"));
        var renderer = host.Renderer!;
        int kept = renderer.PanelPicturesKept + host.Text!.PicturesKept;
        double pictures = (renderer.PanelPicturePixels + (double)host.Text.PicturePixels) * 4 / (1024.0 * 1024.0);
        int made = renderer.PanelPicturesMade + host.Text.PicturesMade;
        figures.Add(new("window_pictures_mib", pictures, $"window: {kept} panel and text pictures kept at the end, {pictures:0.0} MiB; {made} made in all"));
        double textures = host.Textures!.Bytes / (1024.0 * 1024.0);
        figures.Add(new("window_textures_mib", textures, $"window: {host.Textures.Count} sprite textures, {textures:0.0} MiB with their mip levels"));
        double peak = PeakResidentMib();
        figures.Add(new("window_peak_mib", peak, $"window: peak resident memory {peak:0} MiB"));
        figures.Add(new("window_game_peak_mib", gamePeak, $"window: peak resident memory before the bare loop first draws (the start-up, the map, {StartWindowSeconds + seconds:0.#} s of the level) {gamePeak:0} MiB"));
        if (ResidentParts() is { } parts)
        {
            double managed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
            figures.Add(new("window_managed_mib", managed, $"window, at the end: managed heap {managed:0} MiB committed"));
            figures.Add(new("window_anon_mib", parts.anon, $"window, at the end: {parts.anon:0} MiB resident not from files (the managed heap, Raylib's and Mesa's heaps, compiled code, stacks)"));
            figures.Add(new("window_file_mib", parts.file, $"window, at the end: {parts.file:0} MiB resident from files (the runtime, Mesa's LLVM, the game's assemblies)"));
        }
        // Last, as it collects everything first: what the game's objects themselves hold.
        double live = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        figures.Add(new("window_managed_live_mib", live, $"window, at the end: {live:0.0} MiB of managed objects alive after a full collection"));
        return 0;
    }

    internal static double PeakResidentMib()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static bool GameFrame(DesktopHost host, Segment into)
    {
        double cpu = ThreadCpuSeconds();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long t = Stopwatch.GetTimestamp();
        host.Text!.ResetCount();
        int made = host.Renderer!.PanelPicturesMade + host.Text.PicturesMade, uploaded = host.Textures!.Count;
        bool go = !Raylib.WindowShouldClose() && host.Step();
        into.Wall.Add(Stopwatch.GetElapsedTime(t).TotalSeconds);
        into.Cpu.Add(ThreadCpuSeconds() - cpu);
        into.Notes.Add($"{LevelManager.THIS?.gameStatus}, {host.Textures!.Count} textures (+{host.Textures.Count - uploaded}), " +
            $"{host.Renderer.PanelPicturesMade + host.Text.PicturesMade - made} pictures made, draw {host.DrawSeconds * 1000:0.0} ms, swap {host.SwapSeconds * 1000:0.0} ms, cpu {(ThreadCpuSeconds() - cpu) * 1000:0.0} ms, " +
            $"compiling {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:0.0} ms for {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted} methods");
        var r = host.Renderer!;
        into.Sprites += r.SpritesDrawn + r.UiImagesDrawn + r.UiPanelsDrawn;
        into.Glyphs += host.Text.GlyphsDrawn;
        return go;
    }

    // The recorded frame again, drawn with plain Raylib calls and nothing else.
    private static bool BareFrame(DesktopHost host, DrawLog log, Segment into)
    {
        double cpu = ThreadCpuSeconds();
        long t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Renderer.BarColor);
        log.Replay(host.Text!.Font);
        Raylib.EndDrawing();
        into.Wall.Add(Stopwatch.GetElapsedTime(t).TotalSeconds);
        into.Cpu.Add(ThreadCpuSeconds() - cpu);
        return !Raylib.WindowShouldClose();
    }

    // Linux only: the resident set split into what comes from files and what does not, in MiB.
    private static (double anon, double file)? ResidentParts()
    {
        const string status = "/proc/self/status";
        if (!OperatingSystem.IsLinux() || !File.Exists(status)) return null;
        double anon = -1, file = -1;
        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kib(line);
            else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kib(line);
        }
        return anon < 0 || file < 0 ? null : (anon / 1024, file / 1024);
    }

    private static double Kib(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanos; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>CPU time this thread has used (Linux); elsewhere the wall clock, which overstates it.</summary>
    private static double ThreadCpuSeconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var ts) == 0) return ts.Seconds + ts.Nanos * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}
