using System.Diagnostics;
using System.Globalization;
namespace Glint.Desktop.Tools.Simulate;

/// <summary>What one level did over its simulated games.</summary>
public sealed record LevelStats(int Level, int Games, double WinRate, int[] Stars, double AvgScore, double AvgLeft, long Frames, int Stalled);

/// <summary>What to simulate: which levels from which folder, how many games, which bot.</summary>
public sealed class SimOptions
{
    public required IReadOnlyList<int> Levels { get; init; }
    public required string Folder { get; init; }
    public int Games { get; init; } = 100;
    public int Seed { get; init; } = 1;
    public BotKind Bot { get; init; } = BotKind.Greedy;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    /// <summary>A warm-up already under way (<see cref="SimWarmup.Begin"/>); the jobs wait for it instead of starting one.</summary>
    public SimWarmup? Warmup { get; init; }
}

/// <summary>
/// Plays every level many times with a bot and reports win rate, stars, score and what was left.
/// Each game has its own seed made from the run's seed, the level and the game's index, so the
/// numbers depend on nothing else: not on the number of jobs nor on which job played which game.
/// </summary>
public static class LevelSimulator
{
    public static IReadOnlyList<LevelStats> Run(SimOptions options, TextWriter progress)
    {
        var texts = new string[options.Levels.Count];
        for (int i = 0; i < texts.Length; i++) texts[i] = File.ReadAllText(LevelFile(options.Folder, options.Levels[i]));

        int total = options.Levels.Count * options.Games;
        var results = new GameResult[total];
        int next = -1, done = 0;
        Exception? failure = null;
        // Every job is a thread of this process playing in its own world: the game's state belongs to the world's
        // thread, so the jobs share the compiled code and nothing else.
        int jobs = Math.Clamp(options.Jobs, 1, Math.Max(1, total));
        // Many jobs first compile the code they all need together; one job compiles only what it runs, as it goes.
        var warm = jobs > 1 ? options.Warmup ?? SimWarmup.Begin(jobs - 1) : null;
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            // The first job plays the first game in the queue once the type initialisers have run, beside the warm-up: the generic
            // code every game needs, which the warm-up cannot name, is compiled by its game alone, ahead of the others,
            // instead of by all the jobs' first games at once, each waiting for whichever compiles what it needs. The
            // others start when the warm-up has ended. Which job plays a game changes nothing in its result.
            bool first = j == 0;
            threads[j] = new Thread(() =>
            {
                try
                {
                    if (!first) warm?.Wait();
                    else warm?.WaitInitialised();
                    for (int k = Interlocked.Increment(ref next); k < total && Volatile.Read(ref failure) == null; k = Interlocked.Increment(ref next))
                    {
                        int li = k / options.Games, game = k % options.Games;
                        int level = options.Levels[li];
                        int seed = GameSeed(options.Seed, level, game);
                        try { results[k] = SimGame.Play(level, texts[li], seed, options.Bot); }
                        catch (Exception ex)
                        {
                            throw new InvalidOperationException($"level {level}, game {game} (seed {seed}): {(ex.InnerException ?? ex).Message}", ex);
                        }
                        Interlocked.Increment(ref done);
                    }
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref failure, ex, null);
                }
            }, 64 * 1024 * 1024) { IsBackground = true, Name = $"simulate {j}" };
            threads[j].Start();
        }

        var clock = Stopwatch.StartNew();
        foreach (var t in threads)
        {
            while (!t.Join(500)) Report(progress, Volatile.Read(ref done), total, clock.Elapsed);
        }
        Report(progress, done, total, clock.Elapsed);
        progress.WriteLine();
        if (failure != null) throw new InvalidOperationException($"a simulated game failed: {failure.Message}", failure);

        var stats = new List<LevelStats>(options.Levels.Count);
        for (int li = 0; li < options.Levels.Count; li++)
            stats.Add(Summarise(options.Levels[li], new ArraySegment<GameResult>(results, li * options.Games, options.Games)));
        return stats;
    }

    public static string LevelFile(string folder, int level) => Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The seed of one game: a mix of the run's seed, the level and the game's index.</summary>
    public static int GameSeed(int seed, int level, int game)
    {
        ulong z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)level * 0xBF58476D1CE4E5B9UL + (ulong)(uint)game * 0x94D049BB133111EBUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        // Clearing the top bit keeps the seed from 0 to int.MaxValue.
        return (int)(z & 0x7FFFFFFF);
    }

    private static LevelStats Summarise(int level, ArraySegment<GameResult> games)
    {
        var stars = new int[4];
        long score = 0, left = 0, frames = 0;
        int won = 0, stalled = 0;
        foreach (var g in games)
        {
            // Index 0 counts lost games together with wins that earned no star.
            stars[g.Won ? Math.Clamp(g.Stars, 0, 3) : 0]++;
            score += g.Score;
            frames += g.Frames;
            if (g.Stalled) stalled++;
            if (!g.Won) continue;
            won++;
            left += g.Left;
        }
        int n = Math.Max(1, games.Count);
        // Score is averaged over all games, but what was left only over wins: one win in four
        // games leaving 6 gives 6, not 1.5.
        return new LevelStats(level, games.Count, (double)won / n, stars, (double)score / n, won == 0 ? 0 : (double)left / won, frames, stalled);
    }

    private static void Report(TextWriter progress, int done, int total, TimeSpan elapsed)
    {
        // Assumes the pace so far holds: 50 of 200 games in 10 s leaves 10 * 150 / 50 = 30 s.
        string eta = done == 0 ? "?" : Duration(TimeSpan.FromSeconds(elapsed.TotalSeconds * (total - done) / done));
        // The carriage return rewrites the same console line, and the trailing spaces cover the
        // tail of a longer previous one.
        progress.Write($"\r{done}/{total} games, about {eta} left   ");
        progress.Flush();
    }

    private static string Duration(TimeSpan t) => t.TotalMinutes >= 1 ? $"{(int)t.TotalMinutes}m{t.Seconds:00}s" : $"{t.Seconds}s";
}
