using System.Globalization;
using System.Text;
namespace Glint.Desktop.Tools.Simulate;

/// <summary>The "levels simulate" verb: reads its options, checks the level files, prints the table or JSON lines.</summary>
public static class SimulateCommand
{
    public const string Usage = "usage: glint levels simulate N|A-B|all [--games K] [--seed S] [--bot greedy|random] [--json] [--jobs J] [--dir DIR]";

    // What the command line asks for; the levels are still the first word's text, read once the folder is known.
    internal sealed record Options(int Games, int Seed, int Jobs, BotKind Bot, bool Json, string? Folder);

    /// <summary>Reads the options after the levels' word; null, with the reason and the usage written, when one is wrong.</summary>
    internal static Options? Parse(IReadOnlyList<string> args, TextWriter error)
    {
        int games = 100, seed = 1, jobs = Environment.ProcessorCount;
        var bot = BotKind.Greedy;
        bool json = false;
        string? folder = null;
        for (int i = 1; i < args.Count; i++)
        {
            string opt = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (opt)
            {
                case "--json": json = true; continue;
                case "--games" when Positive(value, out games):
                case "--jobs" when Positive(value, out jobs):
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                    i++;
                    continue;
                case "--bot" when value is "greedy" or "random":
                    bot = value == "greedy" ? BotKind.Greedy : BotKind.Random;
                    i++;
                    continue;
                case "--dir" when value != null:
                    folder = value;
                    i++;
                    continue;
                default:
                    bool known = opt is "--games" or "--jobs" or "--seed" or "--bot" or "--dir";
                    error.WriteLine(!known ? $"unknown option {opt}" : value == null ? $"{opt} needs a value" : $"bad value for {opt}: {value}");
                    error.WriteLine(Usage);
                    return null;
            }
        }
        return new Options(games, seed, jobs, bot, json, folder);
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 1) { error.WriteLine(Usage); return 2; }
        if (Parse(args, error) is not { } options) return 2;
        var (games, seed, jobs, bot, json, folder) = options;
        folder ??= DefaultFolder();
        if (folder == null || !Directory.Exists(folder)) { error.WriteLine($"{folder ?? "content/levels"}: no such folder"); return 2; }
        // Many jobs start compiling the game while the level files are read and checked here; one job compiles as it plays.
        var warm = jobs > 1 ? SimWarmup.Begin(jobs - 1) : null;
        var levels = Levels(args[0], folder, error);
        if (levels == null) return 2;
        if (!Check(levels, folder, error)) return 1;

        IReadOnlyList<LevelStats> stats;
        try { stats = LevelSimulator.Run(new SimOptions { Levels = levels, Folder = folder, Games = games, Seed = seed, Bot = bot, Jobs = jobs, Warmup = warm }, error); }
        catch (InvalidOperationException ex)
        {
            // A fault of the game itself: say which game met it, so it can be played again.
            error.WriteLine(ex.Message);
            return 1;
        }
        if (json) foreach (var s in stats) output.WriteLine(Json(s));
        else WriteTable(stats, output);
        foreach (var s in stats)
            if (s.Stalled > 0) error.WriteLine($"level {s.Level}: {s.Stalled} games did not end in time and count as lost");
        return 0;
    }

    /// <summary>
    /// Text that is missing, malformed or too large for an int leaves value at 0 and returns false.
    /// </summary>
    private static bool Positive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    internal static string? DefaultFolder()
    {
        var root = Glint.Platform.TextResources.FindContentRoot();
        return root == null ? null : Path.Combine(root, "levels");
    }

    /// <summary>N, A-B or all; every level named must have its file.</summary>
    private static List<int>? Levels(string spec, string folder, TextWriter error)
    {
        var list = new List<int>();
        if (spec == "all")
        {
            // Counting stops at the first gap: with files 1, 2 and 4 the list is 1, 2.
            for (int n = 1; File.Exists(LevelSimulator.LevelFile(folder, n)); n++) list.Add(n);
            if (list.Count == 0) { error.WriteLine($"{LevelSimulator.LevelFile(folder, 1)}: no such level file"); return null; }
            return list;
        }
        // A single number is both ends of its range, since parts[^1] is then parts[0]: "7" gives 7
        // to 7, "3-5" gives 3, 4, 5, while "5-3" and "1-2-3" are refused.
        var parts = spec.Split('-');
        if (parts.Length is < 1 or > 2 || !Positive(parts[0], out int from) || !Positive(parts[^1], out int to) || to < from)
        {
            error.WriteLine($"bad level choice \"{spec}\": give N, A-B or all");
            return null;
        }
        for (int n = from; n <= to; n++)
        {
            if (!File.Exists(LevelSimulator.LevelFile(folder, n))) { error.WriteLine($"{LevelSimulator.LevelFile(folder, n)}: no such level file"); return null; }
            list.Add(n);
        }
        return list;
    }

    // A file the reader refuses would never reach play; name it as the level check does instead of simulating it.
    private static bool Check(List<int> levels, string folder, TextWriter error)
    {
        bool ok = true;
        // The loop carries on after a problem, so one run names all the refused files.
        foreach (var n in levels)
        {
            var problem = LevelCheck.Check(LevelSimulator.LevelFile(folder, n));
            if (problem == null) continue;
            ok = false;
            error.WriteLine(problem);
        }
        return ok;
    }

    public static void WriteTable(IReadOnlyList<LevelStats> stats, TextWriter output)
    {
        // The header's spacing follows the column widths in the row format below; change both
        // together.
        output.WriteLine("level  games   win%   0*   1*   2*   3*  avg score  avg left      frames");
        foreach (var s in stats)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Level,5}  {s.Games,5}  {s.WinRate * 100,5:0.0}  {s.Stars[0],3}  {s.Stars[1],3}  {s.Stars[2],3}  {s.Stars[3],3}  {s.AvgScore,9:0}  {s.AvgLeft,8:0.0}  {s.Frames,10}"));
    }

    public static string Json(LevelStats s)
    {
        var b = new StringBuilder();
        // Doubled braces print as one brace, and the invariant culture keeps a point as the
        // decimal mark, without which the numbers would not be valid JSON. A win rate of two
        // thirds prints as 0.6667.
        b.Append(CultureInfo.InvariantCulture, $"{{\"level\":{s.Level},\"games\":{s.Games},\"winRate\":{s.WinRate:0.####},");
        b.Append(CultureInfo.InvariantCulture, $"\"stars\":[{s.Stars[0]},{s.Stars[1]},{s.Stars[2]},{s.Stars[3]}],");
        b.Append(CultureInfo.InvariantCulture, $"\"avgScore\":{s.AvgScore:0.##},\"avgLeft\":{s.AvgLeft:0.##},\"frames\":{s.Frames}}}");
        return b.ToString();
    }
}
