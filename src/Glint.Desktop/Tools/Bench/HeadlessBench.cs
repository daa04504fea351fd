using System.Diagnostics;
using System.Text;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Desktop.Tools.Bench;

/// <summary>What one headless measurement found: frames per second, managed bytes per frame and gen-2 collections.</summary>
internal readonly record struct FrameFigures(int Frames, double Seconds, long Bytes, int Gen2)
{
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;
    public double NanosPerFrame => Frames > 0 ? Seconds * 1e9 / Frames : 0;
    public double BytesPerFrame => Frames > 0 ? (double)Bytes / Frames : 0;
}

/// <summary>
/// The whole game headless, as the player's machine would run it minus the drawing: a still level, a bot
/// playing the shipped levels, and the idle cost of a small board against a large one.
/// </summary>
internal static class HeadlessBench
{
    public const int StillLevel = 15;
    public const int LastBotLevel = 20;
    private const int SyntheticLevel = 900;

    /// <summary>A started game in a headless host, past its first frames.</summary>
    public static HeadlessHost NewGame(int seed)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(new HostOptions { Seed = seed });
        GlintGame.Start(host.World);
        host.RunFrames(2);
        return host;
    }

    public static void Play(HeadlessHost host, int level)
    {
        GlintGameShortcuts.PlayLevelDirectly(level);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 30f, $"level {level} playing");
    }

    public static void Settle(HeadlessHost host)
    {
        var lm = LevelManager.THIS;
        host.RunUntil(() => !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished(), 60f, "board still");
    }

    /// <summary>Frames of a level nobody touches, after the first hint cycle has warmed its lists.</summary>
    public static FrameFigures Still(int level, int frames, string? levelText = null)
    {
        var host = NewGame(1);
        if (levelText != null) host.World.Services.Resources.Set(LevelManager.LevelResourcePath(level), levelText);
        Play(host, level);
        Settle(host);
        host.RunFrames(600);
        return Measure(host, frames);
    }

    /// <summary>An open square board of plain cells, for the idle cost as the board grows.</summary>
    public static string OpenLevel(int size)
    {
        var sb = new StringBuilder();
        sb.Append("MODE 0\nSIZE ").Append(size).Append('/').Append(size).Append("\nLIMIT 0/30\nCOLOR LIMIT 5\nSTARS 1000/2000/3000\n");
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++) sb.Append(c == 0 ? "10" : " 10");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static FrameFigures StillOpenBoard(int size, int frames) => Still(SyntheticLevel, frames, OpenLevel(size));

    /// <summary>Times the next frames of a running game: their speed, managed bytes and gen-2 collections.</summary>
    internal static FrameFigures Measure(HeadlessHost host, int frames)
    {
        int gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return new FrameFigures(frames, seconds, GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(2) - gen2);
    }

    /// <summary>
    /// The greedy bot plays every shipped level up to <see cref="LastBotLevel"/> once, each to its end. Returns every
    /// frame of the play and, apart, the frames in which the board was busy (a move or a cascade under way).
    /// </summary>
    public static (FrameFigures all, FrameFigures busy, int levels, int moves) Bot(int seed, int maxFramesPerLevel = 20_000)
    {
        var host = NewGame(seed);
        var bot = new GameObject("BenchBot", null, host.World).AddComponent<GreedyBot>();
        var lm = LevelManager.THIS;
        int frames = 0, busyFrames = 0, levels = 0, gen2 = GC.CollectionCount(2);
        long ticks = 0, bytes = 0, busyBytes = 0;
        for (int level = 1; level <= LastBotLevel && lm.LevelExists(level); level++)
        {
            Play(host, level);
            levels++;
            for (int i = 0; i < maxFramesPerLevel && !Ended(lm.gameStatus); i++)
            {
                bool busy = lm.DragBlocked || !lm.IsAllItemsFallDown();
                long botBefore = bot.OwnBytes;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                ticks += Stopwatch.GetTimestamp() - t0;
                long a = GC.GetAllocatedBytesForCurrentThread() - a0 - (bot.OwnBytes - botBefore);
                frames++;
                bytes += a;
                if (busy) { busyFrames++; busyBytes += a; }
            }
        }
        double seconds = (double)ticks / Stopwatch.Frequency;
        int g2 = GC.CollectionCount(2) - gen2;
        var all = new FrameFigures(frames, seconds, bytes, g2);
        var busyFigures = new FrameFigures(busyFrames, 0, busyBytes, g2);
        return (all, busyFigures, levels, bot.Moves);
    }

    // A level is over once it leaves play for its end: won, lost, or waiting on the player at a popup.
    private static bool Ended(GameState s) => s is GameState.Win or GameState.GameOver or GameState.PreFailed or GameState.Map or GameState.WaitForPopup;
}
